namespace Contrail.Engine;

/// <summary>
/// The save-file store as game code reaches it: the current game's (<see cref="EngineContext.Save"/>).
/// Until a host hands it a file-backed store with <see cref="Use"/>, entries live in memory only.
/// </summary>
public static class SaveFile
{
    internal static SaveFileStore Current => EngineContext.Current.Save;

    public static void Use(SaveFileStore store) => EngineContext.Current.Save = store ?? throw new ArgumentNullException(nameof(store));

    public static bool Exists(string entry) => Current.Exists(entry);

    public static int LoadInt(string entry) => Current.LoadInt(entry);

    public static void SaveInt(string entry, int value) => Current.SaveInt(entry, value);

    /// <summary>Waits until every entry saved is on the disk (at exit).</summary>
    public static void Flush() => Current.Flush();
}
