namespace Contrail.Desktop.Rendering;

/// <summary>How the game window is opened.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Contrail";
    public bool Resizable { get; set; } = true;
    /// <summary>
    /// 4× multisampling. Off by default: on a software rasteriser it halves the frame
    /// rate of the city scene.
    /// </summary>
    public bool Msaa { get; set; }
    /// <summary>Frames per second the window's host paces the drawing to (Host.FramePacer); 0 runs uncapped (or at the display's rate with <see cref="Vsync"/>).</summary>
    public int TargetFps { get; set; }

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool Vsync { get; set; }
    /// <summary>An invisible window, for tests, benchmarks and off-screen captures.</summary>
    public bool Hidden { get; set; }
    /// <summary>Let raylib print its info lines (off keeps the console to warnings).</summary>
    public bool VerboseLog { get; set; }
}
