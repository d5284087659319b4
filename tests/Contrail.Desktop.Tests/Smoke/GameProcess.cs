/*
 * Starts the built game as a separate process and collects its exit code and output, and reads
 * facts about its screenshots through ImageMagick. Run is the usual way in: it calls Start, drains
 * both output streams and enforces a time limit. Start alone suits a caller that wants to handle
 * the running process itself.
 */
using System.Diagnostics;

namespace Contrail.Desktop.Tests.Smoke;

/// <summary>Starts the real executable (the contrail.dll built next to the tests) with a display or headless.</summary>
public static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "contrail.dll");

    /// <summary>
    /// Both output streams are redirected, so the caller has to read them, or the game can block on
    /// a full pipe. The caller also owns the returned process.
    /// </summary>
    public static Process Start(IEnumerable<string> args, string? display, string? workingDirectory = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Removed so that a Wayland session on the developer's machine cannot draw the window away
        // from the X display given here.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Null means no display at all: an inherited DISPLAY is taken away too.
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        // no sound card on test machines: the game must say so once and run silent
        psi.Environment["ALSA_CONFIG_PATH"] = "/nonexistent/alsa.conf";
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        if (environment is not null)
        {
            // Applied last, so a caller's values win over the display and sound settings above.
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        }
        return Process.Start(psi)!;
    }

    public static (int code, string stdout, string stderr) Run(IEnumerable<string> args, string? display, TimeSpan timeout, string? workingDirectory = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var p = Start(args, display, workingDirectory, environment);
        // Both reads start before the wait; otherwise a game that fills a pipe would never exit
        // and would run into the timeout.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            // Child processes are killed too, since one left alive could hold the error pipe open
            // and block the read of errTask.Result.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"contrail did not exit within {timeout.TotalSeconds} s: {errTask.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, outTask.Result, errTask.Result);
    }

    /// <summary>Width, height and number of distinct colours of a PNG, read with ImageMagick.</summary>
    public static (int w, int h, int colours) Inspect(string png)
    {
        var psi = new ProcessStartInfo("convert") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { png, "-format", "%w %h %k", "info:" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        // The format prints three numbers, so "1280 720 5000" becomes (1280, 720, 5000).
        var parts = text.Split(' ');
        return (int.Parse(parts[0]), int.Parse(parts[1]), int.Parse(parts[2]));
    }
}
