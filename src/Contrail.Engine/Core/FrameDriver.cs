using System.Diagnostics;

namespace Contrail.Engine;

/// <summary>
/// The one frame loop, used by every host (window, headless run, tests, soak). The game's rules run in fixed
/// simulation steps of 1/30 s (a step is the game's frame: its frame count, its schedules, its physics);
/// the host draws as often as it can show a picture. Headless, every drawn frame is exactly one step. The
/// window runs 0..n steps per drawn frame, as many as real time has gathered, and draws the moving objects,
/// the camera and the trails between the poses of the last two steps; the interface shows the last step as
/// it stands. A drawn frame, in order:
/// <list type="number">
/// <item>Steps due — the host says how many steps this drawn frame runs (<see cref="IFrameHost.StepsDue"/>).</item>
/// <item>Poll — the host queues the player's devices as input events (once per drawn frame: events polled
///   while no step runs wait in the queue for the next step).</item>
/// <item>Each step, in turn:
///   <list type="bullet">
///   <item>before it: the script and the autopilot queue their input for it; before the last step the host
///     keeps the poses the step starts from (<see cref="IFrameHost.BeforeStep"/>);</item>
///   <item>simulate (<see cref="Simulate"/>): input delivered (last frame's one-frame key presses come up,
///     then the queued events in order, clicks running their listeners through the guard, before the clock
///     moves, so what a click logs carries the frame it was sent in); the clock advances by the step's time
///     (clamped to the maximum step); outside results (service clocks tick and actions posted by other
///     threads run; headless, work tracked before the frame is waited for first); objects made since the last
///     frame join the per-frame lists; Start for those due; fixed steps (FixedUpdate, then the physics step
///     with its trigger calls), Update, schedules, routines, animation sampling and the audio sources'
///     clocks, LateUpdate, trails record;</item>
///   <item>after every step but the last: its end of frame (below).</item>
///   </list></item>
/// <item>Draw — the host draws the scene and runs the GUI pass (OnGUI, once per drawn frame); headless, the
///   GUI pass alone.</item>
/// <item>End of frame, when a step ran — routines waiting for it, destruction (OnDisable, OnDestroy), a
///   requested scene load, list changes; the one-frame "down" and "up" input edges are cleared.</item>
/// <item>Present — the host mirrors the sound and shows the picture (and waits for the frame cap or vsync).</item>
/// </list>
/// Between steps nothing of the game runs but the GUI pass of a drawn frame: outside threads only post to
/// <see cref="Runtime.MainThread"/>. The order inside the behaviour calls is described on <see cref="Behaviour"/>.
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

    /// <summary>Drawn frames run by this driver (headless: one per step).</summary>
    public int Frames { get; private set; }

    /// <summary>Simulation steps run by this driver: the game's frames.</summary>
    public int Steps { get; private set; }

    /// <summary>Where the last drawn frame's time went, for the hosts' figures.</summary>
    public FrameTimings Last { get; private set; }

    /// <summary>
    /// Runs drawn frames until the game quits, the host stops, or the step (game frame) or time limit is
    /// reached; returns the steps run.
    /// </summary>
    public int Run(int? maxFrames = null, float? maxSeconds = null)
    {
        var ran = 0;
        while (!Runtime.QuitRequested && !_host.StopRequested)
        {
            if (maxFrames is int frames && ran >= frames) break;
            if (maxSeconds is float seconds && Runtime.Clock.UnscaledTime >= seconds - 1e-6) break;
            ran += RunFrame(maxFrames is int limit ? limit - ran : int.MaxValue);
        }
        return ran;
    }

    /// <summary>One drawn frame: steps due, poll, each step, draw, end of frame, present; returns the steps run.</summary>
    public int RunFrame(int maxSteps = int.MaxValue)
    {
        var rt = Runtime;
        rt.MakeCurrent();
        var tStart = Stopwatch.GetTimestamp();
        var steps = Math.Min(Math.Max(0, _host.StepsDue(rt)), Math.Max(0, maxSteps));
        _host.Poll(rt);
        var madeBefore = rt.ObjectsMade;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long simTicks = 0, endTicks = 0;
        for (var i = 0; i < steps; i++)
        {
            var last = i == steps - 1;
            var dt = _host.NextFrameTime(rt);
            _host.BeforeStep(rt, last);
            var s0 = Stopwatch.GetTimestamp();
            Simulate(dt);
            var s1 = Stopwatch.GetTimestamp();
            simTicks += s1 - s0;
            Steps++;
            if (last) break;
            rt.EndFrame();
            endTicks += Stopwatch.GetTimestamp() - s1;
        }
        var t1 = Stopwatch.GetTimestamp();
        _host.Draw(rt);
        var t2 = Stopwatch.GetTimestamp();
        if (steps > 0) rt.EndFrame();
        var t3 = Stopwatch.GetTimestamp();
        _host.Present(rt);
        var t4 = Stopwatch.GetTimestamp();
        Frames++;
        Last = new FrameTimings(simTicks, t2 - t1, endTicks + (t3 - t2), t4 - t3, GC.GetAllocatedBytesForCurrentThread() - bytesBefore, rt.ObjectsMade == madeBefore, steps, t4 - tStart);
        AfterFrame?.Invoke(this);
        return steps;
    }

    /// <summary>Called after every drawn frame (hosts gather their figures here).</summary>
    public Action<FrameDriver>? AfterFrame { get; set; }

    /// <summary>The simulation step: input delivered, clock advanced, everything up to and including LateUpdate.</summary>
    public void Simulate(float unscaledDeltaTime)
    {
        Runtime.BeginFrame(unscaledDeltaTime);
        Runtime.Focus.Refresh();
    }
}

/// <summary>
/// One drawn frame's cost in Stopwatch ticks: its steps' simulation, the drawing (with the GUI pass), the steps'
/// ends of frame and presenting; the bytes allocated from the simulation on; steady when nothing was made new (kept
/// clones made again and destruction are steady: they allocate nothing); the steps it ran and its whole wall time (the cap's wait included).
/// </summary>
public readonly record struct FrameTimings(long SimulateTicks, long DrawTicks, long EndTicks, long PresentTicks, long BytesAllocated, bool Steady, int Steps = 1, long WallTicks = 0)
{
    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
