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
        var decisions = Record(seed, seconds);
        var threats = 0;
        foreach (var d in decisions) threats += d.Threats.Length;
        Console.WriteLine(FormattableString.Invariant($"seed {seed}, {seconds:F0} s: {decisions.Count} decisions, {threats / (double)Math.Max(1, decisions.Count):F2} threats each"));
        var times = new List<double>();
        ulong hash = 0;
        for (var r = 0; r < rounds; r++)
        {
            var clock = Stopwatch.StartNew();
            var h = Replay(decisions);
            clock.Stop();
            if (r > 0 && h != hash) Console.WriteLine($"round {r} decided differently: {h:x16} against {hash:x16}");
            hash = h;
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        var median = times[times.Count / 2];
        Console.WriteLine(FormattableString.Invariant($"planning: median round {median:F1} ms ({1000.0 * median / Math.Max(1, decisions.Count):F2} µs a decision), rounds {string.Join(" ", times.Select(t => t.ToString("F0", CultureInfo.InvariantCulture)))} ms"));
        Console.WriteLine($"outcomes hash {hash:x16}");
        return 0;
    }

    private static List<Decision> Record(int seed, float seconds)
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
            var driver = new FrameDriver(rt, new HeadlessFrameHost(session));
            rt.Physics.PlaceScenery();
            driver.Run(null, seconds);
            return decisions;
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
