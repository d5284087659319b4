namespace Contrail.Engine;

/// <summary>
/// The save-file store as game code reaches it. Until the runtime hands it a file-backed
/// store with <see cref="Use"/>, entries live in memory only.
/// </summary>
public static class SaveFile
{
    private static SaveFileStore _store = SaveFileStore.InMemory();

    internal static SaveFileStore Current => _store;

    public static void Use(SaveFileStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public static bool Exists(string entry) => _store.Exists(entry);

    public static int LoadInt(string entry) => _store.LoadInt(entry);

    public static void SaveInt(string entry, int value) => _store.SaveInt(entry, value);

    /// <summary>Waits until every entry saved is on the disk (at exit).</summary>
    public static void Flush() => _store.Flush();
}
