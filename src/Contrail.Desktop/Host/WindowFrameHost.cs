using System.Diagnostics;
using Contrail.Desktop.Audio;
using Contrail.Desktop.Input;
using Contrail.Desktop.Rendering;
using Contrail.Engine;
using Raylib_cs;

namespace Contrail.Desktop.Host;

/// <summary>
/// The window's part of the frame. It draws as often as the display (or <c>--fps</c>) allows and runs the
/// game's fixed 1/30 s steps as real time gathers (<see cref="StepClock"/>): none, one or a few per drawn
/// frame. The player's devices are read every drawn frame and wait in the input queue for the step they
/// belong to; the script and the autopilot feed each step. Moving things are drawn between the poses of
/// the last two steps, the interface as the last step left it; then the picture is shown, the frame waits
/// for its deadline under a frame cap (<see cref="FramePacer"/>), the devices are read and the sound mirrored.
/// </summary>
public sealed class WindowFrameHost : IFrameHost
{
    private readonly GameSession _session;
    private readonly RaylibWindow _window;
    private readonly SceneRenderer _renderer;
    private readonly AudioMirror _mirror;
    private readonly DeviceInput _devices;
    private readonly StepClock _clock = new(HeadlessHost.FrameTime);
    private readonly VsyncFallback? _vsync;
    private readonly FramePacer _pacer;
    private long _lastFrame;
    private bool _screenshotTaken;
    private int _presented;

    public WindowFrameHost(GameSession session, RaylibWindow window, SceneRenderer renderer, AudioMirror mirror)
    {
        _session = session;
        _window = window;
        _renderer = renderer;
        _mirror = mirror;
        _devices = new DeviceInput(session.Router);
        if (window.Options.Vsync) _vsync = new VsyncFallback(RaylibWindow.RefreshRate);
        _pacer = new FramePacer(window.Options.Vsync ? 0 : window.Options.TargetFps);
        _screenshotTaken = session.Options.ScreenshotFile is null;
    }

    /// <summary>The renderer drawing the frames (benchmarks read its figures).</summary>
    public SceneRenderer Renderer => _renderer;

    /// <summary>The frame cap's pacing (benchmarks read what its spinning cost).</summary>
    public FramePacer Pacer => _pacer;

    /// <summary>The screenshot asked for on the command line, while it is being saved.</summary>
    public Task? PendingScreenshot { get; private set; }

    public bool StopRequested => _window.CloseRequested;

    public int StepsDue(Runtime rt)
    {
        // under a frame cap the frames' own deadlines: every frame that kept its deadline is exactly a period on
        // from the last, so the steps fall evenly between the pictures (one each at 30 frames a second, not none
        // and two by turns as what ran after each wait fell either side of a step)
        var now = _pacer.ClockTime(Stopwatch.GetTimestamp());
        var elapsed = _lastFrame == 0 ? 0 : (now - _lastFrame) / (double)Stopwatch.Frequency;
        _lastFrame = now;
        if (_vsync is not null && _vsync.Add(elapsed))
        {
            _pacer.SetRate(_vsync.RefreshRate);
            Log.Info($"The display does not wait for vsync: drawing capped at {_vsync.RefreshRate} frames/s");
        }
        // the frame-rate meter measures the pictures; the first has no interval yet
        if (elapsed > 0) rt.Clock.HostFrameTime = (float)Math.Min(elapsed, 1.0);
        return _clock.Advance(elapsed);
    }

    public void Poll(Runtime rt)
    {
        // the interface is laid out in the size actually drawn (after F11 too, whatever the window was)
        rt.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _devices.Poll(rt, _renderer);
    }

    public float NextFrameTime(Runtime rt)
    {
        var dt = _session.Input?.FrameTime(rt.FrameCount + 1, HeadlessHost.FrameTime) ?? HeadlessHost.FrameTime;
        _session.Recorder?.FrameTime(rt.FrameCount + 1, dt);
        return dt;
    }

    public void BeforeStep(Runtime rt, bool lastOfFrame)
    {
        _session.FeedInput();
        if (lastOfFrame) _renderer.KeepPoses(rt);
    }

    public void Draw(Runtime rt)
    {
        Raylib.BeginDrawing();
        _renderer.Pointer = _devices.Pointer;
        _renderer.Blend = _clock.Blend;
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
        if (_pacer.Rate > 0)
        {
            // raylib's end of drawing taken apart, to wait between the swap and the devices' read: the picture is
            // shown once drawn to the end (a software rasteriser draws in the swap) and the wait then ends on the
            // deadline, so however long the swap took, the next frame starts on time with the newest input.
            // (Raylib's own F12 screenshot, part of its end of drawing, is not taken then: the game has its own.)
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            _pacer.Wait();
            Raylib.PollInputEvents();
        }
        else
        {
            // shows the picture (waiting for vsync where there is one) and reads the devices' new events
            Raylib.EndDrawing();
        }
        // the start-up ends with the first picture: the garbage collector may run from here on
        if (_presented == 0) StartupGc.End();
        // from the second picture on: the first one (and the start-up it ends) has the machine to itself
        if (_presented++ == 1) CodeWarmup.Begin();
        _mirror.Mirror(rt);
        _window.Tick();
        _session.AfterFrame();
    }
}
