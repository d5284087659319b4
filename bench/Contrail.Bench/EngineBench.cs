using System.Globalization;

namespace Contrail.Bench;

/// <summary>
/// "engine": a frame of 1,000 behaviours with a schedule and a routine each, and the physics step with
/// 100, 500, 1,000 and 5,000 moving trigger spheres among 2,000 still boxes, with the broad phase and, at
/// 100 and 1,000, with every pair tested in the same scene. Checks that the broad phase beats every pair by
/// 20× at 1,000 movers, grows about linearly (10× the movers at most 12× the time), and that steady frames
/// and steps allocate nothing. Exit code 1 when a check fails.
/// Options: --quick (fewer timed repetitions, the same warm-up), --every-pair-5000 (also time every pair at 5,000).
/// </summary>
public static class EngineBench
{
    private const int StaticBoxes = 2000;

    public static int Run(string[] args)
    {
        var quick = Array.IndexOf(args, "--quick") >= 0;
        var brute5000 = Array.IndexOf(args, "--every-pair-5000") >= 0;
        var scale = quick ? 0.2 : 1.0;
        int N(int n) => Math.Max(5, (int)(n * scale));

        Console.WriteLine($"Contrail engine benchmark — .NET {Environment.Version}, {Environment.ProcessorCount} cores, {(IsRelease() ? "Release" : "DEBUG build: figures are not meaningful")}");
        Console.WriteLine();
        var rows = new List<string[]>();
        var failures = new List<string>();

        var frame = new BehaviourFrameBench(1000);
        var fm = Measure.Run(300, N(200), frame.Frame);
        rows.Add(new[] { "frame: 1,000 behaviours, each with a schedule and a routine", Ms(fm.MillisecondsPerOp) + " ms/frame", Bytes(fm.BytesPerOp) + " B/frame", "" });
        if (fm.TotalBytes != 0) failures.Add($"a steady frame allocated {fm.TotalBytes} bytes over {fm.Ops} frames");

        var broad = new Dictionary<int, Measurement>();
        var brute = new Dictionary<int, Measurement>();
        foreach (var movers in new[] { 100, 500, 1000, 5000 })
        {
            var scene = new PhysicsStepBench(movers, StaticBoxes);
            scene.Physics.UseBroadPhase = true;
            var b = Measure.Run(200, N(movers >= 5000 ? 60 : 200), scene.StepOnce, scene.Move);
            var bTests = scene.Physics.LastPairTests;
            broad[movers] = b;
            rows.Add(new[] { $"physics step: {movers:N0} moving spheres, {StaticBoxes:N0} boxes, broad phase", Ms(b.MillisecondsPerOp) + " ms/step", Bytes(b.BytesPerOp) + " B/step", $"{bTests:N0} pair tests" });
            if (b.TotalBytes != 0) failures.Add($"the physics step with {movers} movers allocated {b.TotalBytes} bytes over {b.Ops} steps");

            if (movers is 100 or 1000 || (movers == 5000 && brute5000))
            {
                // same scene, same run: only the pair search changes
                scene.Physics.UseBroadPhase = false;
                var e = Measure.Run(N(movers >= 1000 ? 10 : 50), N(movers >= 5000 ? 2 : movers >= 1000 ? 10 : 60), scene.StepOnce, scene.Move);
                var eTests = scene.Physics.LastPairTests;
                brute[movers] = e;
                rows.Add(new[] { $"physics step: {movers:N0} moving spheres, {StaticBoxes:N0} boxes, every pair", Ms(e.MillisecondsPerOp) + " ms/step", Bytes(e.BytesPerOp) + " B/step", $"{eTests:N0} pair tests" });
            }
        }

        PrintTable(new[] { "case", "time (best of 5)", "allocated", "work" }, rows);
        Console.WriteLine();

        foreach (var movers in brute.Keys)
        {
            var speedUp = brute[movers].MillisecondsPerOp / broad[movers].MillisecondsPerOp;
            Console.WriteLine($"broad phase speed-up over every pair at {movers:N0} movers: {speedUp:F1}×");
            if (movers == 1000 && speedUp < 20) failures.Add($"the broad phase is only {speedUp:F1}× faster than every pair at 1,000 movers (needs 20×)");
        }
        foreach (var (from, to) in new[] { (100, 1000), (500, 5000), (1000, 5000) })
        {
            var growth = broad[to].MillisecondsPerOp / broad[from].MillisecondsPerOp;
            var factor = to / from;
            Console.WriteLine($"growth {from:N0} → {to:N0} movers ({factor}× the colliders): {growth:F2}× the time");
            // about linear: 10× the colliders may cost at most 12× the time
            if (growth > factor * 1.2) failures.Add($"{factor}× the movers ({from:N0} → {to:N0}) cost {growth:F1}× the time (at most {factor * 1.2:F0}×)");
        }
        Console.WriteLine();
        if (failures.Count == 0)
        {
            Console.WriteLine("all checks passed");
            return 0;
        }
        foreach (var f in failures) Console.WriteLine("FAILED: " + f);
        return 1;
    }

    private static string Ms(double ms) => ms.ToString(ms < 1 ? "F4" : "F3", CultureInfo.InvariantCulture);

    private static string Bytes(double b) => b.ToString(b == Math.Floor(b) ? "F0" : "F1", CultureInfo.InvariantCulture);

    private static bool IsRelease()
    {
#if DEBUG
        return false;
#else
        return true;
#endif
    }

    private static void PrintTable(string[] header, List<string[]> rows)
    {
        var widths = new int[header.Length];
        for (var c = 0; c < header.Length; c++)
        {
            widths[c] = header[c].Length;
            foreach (var r in rows) widths[c] = Math.Max(widths[c], r[c].Length);
        }
        string Line(string[] cells)
        {
            var parts = new string[cells.Length];
            for (var c = 0; c < cells.Length; c++) parts[c] = c == 0 ? cells[c].PadRight(widths[c]) : cells[c].PadLeft(widths[c]);
            return "| " + string.Join(" | ", parts) + " |";
        }
        Console.WriteLine(Line(header));
        var dashes = new string[header.Length];
        for (var c = 0; c < header.Length; c++) dashes[c] = new string('-', widths[c]);
        Console.WriteLine("|-" + string.Join("-|-", dashes) + "-|");
        foreach (var r in rows) Console.WriteLine(Line(r));
    }
}
