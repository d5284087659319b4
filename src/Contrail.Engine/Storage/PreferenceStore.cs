using System.Globalization;
using System.Text.Json;

namespace Contrail.Engine;

/// <summary>
/// The player's preferences: string keys holding an int, a float or a string, kept in
/// memory and mirrored to "prefs.json" in the data folder. The file is rewritten only when
/// a value really changes, because the game sets some keys every frame; such a Set costs a
/// dictionary lookup and allocates nothing. Reading a key as another type than it holds
/// gives the default, as the usual player-prefs stores do. No method throws for I/O.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    // room for every key the game sets, so a key set for the first time in play (an achievement's) adds no room
    private readonly Dictionary<string, Entry> _entries = new(64, StringComparer.Ordinal);
    private readonly JsonStoreFile _file;
    private readonly Action<Utf8JsonWriter> _writeMembers;
    private bool _unsaved;

    /// <summary>Preferences in <see cref="DataPaths.DataDir"/>.</summary>
    public PreferenceStore()
        : this(DataPaths.DataDir)
    {
    }

    /// <summary>Preferences in "prefs.json" inside <paramref name="dataDir"/>, loaded now; changes are written by the store writer.</summary>
    public PreferenceStore(string dataDir)
        : this(new JsonStoreFile(dataDir ?? throw new ArgumentNullException(nameof(dataDir)), FileName))
    {
    }

    private PreferenceStore(JsonStoreFile file)
    {
        _file = file;
        _writeMembers = WriteMembers;
        Load();
    }

    public int WriteCount => _file.WriteCount;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var entry) && entry.Kind == Kind.Int ? entry.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _entries.TryGetValue(key, out var entry) && entry.Kind == Kind.Float ? entry.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var entry) && entry.Kind == Kind.String ? entry.Text! : defaultValue;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_entries.TryGetValue(key, out var old) && old.Kind == Kind.Int && old.Int == value)
        {
            return;
        }

        _entries[key] = new Entry(Kind.Int, value, 0, null);
        Persist();
    }

    public void SetFloat(string key, float value)
    {
        // Compared by bits so that NaN equals itself and -0 differs from 0, as they read back.
        if (_entries.TryGetValue(key, out var old) && old.Kind == Kind.Float
            && BitConverter.SingleToInt32Bits(old.Float) == BitConverter.SingleToInt32Bits(value))
        {
            return;
        }

        if (!float.IsFinite(value))
        {
            Log.Warning($"Preference \"{key}\" set to {value.ToString(CultureInfo.InvariantCulture)}, which JSON can't hold; it is kept in memory only.");
        }

        _entries[key] = new Entry(Kind.Float, 0, value, null);
        Persist();
    }

    public void SetString(string key, string value)
    {
        value ??= string.Empty;
        if (_entries.TryGetValue(key, out var old) && old.Kind == Kind.String && string.Equals(old.Text, value, StringComparison.Ordinal))
        {
            return;
        }

        _entries[key] = new Entry(Kind.String, 0, 0, value);
        Persist();
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
        {
            Persist();
        }
    }

    public void DeleteAll()
    {
        if (_entries.Count == 0)
        {
            return;
        }

        _entries.Clear();
        Persist();
    }

    /// <summary>A store that never touches the disk (tests, and runs with no data folder).</summary>
    public static PreferenceStore InMemory() => new(new JsonStoreFile(null, FileName));

    /// <summary>
    /// Waits until every change is on the disk (writes happen on the store writer's thread), retrying a
    /// write that failed; called at exit.
    /// </summary>
    public void Flush()
    {
        if (_unsaved)
        {
            Persist();
        }

        _file.Flush(_writeMembers);
    }

    /// <summary>Shortest text that reads back as the same float, always marked as a float.</summary>
    internal static string FormatFloat(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }

    private void Persist() => _unsaved = !_file.Write(_writeMembers);

    private void WriteMembers(Utf8JsonWriter json)
    {
        foreach (var (key, entry) in _entries)
        {
            switch (entry.Kind)
            {
                case Kind.Int:
                    json.WriteNumber(key, entry.Int);
                    break;
                case Kind.Float when float.IsFinite(entry.Float):
                    json.WritePropertyName(key);
                    json.WriteRawValue(FormatFloat(entry.Float));
                    break;
                case Kind.String:
                    json.WriteString(key, entry.Text);
                    break;
            }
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
            if (TryRead(member.Value, out var entry))
            {
                _entries[member.Name] = entry;
            }
            else
            {
                skipped++;
                Log.Warning($"{_file.FilePath}: skipped \"{member.Name}\", which holds {Describe(member.Value)} instead of an int, a float or a string.");
            }
        }

        // Rewrite without the skipped entries, so this happens once, but only after the
        // original is safe beside it: those entries may still matter to someone.
        if (skipped > 0 && _file.KeepOriginalAside())
        {
            Persist();
        }
    }

    private static bool TryRead(JsonElement value, out Entry entry)
    {
        entry = default;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                entry = new Entry(Kind.String, 0, 0, value.GetString());
                return true;
            case JsonValueKind.Number when IsFloatText(value):
                if (value.TryGetSingle(out var f) && float.IsFinite(f))
                {
                    entry = new Entry(Kind.Float, 0, f, null);
                    return true;
                }

                return false;
            case JsonValueKind.Number:
                if (value.TryGetInt32(out var i))
                {
                    entry = new Entry(Kind.Int, i, 0, null);
                    return true;
                }

                return false;
            default:
                return false;
        }
    }

    private static bool IsFloatText(JsonElement number) => number.GetRawText().AsSpan().IndexOfAny('.', 'E', 'e') >= 0;

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number when IsFloatText(value) => "a number out of float range",
        JsonValueKind.Number => "an integer beyond 32 bits",
        _ => JsonStoreFile.Describe(value.ValueKind),
    };

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
