using Contrail.Desktop.Host;
using Contrail.Engine;
using Contrail.Pilot;
using Contrail.Scene;

namespace Contrail.Bench;

/// <summary>
/// How long an aircraft survives to its first hit with the autopilot and with a stick that only goes
/// straight, over many seeds each, headless. `pilot [seeds] [maxSeconds]`.
/// </summary>
public static class PilotBench
{
    public static int Run(string[] args)
    {
        var seeds = args.Length > 0 ? int.Parse(args[0]) : 50;
        var maxSeconds = args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 180f;
        var evasive = Survival(PilotStyle.Evasive, seeds, maxSeconds);
        var straight = Survival(PilotStyle.Straight, seeds, maxSeconds);
        Console.WriteLine($"| pilot    | runs | median s | mean s | min s | max s |");
        Console.WriteLine($"|----------|------|----------|--------|-------|-------|");
        Row("autopilot", evasive);
        Row("straight", straight);
        var ratio = Median(evasive) / Math.Max(0.001, Median(straight));
        Console.WriteLine($"the autopilot survives {ratio:F1}× as long as a straight stick (median)");
        return ratio > 1.2 ? 0 : 1;
    }

    private static List<double> Survival(PilotStyle style, int seeds, float maxSeconds)
    {
        var times = new List<double>(seeds);
        var dir = Path.Combine(Path.GetTempPath(), "contrail-pilot-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var seed = 1; seed <= seeds; seed++)
            {
                ProcessStatics.Reset();
                var options = new HostOptions
                {
                    Headless = true,
                    SkipIntro = true,
                    Autoplay = true,
                    AutoplayStyle = style,
                    Seed = seed,
                    DataDir = Path.Combine(dir, style + "-" + seed),
                };
                using var session = GameSession.Start(options, null);
                Log.ClearSinks(); // quiet: the table is the output
                var rt = session.Runtime;
                var driver = new FrameDriver(rt, new HeadlessFrameHost(session));
                var frames = (int)(maxSeconds * 30);
                for (var f = 0; f < frames && session.Autopilot!.SurvivalTimes.Count == 0; f++)
                {
                    driver.RunFrame();
                }
                times.Add(session.Autopilot!.SurvivalTimes.Count > 0 ? session.Autopilot.SurvivalTimes[0] : maxSeconds);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        return times;
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static void Row(string name, List<double> v) =>
        Console.WriteLine($"| {name,-8} | {v.Count,4} | {Median(v),8:F1} | {v.Average(),6:F1} | {v.Min(),5:F1} | {v.Max(),5:F1} |");
}
