using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>The one game window. Open it once; dispose to close.</summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly ScreenSaverGuard _screenSaver;
    private bool _closed;

    public WindowOptions Options { get; }

    private RaylibWindow(WindowOptions options, ScreenSaverGuard screenSaver)
    {
        Options = options;
        _screenSaver = screenSaver;
    }

    /// <summary>
    /// Opens the window, or returns null with a message when there is no display
    /// (raylib would crash the process trying) or the window could not be made.
    /// </summary>
    public static RaylibWindow? Open(WindowOptions options, out string? error)
    {
        if (!Host.DisplayCheck.HasDisplay(out string why))
        {
            error = why;
            return null;
        }
        error = null;

        Raylib.SetTraceLogLevel(options.VerboseLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        // Vsync paces the drawing by default; with a chosen rate (--fps) the frame cap below
        // does, and a blocked swap would hide the renderer's real cost in the figures.
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            error = "The window could not be created (no usable OpenGL 3.3 context).";
            return null;
        }
        // Escape belongs to the game (pause), not to raylib's built-in quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        // raylib's own cap waits a period less the frame's work from wherever its last wait ended, so each late
        // wake-up lengthens a frame; the host paces by deadlines instead (Host.FramePacer), raylib never waits
        Raylib.SetTargetFPS(0);
        return new RaylibWindow(options, ScreenSaverGuard.Start());
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The display's refresh rate in hertz; 0 when it is not known.</summary>
    public static int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    /// <summary>Per-frame housekeeping that belongs to the window itself.</summary>
    public void Tick() => _screenSaver.Tick(Raylib.GetTime());

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _screenSaver.Dispose();
        Raylib.CloseWindow();
    }
}
