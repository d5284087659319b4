using System.Buffers;
using System.Text.Json;

namespace Contrail.Engine;

/// <summary>
/// A store kept as one JSON object in a <see cref="StoreFile"/> (preferences, save file, the game-services
/// profile): a file that is not one JSON object, or names a key twice, is damaged and set aside; each
/// write serializes the whole object and hands it to the writer.
/// </summary>
public sealed class JsonStoreFile
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    // A key named twice would otherwise resolve silently to its last value (a best of 26 read as 3).
    private static readonly JsonDocumentOptions ReaderOptions = new() { AllowDuplicateProperties = false };

    private readonly StoreFile _file;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    // made with the store, not at its first write in play
    private readonly Utf8JsonWriter _json;

    public JsonStoreFile(string? folder, string fileName, Func<string, string, string>? failureLine = null)
    {
        _file = new StoreFile(folder, fileName, appends: false, failureLine);
        _json = new Utf8JsonWriter(_buffer, WriterOptions);
    }

    public string? Folder => _file.FilePath is { } path ? Path.GetDirectoryName(path) : null;

    public string? FilePath => _file.FilePath;

    public int WriteCount => _file.WriteCount;

    /// <summary>The last write told of failed; <see cref="Flush"/> retries it.</summary>
    public bool LastWriteFailed => _file.LastWriteFailed;

    /// <summary>
    /// Returns the file's root object, or null when there is nothing to load: no folder, a first launch,
    /// or a damaged file (which has been logged and moved aside).
    /// </summary>
    public JsonDocument? Load()
    {
        var bytes = _file.Load();
        if (bytes is null)
        {
            return null;
        }

        if (bytes.Length == 0)
        {
            _file.SetAside("it is empty");
            return null;
        }

        _buffer.GetSpan(StoreFile.RoomFor(bytes.Length));

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException)
        {
            _file.SetAside(IsJson(bytes) ? "a key appears twice" : "it is not valid JSON");
            return null;
        }

        // the reader checks the text inside strings only when one is read, which would throw mid-load
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            document.Dispose();
            _file.SetAside("it is not UTF-8 text");
            return null;
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            var kind = document.RootElement.ValueKind;
            document.Dispose();
            _file.SetAside($"it holds {Describe(kind)} instead of an object");
            return null;
        }

        return document;
    }

    /// <summary>Sets the loaded file aside when its object holds something its store can't make sense of.</summary>
    public void SetAside(string reason) => _file.SetAside(reason);

    /// <inheritdoc cref="StoreFile.KeepOriginalAside"/>
    public bool KeepOriginalAside() => _file.KeepOriginalAside();

    /// <summary>
    /// Serializes one JSON object whose members <paramref name="writeMembers"/> writes and hands it to
    /// the writer. False when nothing will be written (in memory, or the file is left untouched).
    /// </summary>
    public bool Write(Action<Utf8JsonWriter> writeMembers)
    {
        if (_file.FilePath is null || _file.IsFrozen)
        {
            return false;
        }

        _buffer.ResetWrittenCount();
        var json = _json;
        json.Reset(_buffer);
        json.WriteStartObject();
        writeMembers(json);
        json.WriteEndObject();
        json.Flush();
        _buffer.Write("\n"u8);
        return _file.Write(_buffer.WrittenSpan);
    }

    /// <summary>Waits for every write handed over; when the last one failed, writes once more and waits again.</summary>
    public void Flush(Action<Utf8JsonWriter> writeMembers)
    {
        _file.FlushWrites();
        if (_file.LastWriteFailed && Write(writeMembers))
        {
            _file.FlushWrites();
        }
    }

    private static bool IsJson(byte[] bytes)
    {
        try
        {
            using var lenient = JsonDocument.Parse(bytes);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    internal static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
