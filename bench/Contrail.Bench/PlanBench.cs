using System.Diagnostics;
using System.Globalization;
using Contrail.Desktop.Host;
using Contrail.Engine;
using Contrail.Pilot;
using Contrail.Scene;

namespace Contrail.Bench;

/// <summary>
/// The autopilot's planning alone: `plan [seed] [seconds] [rounds]` plays the headless game with the autopilot
/// (seed 3, 600 s by default), records every decision's inputs (the threats, the aircraft, the scenery, the frame
/// length, the manoeuvre under way), then replays them all through a fresh planner round after round and prints
/// the median round's time and a hash of every decision's outcome (the manoeuvre chosen, the costs to the bit,
/// the cornered flag), so two builds' planners can be timed against the same decisions and seen to decide alike.
/// </summary>
public static class PlanBench
{
    private sealed record Decision(ThreatTrack[] Threats, Vector3 Position, Vector3 Forward, float Speed, SceneryMap? Map, float FrameTime, (float Stick, int Frames, int CommittedFor) State);

    public static int Run(string[] args)
    {
        var seed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 600f;
        var rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 7;
        var (decisions, pilotMs, wallMs) = Record(seed, seconds);
        var threats = 0;
        foreach (var d in decisions) threats += d.Threats.Length;
        Console.WriteLine(FormattableString.Invariant($"seed {seed}, {seconds:F0} s: {decisions.Count} decisions, {threats / (double)Math.Max(1, decisions.Count):F2} threats each"));
        Console.WriteLine(FormattableString.Invariant($"in play: the autopilot's steps {pilotMs:F0} ms of {wallMs:F0} ms ({100 * pilotMs / wallMs:F1}%), its code compiled as the game's is (first calls, tiers)"));
        var times = new List<double>();
        var cpu = new List<double>();
        ulong hash = 0;
        for (var r = 0; r < rounds; r++)
        {
            // the processor time too: on a shared machine the wall clock also counts the time others held the core
            var cpuBefore = Environment.CpuUsage.UserTime;
            var clock = Stopwatch.StartNew();
            var h = Replay(decisions);
            clock.Stop();
            cpu.Add((Environment.CpuUsage.UserTime - cpuBefore).TotalMilliseconds);
            if (r > 0 && h != hash) Console.WriteLine($"round {r} decided differently: {h:x16} against {hash:x16}");
            hash = h;
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        cpu.Sort();
        var median = times[times.Count / 2];
        Console.WriteLine(FormattableString.Invariant($"planning: median round {median:F1} ms ({1000.0 * median / Math.Max(1, decisions.Count):F2} µs a decision), rounds {string.Join(" ", times.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))} ms; processor time median {cpu[cpu.Count / 2]:F0} ms"));
        Console.WriteLine($"outcomes hash {hash:x16}");
        return 0;
    }

    /// <summary>The headless run's host with the input step (the autopilot's) timed.</summary>
    private sealed class TimedHost : IFrameHost
    {
        private readonly HeadlessFrameHost _inner;

        public TimedHost(GameSession session) => _inner = new HeadlessFrameHost(session);

        public long InputTicks { get; private set; }

        public bool StopRequested => _inner.StopRequested;

        public int StepsDue(Runtime rt) => _inner.StepsDue(rt);

        public void Poll(Runtime rt) => _inner.Poll(rt);

        public float NextFrameTime(Runtime rt) => _inner.NextFrameTime(rt);

        public void BeforeStep(Runtime rt, bool lastOfFrame)
        {
            var start = Stopwatch.GetTimestamp();
            _inner.BeforeStep(rt, lastOfFrame);
            InputTicks += Stopwatch.GetTimestamp() - start;
        }

        public void Draw(Runtime rt) => _inner.Draw(rt);

        public void Present(Runtime rt) => _inner.Present(rt);
    }

    private static (List<Decision> Decisions, double PilotMs, double WallMs) Record(int seed, float seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "contrail-plan-" + Guid.NewGuid().ToString("N"));
        try
        {
            ProcessStatics.Reset();
            var options = new HostOptions { Headless = true, Autoplay = true, Seed = seed, DataDir = dir, Seconds = seconds };
            using var session = GameSession.Start(options, null);
            Log.ClearSinks();
            var decisions = new List<Decision>();
            session.Autopilot!.Planner.Watch = (planner, p, f, speed, map, dt) =>
                decisions.Add(new Decision(planner.Threats.ToArray(), p, f, speed, map, dt, planner.State));
            var rt = session.Runtime;
            var host = new TimedHost(session);
            var driver = new FrameDriver(rt, host);
            // as the executable's headless run does: its code warm-up, the scenery placed before the first frame
            CodeWarmup.Enabled = true;
            CodeWarmup.Begin();
            var wall = Stopwatch.StartNew();
            rt.Physics.PlaceScenery();
            driver.Run(null, seconds);
            wall.Stop();
            return (decisions, host.InputTicks * 1000.0 / Stopwatch.Frequency, wall.Elapsed.TotalMilliseconds);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static ulong Replay(List<Decision> decisions)
    {
        var planner = new EvasionPlanner();
        ulong hash = 14695981039346656037;
        void Mix(int v) => hash = (hash ^ (uint)v) * 1099511628211;
        for (var i = 0; i < decisions.Count; i++)
        {
            var d = decisions[i];
            planner.ClearThreats();
            for (var k = 0; k < d.Threats.Length; k++) planner.AddThreat(d.Threats[k], d.Position);
            planner.State = d.State;
            planner.Decide(d.Position, d.Forward, d.Speed, d.Map, d.FrameTime);
            var (stick, frames, committed) = planner.State;
            Mix(BitConverter.SingleToInt32Bits(stick));
            Mix(frames);
            Mix(committed);
            Mix(planner.Cornered ? 1 : 0);
            Mix(BitConverter.SingleToInt32Bits(planner.KeepCost));
            Mix(BitConverter.SingleToInt32Bits(planner.BestCost));
        }
        return hash;
    }
}
