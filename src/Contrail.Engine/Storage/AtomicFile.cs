namespace Contrail.Engine;

/// <summary>
/// The game's file layer: replaces a small file so a crash mid-write leaves either the old or the new
/// file whole, appends whole lines, and reads only regular files of a bounded size.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Writes and renames into place; a failure is logged and returns false.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes)
    {
        if (TryReplace(path, bytes, out var error)) return true;
        Log.Error($"Could not write {path}: {error}");
        return false;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to the
    /// disk, renames it over the old file and flushes the folder. A symbolic link is written through: the
    /// file it points to is replaced and the link stays. Nothing is logged: callers decide how loudly to fail.
    /// </summary>
    public static bool TryReplace(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        var target = FinalTarget(path);
        var temp = target + TempSuffix;
        try
        {
            var dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (FileType.NotAFile(target) is { } what && what != "a folder")
            {
                // rename would put a file where the pipe or device was; it is set aside when loaded instead
                throw new IOException($"it is {what}");
            }
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (StoreFault.Armed)
                {
                    var half = bytes.Length / 2;
                    f.Write(bytes[..half]);
                    f.Flush();
                    StoreFault.At(path, StoreStep.Write);
                    f.Write(bytes[half..]);
                    f.Flush();
                    StoreFault.At(path, StoreStep.Fsync);
                }
                else f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            StoreFault.At(path, StoreStep.Rename);
            File.Move(temp, target, overwrite: true);
            StoreFault.At(path, StoreStep.Renamed);
            if (!string.IsNullOrEmpty(dir)) FileType.SyncFolder(dir);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // the next write replaces it
            }
            return false;
        }
    }

    /// <summary>
    /// Appends <paramref name="bytes"/> (whole lines) to <paramref name="path"/> in one write. A kill can
    /// still cut the last line short; the reader of such a file drops an unfinished last line.
    /// </summary>
    public static bool TryAppend(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        try
        {
            if (FileType.NotAFile(path) is { } what) throw new IOException($"it is {what}");
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            if (StoreFault.Armed)
            {
                var half = bytes.Length / 2;
                f.Write(bytes[..half]);
                f.Flush();
                StoreFault.At(path, StoreStep.Write);
                f.Write(bytes[half..]);
            }
            else f.Write(bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Reads a file of at most <paramref name="maxBytes"/>, without a leading UTF-8 byte-order mark; null
    /// when absent. Throws IOException when it is too big or not a regular file (a pipe would hang the read).
    /// </summary>
    public static byte[]? ReadBounded(string path, long maxBytes)
    {
        if (FileType.NotAFile(path) is { } what) throw new IOException($"it is {what}, not a file");
        if (!File.Exists(path)) return null;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (f.Length > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
        var bytes = new byte[f.Length];
        f.ReadExactly(bytes);
        return HasByteOrderMark(bytes) ? bytes[3..] : bytes;
    }

    /// <summary>The UTF-8 byte-order mark some editors put first; JSON readers here take the text after it.</summary>
    public static bool HasByteOrderMark(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;

    /// <summary>Where a write to <paramref name="path"/> really lands: the end of its chain of links, or itself.</summary>
    public static string FinalTarget(string path)
    {
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target?.FullName ?? path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return path; // a loop of links: the write fails on the path itself and says so
        }
    }
}
