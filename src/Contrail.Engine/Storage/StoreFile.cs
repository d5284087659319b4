using System.Globalization;

namespace Contrail.Engine;

/// <summary>
/// One file the game keeps in its data folder, with the promise every store keeps: it is read only if it
/// is a regular file of a sane size (a pipe, a device or a folder in its place is damage, and so is
/// anything its reader rejects); a damaged file is moved aside as <c>NAME.corrupt-&lt;time&gt;</c>, byte for
/// byte, with one log line, and the store starts empty; a file it may not read is left alone and
/// nothing is written over it; a temporary file left by a kill is removed; writes go through the
/// <see cref="StoreWriter"/> and are atomic; a symbolic link is written through to its target. A store
/// without a folder lives in memory only. No method throws for I/O.
/// </summary>
public sealed class StoreFile
{
    /// <summary>Far above anything the game writes; a bigger file is damage, not data.</summary>
    public const long MaxBytes = 1024 * 1024;

    private readonly string? _path;
    private readonly string _real = string.Empty;
    private readonly StoreTarget? _target;
    private readonly StoreWriter? _writer;
    private readonly Func<string, string, string> _failureLine;
    private bool _failureLogged;

    /// <param name="folder">The data folder; null keeps the store in memory.</param>
    /// <param name="appends">Lines are added to the end (a journal) instead of the file being replaced.</param>
    /// <param name="failureLine">The log line for a write that failed, from the path and the reason.</param>
    public StoreFile(string? folder, string fileName, bool appends = false, Func<string, string, string>? failureLine = null)
    {
        _failureLine = failureLine ?? DefaultFailureLine;
        if (folder is null)
        {
            return; // in memory: no writer (the engine context's own in-memory stores are made before it is current)
        }

        _writer = StoreWriter.Current;
        _path = Path.Combine(folder, fileName);
        _real = AtomicFile.FinalTarget(_path);
        _target = _writer!.Register(_real, appends, Reported);
    }

    /// <summary>The file as named in the data folder; null for a store in memory.</summary>
    public string? FilePath => _path;

    /// <summary>
    /// Set when the file could not be read or moved aside: writing over it would destroy what the player
    /// might still recover, so changes stay in memory.
    /// </summary>
    public bool IsFrozen { get; private set; }

    /// <summary>The last write told of failed (it is retried by the next one).</summary>
    public bool LastWriteFailed { get; private set; }

    /// <summary>Writes handed to the writer; lets tests prove that unchanged values never touch the disk.</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// The file's bytes (after any byte-order mark), or null when there is nothing to load: no folder, a
    /// first launch, a damaged file (logged and moved aside) or one that may not be read (logged).
    /// </summary>
    public byte[]? Load()
    {
        if (_path is null)
        {
            return null;
        }

        // a store read again in the same process sees every write made before
        _writer!.WaitIdle(StoreWriter.LongestWait);
        RemoveUnfinishedWrite();
        if (FileType.NotAFile(_real) is { } what)
        {
            SetAside($"it is {what}, not a file");
            return null;
        }

        try
        {
            using var stream = new FileStream(_real, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                stream.Dispose();
                SetAside($"it is larger than {MaxBytes} bytes");
                return null;
            }

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            // a whole file is written again at each change: room for it to grow now, not at a write in play
            if (!_target!.Appends) _writer!.Reserve(_target, RoomFor(bytes.Length));
            return AtomicFile.HasByteOrderMark(bytes) ? bytes[3..] : bytes;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            Freeze($"{_path} can't be read ({ex.Message}); it is left untouched, starting empty and changes stay in memory.");
            return null;
        }
        catch (IOException ex)
        {
            SetAside("it can't be read: " + ex.Message);
            return null;
        }
    }

    /// <summary>Room kept for a store's writes: twice what it was loaded with, and 1 KB more.</summary>
    internal static int RoomFor(int loaded) => loaded * 2 + 1024;

    /// <summary>
    /// Readies a journal for appending: damage in its place is set aside, and a last line cut short by a
    /// kill is removed (one log line), so every line in the file is whole.
    /// </summary>
    public void PrepareAppend()
    {
        if (_path is null)
        {
            return;
        }

        _writer!.WaitIdle(StoreWriter.LongestWait);
        if (FileType.NotAFile(_real) is { } what)
        {
            SetAside($"it is {what}, not a file");
            return;
        }

        try
        {
            using var stream = new FileStream(_real, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            var whole = WholeLinesLength(stream);
            if (whole < stream.Length)
            {
                Log.Warning($"Removed an unfinished last line ({stream.Length - whole} bytes) from {_path}, cut short by an earlier run.");
                stream.SetLength(whole);
            }
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            // a first launch
        }
        catch (UnauthorizedAccessException ex)
        {
            Freeze($"{_path} can't be opened ({ex.Message}); it is left untouched and nothing is added to it.");
        }
        catch (IOException ex)
        {
            SetAside("it can't be read: " + ex.Message);
        }
    }

    /// <summary>Moves the damaged file aside, byte for byte, and logs it once.</summary>
    public void SetAside(string reason)
    {
        if (_path is null)
        {
            return;
        }

        var aside = AsideName();
        try
        {
            if (Directory.Exists(_real))
            {
                Directory.Move(_real, aside);
            }
            else
            {
                File.Move(_real, aside);
            }

            Log.Error($"{_path} is damaged ({reason}); moved it to {aside} and starting empty.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Freeze($"{_path} is damaged ({reason}) and can't be moved aside ({ex.Message}); it is left untouched, starting empty and changes stay in memory.");
        }
    }

    /// <summary>
    /// Keeps a copy of the file as loaded, before a rewrite drops entries the store could not take.
    /// Returns false (and stops all writes) when no copy could be made.
    /// </summary>
    public bool KeepOriginalAside()
    {
        if (_path is null)
        {
            return false;
        }

        var aside = AsideName();
        try
        {
            File.Copy(_real, aside);
            Log.Warning($"Kept the original {_path} as {aside}.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Freeze($"{_path} can't be copied aside ({ex.Message}); it is left untouched and changes stay in memory.");
            return false;
        }
    }

    /// <summary>
    /// Hands <paramref name="bytes"/> to the writer: the file's next whole state, or lines to add to a
    /// journal. False when nothing will be written (in memory, or frozen). A failure is told later, once
    /// (until a write lands again).
    /// </summary>
    public bool Write(ReadOnlySpan<byte> bytes)
    {
        if (_target is null || IsFrozen)
        {
            return false;
        }

        WriteCount++;
        _writer!.Queue(_target, bytes);
        return true;
    }

    /// <summary>Waits until every write of the current game handed over is on the disk and its outcome told.</summary>
    public static void Flush() => StoreWriter.Current.Flush();

    /// <summary>Waits until every write of this store's game is on the disk and its outcome told.</summary>
    public void FlushWrites() => _writer?.Flush();

    // The byte count up to and including the last line break: what a torn last line leaves whole.
    private static long WholeLinesLength(FileStream stream)
    {
        var length = stream.Length;
        if (length == 0)
        {
            return 0;
        }

        Span<byte> chunk = stackalloc byte[4096];
        var end = length;
        while (end > 0)
        {
            var start = Math.Max(0, end - chunk.Length);
            var part = chunk[..(int)(end - start)];
            stream.Position = start;
            stream.ReadExactly(part);
            var at = part.LastIndexOf((byte)'\n');
            if (at >= 0)
            {
                return start + at + 1;
            }

            end = start;
        }

        return 0;
    }

    private static string DefaultFailureLine(string path, string error) => $"{path} can't be written ({error}); changes are kept in memory for now.";

    private void Reported(string? error)
    {
        LastWriteFailed = error is not null;
        if (error is null)
        {
            _failureLogged = false;
            return;
        }

        if (!_failureLogged)
        {
            _failureLogged = true;
            Log.Error(_failureLine(_path!, error));
        }
    }

    private void Freeze(string line)
    {
        IsFrozen = true;
        Log.Error(line);
    }

    // A temporary file is only ever renamed once complete, so one still here was cut short by a kill or
    // finished just before one: either way the store itself holds the last state that was committed.
    private void RemoveUnfinishedWrite()
    {
        var temp = _real + AtomicFile.TempSuffix;
        if (!File.Exists(temp))
        {
            return;
        }

        try
        {
            File.Delete(temp);
            Log.Warning($"Removed {temp}, an unfinished write from an earlier run.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{temp}, an unfinished write from an earlier run, can't be removed ({ex.Message}); the next write replaces it.");
        }
    }

    private string AsideName()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = $"{_real}.corrupt-{stamp}";
        var candidate = name;
        for (var n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = $"{name}-{n}";
        }

        return candidate;
    }
}
