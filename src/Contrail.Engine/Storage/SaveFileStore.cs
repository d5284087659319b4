using System.Text.Json;

namespace Contrail.Engine;

/// <summary>
/// The save file: one 32-bit integer per named entry, kept in "save.json" in the data
/// folder with the same atomic writes and damaged-file handling as the preferences.
/// Saving the value an entry already holds does not touch the disk. No method throws for I/O.
/// </summary>
public sealed class SaveFileStore
{
    public const string FileName = "save.json";

    private readonly Dictionary<string, int> _entries = new(StringComparer.Ordinal);
    private readonly JsonStoreFile _file;
    private readonly Action<Utf8JsonWriter> _writeMembers;

    /// <summary>The save file in <see cref="DataPaths.DataDir"/>.</summary>
    public SaveFileStore()
        : this(DataPaths.DataDir)
    {
    }

    /// <summary>The save file "save.json" inside <paramref name="dataDir"/>, loaded now.</summary>
    public SaveFileStore(string dataDir)
        : this(new JsonStoreFile(dataDir ?? throw new ArgumentNullException(nameof(dataDir)), FileName))
    {
    }

    private SaveFileStore(JsonStoreFile file)
    {
        _file = file;
        _writeMembers = WriteMembers;
        Load();
    }

    public int WriteCount => _file.WriteCount;

    public bool Exists(string entry) => _entries.ContainsKey(entry);

    public int LoadInt(string entry) => _entries.TryGetValue(entry, out var value) ? value : 0;

    public void SaveInt(string entry, int value)
    {
        if (_entries.TryGetValue(entry, out var old) && old == value)
        {
            return;
        }

        _entries[entry] = value;
        _file.Write(_writeMembers);
    }

    /// <summary>Waits until every entry saved is on the disk, retrying a write that failed; called at exit.</summary>
    public void Flush() => _file.Flush(_writeMembers);

    /// <summary>A store that never touches the disk (tests, and runs with no data folder).</summary>
    public static SaveFileStore InMemory() => new(new JsonStoreFile(null, FileName));

    private void WriteMembers(Utf8JsonWriter json)
    {
        foreach (var (name, value) in _entries)
        {
            json.WriteNumber(name, value);
        }
    }

    private void Load()
    {
        using var document = _file.Load();
        if (document == null)
        {
            return;
        }

        var skipped = 0;
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var value))
            {
                _entries[member.Name] = value;
            }
            else
            {
                skipped++;
                Log.Warning($"{_file.FilePath}: skipped \"{member.Name}\", which is not a 32-bit integer.");
            }
        }

        // Same as the preferences: drop what can't be kept only once a copy of it is safe.
        if (skipped > 0 && _file.KeepOriginalAside())
        {
            _file.Write(_writeMembers);
        }
    }
}
