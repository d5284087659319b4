namespace Contrail.Engine;

/// <summary>
/// The preference store as game code reaches it: the current game's (<see cref="EngineContext.Prefs"/>).
/// Until a host hands it a file-backed store with <see cref="Use"/>, values live in memory only, so
/// behaviours work in tests and tools without touching the disk.
/// </summary>
public static class PlayerPrefs
{
    internal static PreferenceStore Current => EngineContext.Current.Prefs;

    public static void Use(PreferenceStore store) => EngineContext.Current.Prefs = store ?? throw new ArgumentNullException(nameof(store));

    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0) => Current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Current.SetString(key, value);

    public static bool HasKey(string key) => Current.HasKey(key);

    public static void DeleteKey(string key) => Current.DeleteKey(key);

    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Every change is handed to the store writer when it is made; this waits until it is on the disk.</summary>
    public static void Save() => Current.Flush();
}
