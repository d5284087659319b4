using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Contrail.Bench;

/// <summary>
/// Start-up against a bare window: each round starts, one after the other, a bare Raylib-cs window that presents one
/// cleared frame (bench/Contrail.BareWindow) and the game up to its first menu frame presented, each from its own
/// executable in its own build folder, the one the README's `dotnet run` starts; both are built the same way and
/// report the milliseconds from their process's start. Alternated in one run, so a loaded machine slows both alike.
/// `startup [rounds]`.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup needs a display: run it under xvfb-run");
            return 2;
        }
        if (BuildFolder("src/Contrail.Desktop", "contrail") is not { } gameExe || BuildFolder("bench/Contrail.BareWindow", "bare-window") is not { } bareExe)
        {
            Console.Error.WriteLine("startup: the game's or the bare window's build was not found beside the bench");
            return 2;
        }
        var bare = new List<double>();
        var game = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            if (Child(bareExe, Array.Empty<string>()) is { } b) bare.Add(b);
            var dir = Path.Combine(Path.GetTempPath(), "contrail-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                if (Child(gameExe, new[] { "--frames", "1", "--bench", "--data-dir", dir }) is { } g) game.Add(g);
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

    /// <summary>
    /// The executable a project's build left in its own output folder for the bench's configuration
    /// (bench/Contrail.Bench/bin/CONFIG/TFM/ → PROJECT/bin/CONFIG/TFM/NAME), or null.
    /// </summary>
    private static string? BuildFolder(string project, string name)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var config = here.Parent?.Name;
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Contrail.sln"))) continue;
            var exe = Path.Combine(dir.FullName, project, "bin", config ?? "Release", tfm, name);
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    private static double? Child(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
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
