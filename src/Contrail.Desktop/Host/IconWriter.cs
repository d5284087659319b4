/*
 * Checks the display and target folder first (exit code 2), then opens a hidden window for its
 * OpenGL context, renders the icon and exports it; a failed window or export gives 1, success 0.
 */
using Contrail.Desktop.Rendering;
using Raylib_cs;

namespace Contrail.Desktop.Host;

/// <summary>Writes the game's icon as a PNG (the release packages carry it); drawing needs a display.</summary>
public static class IconWriter
{
    public static int Write(string path, TextWriter error)
    {
        if (!DisplayCheck.HasDisplay(out var why))
        {
            error.WriteLine($"contrail: --write-icon: {why}");
            return 2;
        }
        // The full path gives a bare file name the current directory as its folder; a root path
        // has none and skips this check.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && !Directory.Exists(folder))
        {
            error.WriteLine($"contrail: --write-icon: the folder {folder} does not exist");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags are read when the window is created, so this must precede InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Contrail");
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("contrail: --write-icon: the window could not be created (no usable OpenGL 3.3 context)");
            return 1;
        }
        try
        {
            var image = AppIcon.Render(AppIcon.DefaultSize);
            bool ok = Raylib.ExportImage(image, Path.GetFullPath(path));
            // Freed before the result is tested, so both outcomes release it.
            Raylib.UnloadImage(image);
            if (!ok)
            {
                error.WriteLine($"contrail: --write-icon: could not write {path}");
                return 1;
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
