/*
 * Runs the game under autopilot with its frame host wrapped in a StepTimeline, then turns what was
 * recorded into a text report. Run reads the arguments, picks a headless or a windowed session and
 * lets the game play while console output is silenced. Only once the console is restored and the
 * temporary data folder is gone does Report print. Report sorts the steps to find the slowest 1%,
 * compares them with the whole run, and in a window does the same for drawn frames, using SimOf to
 * add up the steps each frame ran.
 */
using System.Globalization;
using Contrail.Desktop.Host;
using Contrail.Engine;

namespace Contrail.Bench;

/// <summary>
/// What makes the longest steps: `steps [seed] [seconds] [fps|headless] [rows]` runs the game with the autopilot in this
/// process (headless; with an fps, 0 for uncapped, in a window, which needs a display) and times every step
/// by stage (<see cref="StepTimeline"/>). It prints the spread of the steps, what the slowest 1% had in them
/// (a collection, first-time compiling, clones, destruction, log lines) and the longest steps one by one;
/// in a window the drawn frames' drawing and presenting apart as well.
/// </summary>
public static class StepBench
{
    /// <summary>
    /// Returns 0 after a report and 2 when a window was asked for but there is no display. An
    /// argument that is not a number throws from Parse before anything is started.
    /// </summary>
    public static int Run(string[] args)
    {
        var seed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 600f;
        // A null fps means headless from here on, while 0 is a real value meaning uncapped. The
        // word "headless" holds the third place so that a row count can follow it.
        int? fps = args.Length > 2 && args[2] != "headless" ? int.Parse(args[2], CultureInfo.InvariantCulture) : null;
        var top = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 25;
        // A fresh folder for each run keeps saved data of earlier runs from changing this one; it
        // is deleted in the finally block.
        var dir = Path.Combine(Path.GetTempPath(), "contrail-steps-" + Guid.NewGuid().ToString("N"));
        var options = new HostOptions
        {
            Headless = fps is null,
            Autoplay = true,
            SkipIntro = fps is not null,
            Seed = seed,
            Seconds = seconds,
            DataDir = dir,
            Fps = fps,
        };
        // as the executable runs, unless told otherwise (to measure against)
        CodeWarmup.Enabled = Environment.GetEnvironmentVariable("CONTRAIL_NO_WARMUP") != "1";
        // Both are declared outside the try because the report reads them after the console has
        // been restored.
        StepTimeline? timeline = null;
        FramePacer? pacer = null;
        // Room for 30 steps per second plus slack: 600 s gives 18064. The timeline asks to stop 8
        // entries short of its capacity, so without the slack the run could end early.
        var capacity = (int)(seconds * 30) + 64;
        // the game's log lines go where a benchmark run's go (nowhere), not into the report
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            if (fps is null)
            {
                // The session is disposed on leaving this block, before the finally deletes the
                // data folder.
                using var session = GameSession.Start(options, null);
                timeline = new StepTimeline(new HeadlessFrameHost(session), capacity);
                CodeWarmup.Begin();
                new FrameDriver(session.Runtime, timeline).Run(null, seconds);
            }
            else
            {
                if (!DisplayCheck.HasDisplay(out var why))
                {
                    // Goes to the error stream because standard output is silenced at this point.
                    Console.Error.WriteLine($"steps: {why}");
                    return 2;
                }
                using var session = GameSession.Start(options, null);
                WindowHost.Run(session, host =>
                {
                    // One capacity sizes both the step and the drawn-frame arrays, and drawn
                    // frames can outnumber steps. With integer division 60 fps gives a factor of
                    // 3, and uncapped, counted as 200, gives 7.
                    timeline = new StepTimeline(host, capacity * Math.Max(1, (fps.Value == 0 ? 200 : fps.Value) / 30 + 1));
                    if (host is WindowFrameHost window)
                    {
                        // These are called by the timeline right after it presents a frame, so
                        // they must give the figures of that frame. The wait is in Stopwatch ticks
                        // and is turned into milliseconds here.
                        timeline.RenderStats = () => window.Renderer.Stats;
                        timeline.CapWaitMs = () => window.Pacer.LastWait * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
                        pacer = window.Pacer;
                    }
                    return timeline;
                });
            }
        }
        finally
        {
            Console.SetOut(output);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        Report(timeline!, top, fps);
        // Skipped when headless (no pacer), when uncapped (rate 0) and when no frame was drawn,
        // which would divide by zero.
        if (pacer is { Rate: > 0 } p && timeline!.DrawnFrames.Length > 0)
        {
            // Milliseconds over 10 and then over seconds is a percentage of the requested run
            // time: 6000 ms in 600 s is 1% of a core.
            var spunMs = p.SpunTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            Console.WriteLine(Inv($"the frame cap's spinning: {spunMs / timeline.DrawnFrames.Length:F2} ms a drawn frame, {spunMs / 10.0 / seconds:F1}% of a core; its margin at the end {p.Margin * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F2} ms"));
        }
        return 0;
    }

    private static void Report(StepTimeline timeline, int top, int? fps)
    {
        var steps = timeline.Steps.ToArray();
        var ms = steps.Select(s => s.Ms).ToArray();
        var sorted = ms.OrderBy(x => x).ToArray();
        // Nearest-rank percentile, so the result is the time of a real step: for 5 steps P(50) is
        // index 2, the middle one. No steps gives 0.
        double P(double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
        Console.WriteLine(Inv($"{steps.Length} steps ({(fps is null ? "headless" : fps == 0 ? "window, uncapped" : $"window, --fps {fps}")}): median {P(50):F3} ms, p90 {P(90):F3}, p99 {P(99):F3}, p99.9 {P(99.9):F3}, max {P(100):F3}; total {ms.Sum() / 1000:F1} s"));
        var p99 = P(99);
        // Includes the step at the percentile itself and any ties, so 1000 distinct times give 11
        // steps, not 10.
        var slow = steps.Where(s => s.Ms >= p99).ToArray();
        Console.WriteLine(Inv($"the slowest 1% ({slow.Length} steps, ≥ {p99:F2} ms; {slow.Sum(s => s.Ms) / Math.Max(1e-9, ms.Sum()):P1} of all step time), by stage (mean ms): feed {slow.Average(s => s.FeedMs):F2}, starts {slow.Average(s => s.StartsMs):F2}, physics {slow.Average(s => s.PhysicsMs):F2}, update {slow.Average(s => s.UpdateMs):F2}, schedules+routines {slow.Average(s => s.RoutinesMs):F2}, late+systems {slow.Average(s => s.LateMs):F2}, end of frame {slow.Average(s => s.EndMs):F2}"));
        Console.WriteLine(Inv($"  against all steps: feed {steps.Average(s => s.FeedMs):F2}, starts {steps.Average(s => s.StartsMs):F2}, physics {steps.Average(s => s.PhysicsMs):F2}, update {steps.Average(s => s.UpdateMs):F2}, schedules+routines {steps.Average(s => s.RoutinesMs):F2}, late+systems {steps.Average(s => s.LateMs):F2}, end of frame {steps.Average(s => s.EndMs):F2}"));
        // The causes overlap, so one step can count under several and the counts need not add up.
        // The last count uses Plain, whose thresholds must stay equal to the ones here.
        Console.WriteLine(Inv($"  with a collection {slow.Count(s => s.Gc0 + s.Gc1 + s.Gc2 > 0)} (all steps: {steps.Count(s => s.Gc0 + s.Gc1 + s.Gc2 > 0)}), compiling ≥ 0.5 ms {slow.Count(s => s.JitMs >= 0.5)} (all: {steps.Count(s => s.JitMs >= 0.5)}), ≥ 3 clones {slow.Count(s => s.Clones >= 3)}, ≥ 3 destroyed {slow.Count(s => s.Destroyed >= 3)}, a log line {slow.Count(s => s.Lines is not null)}, none of these {slow.Count(s => Plain(s))}"));
        var dominant = slow.GroupBy(Dominant).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}");
        Console.WriteLine("  the largest stage of each: " + string.Join(", ", dominant));
        Console.WriteLine(Inv($"  steps over 5 ms: {steps.Count(s => s.Ms > 5)}, over 10 ms: {steps.Count(s => s.Ms > 10)}; first-time compiling on the main thread: {steps.Sum(s => s.JitMs):F0} ms over {steps.Sum(s => s.JitMethods)} methods, {steps.Where(s => s.Frame > 300).Sum(s => s.JitMs):F0} ms after frame 300"));
        Console.WriteLine();
        Console.WriteLine("| frame | t s | ms | feed | starts | physics | update | sched+rout | late | end | gc | pause | jit ms (n) | jit all threads | clones | destroyed | KB | objects | lines |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var s in steps.OrderByDescending(s => s.Ms).Take(top))
        {
            Console.WriteLine(Inv($"| {s.Frame} | {s.Time:F1} | {s.Ms:F2} | {s.FeedMs:F2} | {s.StartsMs:F2} | {s.PhysicsMs:F2} | {s.UpdateMs:F2} | {s.RoutinesMs:F2} | {s.LateMs:F2} | {s.EndMs:F2} | {s.Gc0}/{s.Gc1}/{s.Gc2} | {s.GcPauseMs:F1} | {s.JitMs:F1} ({s.JitMethods}) | {s.JitAnyThreadMs:F1} | {s.Clones} | {s.Destroyed} | {s.Bytes / 1024.0:F0} | {s.Objects} | {s.Lines} |"));
        }
        if (fps is null) return;
        var drawn = timeline.DrawnFrames.ToArray();
        if (drawn.Length == 0) return;
        Console.WriteLine();
        // Same rank rule as P but without its guard for an empty list; the return above ensures
        // there is a frame.
        double Pct(IEnumerable<double> v, double p)
        {
            var a = v.OrderBy(x => x).ToArray();
            return a[Math.Clamp((int)Math.Ceiling(p / 100 * a.Length) - 1, 0, a.Length - 1)];
        }
        // "The rest" is subtracted frame by frame before ranking, so it need not equal the
        // difference of the two percentiles printed before it.
        Console.WriteLine(Inv($"{drawn.Length} drawn frames: whole frame median {Pct(drawn.Select(d => d.WallMs), 50):F2} / p99 {Pct(drawn.Select(d => d.WallMs), 99):F2} ms; drawing {Pct(drawn.Select(d => d.DrawMs), 50):F2} / {Pct(drawn.Select(d => d.DrawMs), 99):F2}; presenting (cap and swap) {Pct(drawn.Select(d => d.PresentMs), 50):F2} / {Pct(drawn.Select(d => d.PresentMs), 99):F2}, the cap's wait {Pct(drawn.Select(d => d.CapWaitMs), 50):F2} / {Pct(drawn.Select(d => d.CapWaitMs), 99):F2}, the rest {Pct(drawn.Select(d => d.PresentMs - d.CapWaitMs), 50):F2} / {Pct(drawn.Select(d => d.PresentMs - d.CapWaitMs), 99):F2}; of it the renderer's collecting {Pct(drawn.Select(d => d.CollectMs), 50):F3} / {Pct(drawn.Select(d => d.CollectMs), 99):F3}; steps per frame 0: {drawn.Count(d => d.Steps == 0)}, 1: {drawn.Count(d => d.Steps == 1)}, 2+: {drawn.Count(d => d.Steps >= 2)}"));
        var frameP99 = Pct(drawn.Select(d => d.WallMs), 99);
        var late = drawn.Where(d => d.WallMs >= frameP99).ToArray();
        Console.WriteLine(Inv($"the slowest 1% of drawn frames ({late.Length}, ≥ {frameP99:F1} ms): steps {late.Average(d => SimOf(steps, d)):F2} ms, drawing {late.Average(d => d.DrawMs):F2}, presenting {late.Average(d => d.PresentMs):F2} of which the cap's wait {late.Average(d => d.CapWaitMs):F2} (mean); 2+ steps in {late.Count(d => d.Steps >= 2)}"));
        Console.WriteLine("| drawn frame | t s | whole ms | steps | their ms | draw | present | cap's wait | chunks | instances | calls | static bakes so far |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        // Goes in drawing order so that i is the frame's number, and lists each frame at or over
        // the threshold, whatever row count was asked for.
        for (var i = 0; i < drawn.Length; i++)
        {
            var d = drawn[i];
            if (d.WallMs < frameP99) continue;
            Console.WriteLine(Inv($"| {i} | {d.Time:F1} | {d.WallMs:F1} | {d.Steps} | {SimOf(steps, d):F2} | {d.DrawMs:F2} | {d.PresentMs:F2} | {d.CapWaitMs:F2} | {d.Chunks} | {d.Instances} | {d.Calls} | {d.StaticRebuilds} |"));
        }
    }

    /// <summary>
    /// A frame's steps lie next to each other in the array: FirstStep 40 with 2 steps adds entries
    /// 40 and 41. A frame that ran no step gives 0.
    /// </summary>
    private static double SimOf(StepTimeline.Step[] steps, StepTimeline.Drawn d)
    {
        double sum = 0;
        for (var i = d.FirstStep; i < d.FirstStep + d.Steps && i < steps.Length; i++) sum += steps[i].Ms;
        return sum;
    }

    private static bool Plain(StepTimeline.Step s) => s.Gc0 + s.Gc1 + s.Gc2 == 0 && s.JitMs < 0.5 && s.Clones < 3 && s.Destroyed < 3 && s.Lines is null;

    private static string Dominant(StepTimeline.Step s)
    {
        // End of frame is what remains of the step after the other stages, so time no stage
        // accounts for counts towards it.
        var stages = new (string Name, double Ms)[] { ("feed", s.FeedMs), ("starts", s.StartsMs), ("physics", s.PhysicsMs), ("update", s.UpdateMs), ("schedules+routines", s.RoutinesMs), ("late+systems", s.LateMs), ("end of frame", s.EndMs) };
        return stages.MaxBy(x => x.Ms).Name;
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so decimals
    /// keep their point on any machine.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
