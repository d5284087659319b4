namespace Contrail.Engine;

/// <summary>
/// Where the game keeps its files: the data folder (preferences, save file, log) and the
/// cache folder (throw-away files such as the shared picture). Folders follow the XDG
/// base-directory rules unless the command line names a data folder. Nothing is created
/// until someone asks for it, so a run that writes nothing leaves no trace.
/// </summary>
public static class DataPaths
{
    private const string AppFolder = "contrail";

    public static string DataDir => Current.Data;

    public static string CacheDir => Current.Cache;

    // Both folders change together, so they are swapped as one object (the current game's).
    private static Folders Current
    {
        get
        {
            var context = EngineContext.Current;
            return context.Folders ??= FromEnvironment(null);
        }
    }

    /// <summary>
    /// Resolves both folders now. With <paramref name="dataDirOverride"/> the data folder is
    /// that folder and the cache its "cache" subfolder; otherwise $XDG_DATA_HOME/contrail and
    /// $XDG_CACHE_HOME/contrail, falling back to ~/.local/share and ~/.cache.
    /// </summary>
    public static void Configure(string? dataDirOverride) => EngineContext.Current.Folders = FromEnvironment(dataDirOverride);

    /// <summary>Creates the data folder if needed and returns it. A failure is logged, not thrown.</summary>
    public static string EnsureDataDir() => Ensure(DataDir);

    /// <summary>
    /// Creates the data folder if needed and returns it, or null with the reason when it can't exist
    /// (nothing is logged: the caller says it once and keeps everything in memory).
    /// </summary>
    public static string? TryEnsureDataDir(out string? error)
    {
        error = null;
        var folder = DataDir;
        try
        {
            if (File.Exists(folder))
            {
                error = "a file is in its place";
                return null;
            }

            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex is DirectoryNotFoundException ? "a file stands where one of its parent folders should be" : ex.Message;
            return null;
        }
    }

    /// <summary>Creates the cache folder if needed and returns it. A failure is logged, not thrown.</summary>
    public static string EnsureCacheDir() => Ensure(CacheDir);

    internal static (string Data, string Cache) Resolve(string? dataDirOverride, string? xdgDataHome, string? xdgCacheHome, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            var data = Path.GetFullPath(dataDirOverride);
            return (data, Path.Combine(data, "cache"));
        }

        // XDG says a relative or empty value is invalid and must be ignored.
        var dataBase = IsUsable(xdgDataHome) ? xdgDataHome! : Path.Combine(home, ".local", "share");
        var cacheBase = IsUsable(xdgCacheHome) ? xdgCacheHome! : Path.Combine(home, ".cache");
        return (Path.Combine(dataBase, AppFolder), Path.Combine(cacheBase, AppFolder));
    }

    private static bool IsUsable(string? xdgValue) => !string.IsNullOrEmpty(xdgValue) && Path.IsPathRooted(xdgValue);

    private static Folders FromEnvironment(string? dataDirOverride)
    {
        var (data, cache) = Resolve(
            dataDirOverride,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        return new Folders(data, cache);
    }

    private static string Ensure(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Folder {folder} can't be created: {ex.Message}");
        }

        return folder;
    }

    internal sealed record Folders(string Data, string Cache);
}
