using Contrail.Desktop.Audio;
using Contrail.Desktop.Input;
using Contrail.Desktop.Rendering;
using Contrail.Engine;
using Raylib_cs;

namespace Contrail.Desktop.Host;

/// <summary>
/// The window's part of the frame: the measured frame time, the player's devices (then the script and
/// the autopilot) as input, drawing the scene with the GUI pass, and presenting: the picture shown,
/// the sound mirrored, the frame cap followed.
/// </summary>
public sealed class WindowFrameHost : IFrameHost
{
    private readonly GameSession _session;
    private readonly RaylibWindow _window;
    private readonly SceneRenderer _renderer;
    private readonly AudioMirror _mirror;
    private readonly DeviceInput _devices;
    private readonly bool _uncapped;
    private int _cap;
    private bool _first = true;
    private bool _screenshotTaken;

    public WindowFrameHost(GameSession session, RaylibWindow window, SceneRenderer renderer, AudioMirror mirror)
    {
        _session = session;
        _window = window;
        _renderer = renderer;
        _mirror = mirror;
        _devices = new DeviceInput(session.Router);
        _uncapped = session.Options.Uncapped;
        _cap = Application.TargetFrameRate;
        _screenshotTaken = session.Options.ScreenshotFile is null;
    }

    /// <summary>The screenshot asked for on the command line, while it is being saved.</summary>
    public Task? PendingScreenshot { get; private set; }

    public bool StopRequested => _window.CloseRequested;

    public float NextFrameTime(Runtime rt)
    {
        if (!_uncapped && Application.TargetFrameRate != _cap)
        {
            _cap = Application.TargetFrameRate;
            RaylibWindow.SetTargetFps(Math.Max(0, _cap));
        }
        var dt = _first ? HeadlessHost.FrameTime : Raylib.GetFrameTime();
        _first = false;
        dt = _session.Input?.FrameTime(rt.FrameCount + 1, dt) ?? dt;
        _session.Recorder?.FrameTime(rt.FrameCount + 1, dt);
        return dt;
    }

    public void Poll(Runtime rt)
    {
        // the interface is laid out in the size actually drawn (after F11 too, whatever the window was)
        rt.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _devices.Poll(rt, _renderer);
        _session.FeedInput();
    }

    public void Draw(Runtime rt)
    {
        Raylib.BeginDrawing();
        _renderer.Pointer = _devices.Pointer;
        _renderer.Draw(rt);
        rt.RunGui(_renderer.Gui);
        var o = _session.Options;
        if (!_screenshotTaken && rt.Clock.UnscaledTime >= o.ScreenshotAt)
        {
            _screenshotTaken = true;
            PendingScreenshot = Capture.SaveScreenshot(o.ScreenshotFile!, 1, _renderer);
        }
    }

    public void Present(Runtime rt)
    {
        // shows the picture, waits for the frame cap and reads the devices' new events
        Raylib.EndDrawing();
        _mirror.Mirror(rt);
        _window.Tick();
        _session.AfterFrame();
    }
}
