using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Contrail.Engine;

/// <summary>
/// The file under a small key-value store (preferences, save file): loads one JSON object,
/// moves a damaged file aside instead of losing or crashing on it, and replaces the file
/// atomically (temporary file, fsync, rename) so a crash at any moment leaves the old or
/// the new file whole. A store without a folder lives in memory only.
/// </summary>
internal sealed class JsonStoreFile
{
    /// <summary>Far above anything the game writes; a bigger file is damage, not data.</summary>
    internal const long MaxBytes = 1024 * 1024;

    private const string TempSuffix = ".tmp";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly string? _path;
    private readonly string _tempPath = string.Empty;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _json;
    private bool _failureLogged;

    // Set when a damaged file could not be moved aside: overwriting it would destroy
    // whatever the player might still recover from it, so changes stay in memory.
    private bool _frozen;

    public JsonStoreFile(string? folder, string fileName)
    {
        Folder = folder;
        if (folder != null)
        {
            _path = Path.Combine(folder, fileName);
            _tempPath = _path + TempSuffix;
        }
    }

    public string? Folder { get; }

    public string? FilePath => _path;

    /// <summary>Writes started (successful or not); lets tests prove that unchanged values never touch the disk.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>
    /// Returns the file's root object, or null when there is nothing to load: no folder, a
    /// first launch, or a damaged file (which has been logged and moved aside).
    /// </summary>
    public JsonDocument? Load()
    {
        if (_path == null)
        {
            return null;
        }

        RemoveUnfinishedWrite();

        if (Directory.Exists(_path))
        {
            SetAside("a folder is in its place");
            return null;
        }

        byte[] bytes;
        try
        {
            using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                stream.Dispose();
                SetAside($"it is larger than {MaxBytes} bytes");
                return null;
            }

            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside("it can't be read: " + ex.Message);
            return null;
        }

        // Editors on some systems add a byte-order mark; it is not part of the JSON.
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        if (bytes.Length - start == 0)
        {
            SetAside("it is empty");
            return null;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.AsMemory(start));
        }
        catch (JsonException)
        {
            SetAside("it is not valid JSON");
            return null;
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            var kind = document.RootElement.ValueKind;
            document.Dispose();
            SetAside($"it holds {Describe(kind)} instead of an object");
            return null;
        }

        return document;
    }

    /// <summary>
    /// Keeps a copy of the file as loaded, before a rewrite drops entries the store could
    /// not take. Returns false (and stops all writes) when no copy could be made.
    /// </summary>
    public bool KeepOriginalAside()
    {
        if (_path == null)
        {
            return false;
        }

        var aside = AsideName();
        try
        {
            File.Copy(_path, aside);
            Log.Warning($"Kept the original {_path} as {aside}.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _frozen = true;
            Log.Error($"{_path} can't be copied aside ({ex.Message}); it is left untouched and changes stay in memory.");
            return false;
        }
    }

    /// <summary>
    /// Replaces the file with one JSON object whose members <paramref name="writeMembers"/>
    /// writes. Never throws for I/O: a failure is logged once (until a write succeeds again)
    /// and the caller keeps its values in memory.
    /// </summary>
    public bool Write(Action<Utf8JsonWriter> writeMembers)
    {
        if (_path == null || _frozen)
        {
            return false;
        }

        WriteCount++;
        _buffer.ResetWrittenCount();
        var json = _json ??= new Utf8JsonWriter(_buffer, WriterOptions);
        json.Reset(_buffer);
        json.WriteStartObject();
        writeMembers(json);
        json.WriteEndObject();
        json.Flush();

        _buffer.Write("\n"u8);
        if (AtomicFile.TryReplace(_path, _buffer.WrittenSpan, out var error))
        {
            _failureLogged = false;
            return true;
        }
        if (!_failureLogged)
        {
            _failureLogged = true;
            Log.Error($"{_path} can't be written ({error}); changes are kept in memory for now.");
        }
        return false;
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

    // A temporary file is only ever complete at the moment it is renamed, so one that is
    // still here was cut short by a crash: the real file holds the last whole state.
    private void RemoveUnfinishedWrite()
    {
        if (File.Exists(_tempPath))
        {
            Log.Warning($"Removed {_tempPath}, an unfinished write from an earlier run.");
            TryDelete(_tempPath);
        }
    }

    private void SetAside(string reason)
    {
        var aside = AsideName();
        try
        {
            if (Directory.Exists(_path))
            {
                Directory.Move(_path!, aside);
            }
            else
            {
                File.Move(_path!, aside);
            }

            Log.Error($"{_path} is damaged ({reason}); moved it to {aside} and starting empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _frozen = true;
            Log.Error($"{_path} is damaged ({reason}) and can't be moved aside ({ex.Message}); it is left untouched, starting empty and changes stay in memory.");
        }
    }

    private string AsideName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = $"{_path}.corrupt-{stamp}";
        var candidate = name;
        for (var n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = $"{name}-{n}";
        }

        return candidate;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next write truncates it.
        }
    }
}
