namespace Contrail.Engine;

/// <summary>Replaces a small file so a crash mid-write leaves either the old or the new file whole.</summary>
public static class AtomicFile
{
    /// <summary>Writes and renames into place; a failure is logged and returns false.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes)
    {
        if (TryReplace(path, bytes, out var error)) return true;
        Log.Error($"Could not write {path}: {error}");
        return false;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside <paramref name="path"/>, flushes it to the
    /// disk, then renames it over the old file. Nothing is logged: callers decide how loudly to fail.
    /// </summary>
    public static bool TryReplace(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        var temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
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

    /// <summary>Reads a file of at most <paramref name="maxBytes"/>; null when absent. Throws IOException when too big.</summary>
    public static byte[]? ReadBounded(string path, long maxBytes)
    {
        if (!File.Exists(path)) return null;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (f.Length > maxBytes) throw new IOException($"{Path.GetFileName(path)} is larger than {maxBytes} bytes");
        var bytes = new byte[f.Length];
        f.ReadExactly(bytes);
        return bytes;
    }
}
