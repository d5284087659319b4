namespace Contrail.Desktop.Cli;

/// <summary>
/// Checks every path and number the command line names before the session starts, so a bad one is one
/// line and exit code 2 instead of an exception halfway into a run. Each check returns the reason, or
/// null when the value is fine.
/// </summary>
public static class OptionChecks
{
    /// <summary>Longest run the time options take: far beyond any real use, still exact in a float's steps.</summary>
    public const float MaxSeconds = 10_000_000f;

    public static string? Seconds(float? value) =>
        value is float v && !(float.IsFinite(v) && v >= 0 && v <= MaxSeconds)
            ? $"must be a number of seconds from 0 to {MaxSeconds:0}"
            : null;

    public static string? Msaa(int? value) => value is int v && v != 0 && v != 4 ? "must be 0 (off) or 4" : null;

    /// <summary>The data folder: created now (with its parents) unless it is there already.</summary>
    public static string? DataFolder(string? path)
    {
        if (path is null) return null;
        if (path.Length == 0) return "needs a folder";
        if (File.Exists(path)) return $"{path} is a file, not a folder";
        if (HasFileAbove(Path.GetFullPath(path))) return $"{path} can't be created (a file stands where one of its parent folders should be)";
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{path} can't be created ({ex.Message})";
        }
    }

    /// <summary>A file the game reads: it must be there (unless <paramref name="mayBeMissing"/>) and not a folder.</summary>
    public static string? InputFile(string? path, bool mayBeMissing)
    {
        if (path is null) return null;
        if (path.Length == 0) return "needs a file";
        if (Directory.Exists(path)) return $"{path} is a folder, not a file";
        if (!File.Exists(path)) return mayBeMissing ? null : $"{path} does not exist";
        return null;
    }

    /// <summary>
    /// A file the game writes: its folder must exist (nothing is created on the way), and the file must
    /// open for writing. A file this check had to create is removed again, so a run that fails later
    /// leaves nothing behind.
    /// </summary>
    public static string? OutputFile(string? path)
    {
        if (path is null) return null;
        if (path.Length == 0) return "needs a file";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{path} is not a usable path ({ex.Message})";
        }
        if (Directory.Exists(full)) return $"{path} is a folder, not a file";
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            return File.Exists(folder) || HasFileAbove(folder) ? $"{folder} is a file, not a folder" : $"folder {folder} does not exist";
        }
        var existed = File.Exists(full);
        try
        {
            using (File.OpenHandle(full, FileMode.OpenOrCreate, FileAccess.Write))
            {
            }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{path} can't be written ({ex.Message})";
        }
    }

    private static bool HasFileAbove(string folder)
    {
        for (var dir = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return true;
            if (Directory.Exists(dir)) return false;
        }
        return false;
    }
}
