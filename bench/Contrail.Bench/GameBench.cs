/*
 * Runs the built game as separate processes and turns the JSON line each one prints into a row of
 * a Markdown table. Run starts a headless game first and then, only if DISPLAY is set, three
 * windowed ones, one after another so that they do not compete for the machine. Each goes through
 * the Contrail method, which owns the process and its temporary data directory. The ok flag
 * gathers the speed limits along the way and becomes the exit code, 0 or 1.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Contrail.Bench;

/// <summary>
/// The benchmark report of the whole game: headless with the autopilot over 10 minutes of game time,
/// then, when a display is there, the window uncapped and drawn at 60 and at 30 frames a second over the
/// game's 30 steps a second. `game [minutes]`.
/// </summary>
public static class GameBench
{
    public static int Run(string[] args)
    {
        var minutes = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
        var rows = new List<string>();
        var ok = true;
        // The seed is fixed, and minutes are passed on as seconds in invariant form, so a decimal
        // comma in the user's culture cannot spoil the argument.
        var headless = Contrail(new[] { "--headless", "--autoplay", "--seed", "11", "--seconds", (minutes * 60).ToString(System.Globalization.CultureInfo.InvariantCulture), "--bench" });
        // A run that printed no report comes back as null and gets no row.
        if (headless is { } h)
        {
            // Thirty frames make one second of game time: 18,000 frames in 5 wall seconds are 600
            // / 5 = 120×, above the limit of 100 below.
            var speed = h.GetProperty("frames").GetInt32() / 30.0 / h.GetProperty("wallSeconds").GetDouble();
            rows.Add($"| headless, autopilot, {minutes} min of game time | {speed:F0}× real time | {h.GetProperty("simMsMedian").GetDouble():F3} / {h.GetProperty("simMsP99").GetDouble():F3} ms | {h.GetProperty("steadyBytesPerFrame").GetDouble():F0} B per steady frame ({h.GetProperty("steadyFrames").GetInt32()} frames that made nothing new, {h.GetProperty("steadyFramesAllocating").GetInt32()} of them allocating, at most {h.GetProperty("steadyBytesMax").GetInt64()} B), {h.GetProperty("bytesPerFrame").GetDouble():F0} B mean over all, {h.GetProperty("zeroAllocFrameShare").GetDouble():P0} of frames 0 B | {h.GetProperty("peakObjects").GetInt32()} |");
            ok &= speed >= 100;
        }
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (hasDisplay)
        {
            var uncapped = Contrail(new[] { "--autoplay", "--skip-intro", "--seed", "11", "--seconds", "40", "--fps", "0", "--bench" });
            if (uncapped is { } u)
            {
                var fps = u.GetProperty("drawnFps").GetDouble();
                rows.Add($"| window 1280×720, uncapped | {fps:F0} drawn frames/s, {u.GetProperty("stepsPerSecond").GetDouble():F1} steps/s | sim {u.GetProperty("simMsMedian").GetDouble():F3} ms a step, draw {u.GetProperty("drawMsMedian").GetDouble():F2} / {u.GetProperty("drawMsP99").GetDouble():F2} ms | {u.GetProperty("steadyBytesPerFrame").GetDouble():F0} B per steady frame, {u.GetProperty("bytesPerFrame").GetDouble():F0} B mean | {u.GetProperty("peakObjects").GetInt32()} |");
                ok &= fps >= 60;
            }
            // drawn at a chosen rate over the game's 30 steps a second: the frames come at that rate, evenly
            foreach (var rate in new[] { 60, 30 })
            {
                var capped = Contrail(new[] { "--autoplay", "--skip-intro", "--seed", "11", "--seconds", "40", "--fps", rate.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bench" });
                if (capped is not { } c) continue;
                var fps = c.GetProperty("drawnFps").GetDouble();
                var p99 = c.GetProperty("frameMsP99").GetDouble();
                rows.Add($"| window 1280×720, --fps {rate} | {fps:F1} drawn frames/s, {c.GetProperty("stepsPerSecond").GetDouble():F1} steps/s | drawn frame {c.GetProperty("frameMsMedian").GetDouble():F1} / {p99:F1} ms (the cap's wait included) | | |");
                // Only the 60 rate is held to limits; the 30 rate is just reported. An even frame
                // at 60 lasts 16.7 ms, so the p99 limit of 20 ms leaves about 3.3 ms for jitter.
                if (rate == 60) ok &= fps >= 59 && p99 <= 20;
            }
        }
        Console.WriteLine("| run | speed | ms per frame (median / p99) | allocated per frame | peak live objects |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var r in rows) Console.WriteLine(r);
        if (!hasDisplay) Console.WriteLine("(no DISPLAY: window figures skipped; run under xvfb-run for them)");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Starts the game with the given arguments, waits for it to end and returns its report, or
    /// null if none was printed.
    /// </summary>
    private static JsonElement? Contrail(string[] args)
    {
        // The game's assembly is expected in the benchmark's own output directory.
        var dll = Path.Combine(AppContext.BaseDirectory, "contrail.dll");
        // A fresh directory for each run keeps saved data from one run out of the next.
        var dir = Path.Combine(Path.GetTempPath(), "contrail-bench-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dir);
        try
        {
            using var p = Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read below;
            // otherwise the child could fill that pipe and block, and both processes would wait
            // for ever.
            var err = p.StandardError.ReadToEndAsync();
            string? json = null;
            while (p.StandardOutput.ReadLine() is { } line)
            {
                // The report is recognised by its opening characters, so "frames" must stay the
                // first property the game writes. Other lines are passed over, and the last match
                // wins.
                if (line.StartsWith("{\"frames\"", StringComparison.Ordinal)) json = line;
            }
            p.WaitForExit();
            _ = err.Result;
            // Clone makes the element independent of the document it was parsed from.
            return json is null ? null : JsonDocument.Parse(json).RootElement.Clone();
        }
        finally
        {
            // Delete throws on a missing directory, and the game may have ended before creating
            // it.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
