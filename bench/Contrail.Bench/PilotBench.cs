using System.Diagnostics;
using System.Globalization;
using Contrail.Desktop.Host;
using Contrail.Engine;
using Contrail.Pilot;
using Contrail.Scene;

namespace Contrail.Bench;

/// <summary>
/// How long an aircraft survives to its first hit with the autopilot and with a stick that only goes
/// straight, over many seeds each, headless: `pilot [seeds] [maxSeconds] [firstSeed] [framesPerSecond]` (30 by
/// default; fewer stands for a window on a slow machine, where each frame is longer). Every seed runs in
/// a process of its own (the game keeps process-wide state), several at a time, and opens with a short
/// seed-chosen turn before the pilot takes over (<see cref="PilotBenchHost"/>). Besides the times it
/// reports how many runs got past the first fast-missile salvo and what the aircraft flew into.
/// </summary>
public static class PilotBench
{
    /// <summary>The first salvo spawns 20 s into play and hits within 2 s when it hits at all.</summary>
    private const double PastFirstSalvo = 25.0;

    public static int Run(string[] args)
    {
        var seeds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 50;
        var maxSeconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 180f;
        var firstSeed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var fps = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 30f;
        var clock = Stopwatch.StartNew();
        var evasive = Survival(PilotStyle.Evasive, seeds, maxSeconds, firstSeed, fps);
        var straight = Survival(PilotStyle.Straight, seeds, maxSeconds, firstSeed, fps);
        Console.WriteLine($"seeds {firstSeed}–{firstSeed + seeds - 1}, at most {maxSeconds:F0} s each, {fps:F0} frames a second, {Workers} processes at a time, {clock.Elapsed.TotalSeconds:F0} s");
        Console.WriteLine("| pilot     | runs | median s | mean s | min s | max s | past 1st salvo | unhit |");
        Console.WriteLine("|-----------|------|----------|--------|-------|-------|----------------|-------|");
        Row("autopilot", evasive, maxSeconds);
        Row("straight", straight, maxSeconds);
        Causes("autopilot", evasive);
        var ratio = Median(evasive) / Math.Max(0.001, Median(straight));
        Console.WriteLine($"the autopilot survives {ratio:F1}× as long as a straight stick (median)");
        return ratio > 1.2 ? 0 : 1;
    }

    private static int Workers => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    private sealed record Outcome(int Seed, double Seconds, bool Hit, string Cause);

    private static List<Outcome> Survival(PilotStyle style, int seeds, float maxSeconds, int firstSeed, float fps)
    {
        var results = new Outcome[seeds];
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = Workers }, i =>
        {
            results[i] = RunChild(style, firstSeed + i, maxSeconds, fps);
        });
        return results.ToList();
    }

    private static Outcome RunChild(PilotStyle style, int seed, float maxSeconds, float fps)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(PilotBench).Assembly.Location);
        info.ArgumentList.Add("pilot-run");
        info.ArgumentList.Add(style.ToString());
        info.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(maxSeconds.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(fps.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith("outcome ", StringComparison.Ordinal));
        if (line is null) return new Outcome(seed, 0, true, $"child failed (exit {p.ExitCode})");
        var parts = line.Split(' ', 4);
        return new Outcome(seed, double.Parse(parts[1], CultureInfo.InvariantCulture), parts[2] == "hit", parts.Length > 3 ? parts[3] : "");
    }

    /// <summary>One seed, in this process: `pilot-run style seed maxSeconds [framesPerSecond]`; prints `outcome seconds hit|unhit cause`.</summary>
    public static int RunOne(string[] args)
    {
        var style = Enum.Parse<PilotStyle>(args[0]);
        var seed = int.Parse(args[1], CultureInfo.InvariantCulture);
        var maxSeconds = float.Parse(args[2], CultureInfo.InvariantCulture);
        var fps = args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 30f;
        var dir = Path.Combine(Path.GetTempPath(), "contrail-pilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            ProcessStatics.Reset();
            var options = new HostOptions
            {
                Headless = true,
                SkipIntro = true,
                Seed = seed,
                DataDir = dir,
            };
            using var session = GameSession.Start(options, null);
            Log.ClearSinks(); // quiet: the outcome line is the output
            var rt = session.Runtime;
            var frames = (int)(maxSeconds * fps);
            var threats = new List<GameObject>();
            AeroPlane? plane = null;
            double spawnedAt = 0;
            var nearest = "";
            var nearestDistance = float.MaxValue;
            var where = Vector3.Zero;
            var driver = new FrameDriver(rt, new PilotBenchHost(session, new Autopilot(style), fps, seed));
            for (var f = 0; f < frames; f++)
            {
                driver.RunFrame();
                var current = AeroPlane.instance;
                if (plane is null && current.Exists() && current!.GameObject.Name == "AeroPlane")
                {
                    plane = current;
                    spawnedAt = rt.Clock.ScaledTime;
                }
                if (plane is null) continue;
                if (!plane.Exists() || !plane.IsRewarded)
                {
                    var cause = nearestDistance < 60f ? $"{nearest} at {nearestDistance:F0}" : "no threat near";
                    Console.WriteLine(FormattableString.Invariant($"outcome {rt.Clock.ScaledTime - spawnedAt:F2} hit {cause}, aircraft at ({where.X:F0}, {where.Y:F0}, {where.Z:F0})"));
                    return 0;
                }
                // what is closest now: the frame of the hit has already destroyed what was touched
                where = plane.Transform.Position;
                threats.Clear();
                rt.GetObjectsWithTag("Missle", threats);
                rt.GetObjectsWithTag("heli", threats);
                nearestDistance = float.MaxValue;
                for (var k = 0; k < threats.Count; k++)
                {
                    var d = Vector3.Distance(threats[k].Transform.Position, where);
                    if (d < nearestDistance)
                    {
                        nearestDistance = d;
                        nearest = threats[k].Name.Replace("(Clone)", "", StringComparison.Ordinal);
                    }
                }
            }
            Console.WriteLine(FormattableString.Invariant($"outcome {maxSeconds:F2} unhit, aircraft at ({where.X:F0}, {where.Y:F0}, {where.Z:F0})"));
            return 0;
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static double Median(List<Outcome> v)
    {
        var s = v.Select(o => o.Seconds).OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static void Row(string name, List<Outcome> v, float maxSeconds)
    {
        var past = v.Count(o => o.Seconds > PastFirstSalvo);
        var unhit = v.Count(o => !o.Hit);
        var t = v.Select(o => o.Seconds).ToList();
        Console.WriteLine($"| {name,-9} | {v.Count,4} | {Median(v),8:F1} | {t.Average(),6:F1} | {t.Min(),5:F1} | {t.Max(),5:F1} | {past,4} ({100.0 * past / v.Count,3:F0}%)     | {unhit,5} |");
    }

    /// <summary>What ended each autopilot run, by kind, and the seeds, so a weak figure comes with its reason.</summary>
    private static void Causes(string name, List<Outcome> v)
    {
        Console.WriteLine($"{name} first hits:");
        foreach (var group in v.Where(o => o.Hit).GroupBy(o => Kind(o.Cause)).OrderByDescending(g => g.Count()))
        {
            var list = string.Join(", ", group.Select(o => FormattableString.Invariant($"{o.Seed}@{o.Seconds:F0}s")));
            Console.WriteLine($"  {group.Count(),3} {group.Key}: {list}");
        }
        if (Environment.GetEnvironmentVariable("PILOT_BENCH_DETAIL") == "1")
        {
            foreach (var o in v) Console.WriteLine(FormattableString.Invariant($"  seed {o.Seed}: {o.Seconds:F1} s {o.Cause}"));
        }
    }

    private static string Kind(string cause)
    {
        var at = cause.IndexOf(" at ", StringComparison.Ordinal);
        return at > 0 ? cause[..at] : cause.Split(',')[0];
    }
}
