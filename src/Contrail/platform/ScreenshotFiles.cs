namespace Contrail.Platform;

/// <summary>
/// Where screenshots land: the screenshots folder of the data folder. A number or time that is already
/// taken by an earlier launch's file is not written over.
/// </summary>
public static class ScreenshotFiles
{
    /// <summary>The folder, created if needed; null when the services may write no files.</summary>
    public static string? Folder(PlatformServices services)
    {
        var dir = services.ScreenshotsDir;
        if (dir is null) return null;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"Screenshots folder {dir} can't be created: {ex.Message}");
            return null;
        }
        return dir;
    }

    /// <summary>The first number from <paramref name="start"/> on whose file "prefix + number + .png" does not exist yet.</summary>
    public static int FreeNumber(string folder, string prefix, int start)
    {
        var n = start;
        while (n < int.MaxValue && File.Exists(Path.Combine(folder, prefix + n + ".png"))) n++;
        return n;
    }

    /// <summary>"name.png", or "name-2.png", "name-3.png" … when taken.</summary>
    public static string FreeName(string folder, string name)
    {
        var path = Path.Combine(folder, name + ".png");
        for (var i = 2; File.Exists(path) && i < 10000; i++) path = Path.Combine(folder, $"{name}-{i}.png");
        return path;
    }

    /// <summary>Captures the frame into <paramref name="path"/> and shows a notice once the file is written (or is not).</summary>
    public static void Save(PlatformServices services, string path, int superSize)
    {
        var toasts = services.Toasts;
        var saved = "Saved screenshots/" + Path.GetFileName(path);
        services.Capture.CaptureToFile(path, superSize, ok => toasts.Show(ok ? saved : "Screenshot not saved"));
    }
}
