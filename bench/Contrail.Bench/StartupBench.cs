using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;

namespace Contrail.Bench;

/// <summary>
/// Start-up against a bare window: each round starts, one after the other, a bare Raylib-cs window that presents one
/// cleared frame, and the game up to its first menu frame presented; both report the milliseconds from their
/// process's start. Alternated in one run, so a loaded machine slows both alike. `startup [rounds]`.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "bare") return BareWindow();
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup needs a display: run it under xvfb-run");
            return 2;
        }
        var bare = new List<double>();
        var game = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            if (Child(Path.Combine(AppContext.BaseDirectory, "Contrail.Bench.dll"), new[] { "startup", "bare" }) is { } b) bare.Add(b);
            var dir = Path.Combine(Path.GetTempPath(), "contrail-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                if (Child(Path.Combine(AppContext.BaseDirectory, "contrail.dll"), new[] { "--frames", "1", "--bench", "--data-dir", dir }) is { } g) game.Add(g);
            }
            finally
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
            }
        }
        if (bare.Count == 0 || game.Count == 0)
        {
            Console.Error.WriteLine("no start-up figure came back");
            return 1;
        }
        var ratio = Median(game) / Median(bare);
        Console.WriteLine("| start-up to the first frame presented | median (min–max) of " + rounds + " |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| bare Raylib-cs window | {Median(bare):F0} ms ({bare.Min():F0}–{bare.Max():F0}) |");
        Console.WriteLine($"| the game's first menu frame | {Median(game):F0} ms ({game.Min():F0}–{game.Max():F0}) |");
        Console.WriteLine($"| ratio | {ratio:F2}× |");
        return ratio <= 2.0 ? 0 : 1;
    }

    /// <summary>The bare window: open, present one cleared frame, report, close.</summary>
    private static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        using var self = Process.GetCurrentProcess();
        var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"startupMs\": {ms:F0}}}"));
        return 0;
    }

    private static double? Child(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        double? ms = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith('{') || !line.Contains("\"startupMs\"", StringComparison.Ordinal)) continue;
            ms = JsonDocument.Parse(line).RootElement.GetProperty("startupMs").GetDouble();
        }
        p.WaitForExit();
        _ = err.Result;
        return ms;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        var n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
