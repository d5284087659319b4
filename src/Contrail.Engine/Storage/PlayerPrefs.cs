namespace Contrail.Engine;

/// <summary>
/// The preference store as game code reaches it. Until the runtime hands it a file-backed
/// store with <see cref="Use"/>, values live in memory only, so behaviours work in tests
/// and tools without touching the disk.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore _store = PreferenceStore.InMemory();

    internal static PreferenceStore Current => _store;

    public static void Use(PreferenceStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => _store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0) => _store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => _store.SetString(key, value);

    public static bool HasKey(string key) => _store.HasKey(key);

    public static void DeleteKey(string key) => _store.DeleteKey(key);

    public static void DeleteAll() => _store.DeleteAll();

    /// <summary>Every change is handed to the store writer when it is made; this waits until it is on the disk.</summary>
    public static void Save() => _store.Flush();
}
