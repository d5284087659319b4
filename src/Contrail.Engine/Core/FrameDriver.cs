using System.Diagnostics;

namespace Contrail.Engine;

/// <summary>
/// The one frame loop, used by every host (window, headless run, tests, soak). A frame, in order:
/// <list type="number">
/// <item>Poll — the host queues the player's devices, the script and the autopilot as input events.</item>
/// <item>Simulate (<see cref="Simulate"/>, one step of the fixed 30 Hz simulation headless):
///   <list type="bullet">
///   <item>input delivered: last frame's one-frame key presses come up, then the queued events in order,
///     clicks running their listeners through the guard (before the clock moves, so what a click logs
///     carries the frame it was sent in);</item>
///   <item>the clock advances by the frame's time (clamped to the maximum step);</item>
///   <item>outside results: service clocks tick and actions posted by other threads run (headless, work
///     tracked before the frame is waited for first);</item>
///   <item>objects made since the last frame join the per-frame lists; Start for those due;</item>
///   <item>fixed steps (FixedUpdate, then the physics step with its trigger calls), Update, schedules,
///     routines, animation sampling and the audio sources' clocks, LateUpdate, trails record.</item>
///   </list></item>
/// <item>Draw — the host draws the scene and runs the GUI pass (OnGUI); headless, the GUI pass alone.</item>
/// <item>End of frame — routines waiting for it, destruction (OnDisable, OnDestroy), a requested scene
///   load, list changes; the one-frame "down" and "up" input edges are cleared.</item>
/// <item>Present — the host mirrors the sound and shows the picture (and waits for the frame cap).</item>
/// </list>
/// Between frames nothing of the game runs: outside threads only post to <see cref="Runtime.MainThread"/>.
/// The order inside the behaviour calls is described on <see cref="Behaviour"/>.
/// </summary>
public sealed class FrameDriver
{
    private readonly IFrameHost _host;

    public FrameDriver(Runtime runtime, IFrameHost host)
    {
        Runtime = runtime;
        _host = host;
    }

    public Runtime Runtime { get; }

    /// <summary>Frames run by this driver.</summary>
    public int Frames { get; private set; }

    /// <summary>Where the last frame's time went, for the hosts' figures.</summary>
    public FrameTimings Last { get; private set; }

    /// <summary>Runs frames until the game quits, the host stops, or the frame or time limit is reached; returns the frames run.</summary>
    public int Run(int? maxFrames = null, float? maxSeconds = null)
    {
        var ran = 0;
        while (!Runtime.QuitRequested && !_host.StopRequested)
        {
            if (maxFrames is int frames && ran >= frames) break;
            if (maxSeconds is float seconds && Runtime.Clock.UnscaledTime >= seconds - 1e-6) break;
            RunFrame();
            ran++;
        }
        return ran;
    }

    /// <summary>One whole frame: poll, simulate, draw, end of frame, present.</summary>
    public void RunFrame()
    {
        var rt = Runtime;
        rt.MakeCurrent();
        var dt = _host.NextFrameTime(rt);
        _host.Poll(rt);
        var changesBefore = rt.ClonesMade + rt.ObjectsDestroyed;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        Simulate(dt);
        var t1 = Stopwatch.GetTimestamp();
        _host.Draw(rt);
        var t2 = Stopwatch.GetTimestamp();
        rt.EndFrame();
        var t3 = Stopwatch.GetTimestamp();
        _host.Present(rt);
        var t4 = Stopwatch.GetTimestamp();
        Frames++;
        Last = new FrameTimings(t1 - t0, t2 - t1, t3 - t2, t4 - t3, GC.GetAllocatedBytesForCurrentThread() - bytesBefore, rt.ClonesMade + rt.ObjectsDestroyed == changesBefore);
        AfterFrame?.Invoke(this);
    }

    /// <summary>Called after every frame (hosts gather their figures here).</summary>
    public Action<FrameDriver>? AfterFrame { get; set; }

    /// <summary>The simulation step: input delivered, clock advanced, everything up to and including LateUpdate.</summary>
    public void Simulate(float unscaledDeltaTime)
    {
        Runtime.BeginFrame(unscaledDeltaTime);
        Runtime.Focus.Refresh();
    }
}

/// <summary>
/// One frame's cost in Stopwatch ticks: the simulation, the drawing (with the GUI pass), the end of the
/// frame and presenting; the bytes allocated from the simulation on; steady when nothing was cloned or destroyed.
/// </summary>
public readonly record struct FrameTimings(long SimulateTicks, long DrawTicks, long EndTicks, long PresentTicks, long BytesAllocated, bool Steady)
{
    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
