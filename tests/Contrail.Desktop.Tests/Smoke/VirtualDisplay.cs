using System.Diagnostics;

namespace Contrail.Desktop.Tests.Smoke;

/// <summary>An Xvfb server on a free display number, for the window smoke tests; stopped on dispose.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static bool Available => File.Exists("/usr/bin/Xvfb");

    /// <summary>
    /// Lets Xvfb choose a free display itself (-displayfd): it skips numbers in use and clears the lock
    /// files of servers that were killed, which a test picking numbers by hand would take for taken.
    /// </summary>
    public static VirtualDisplay Start(int width = 1280, int height = 720)
    {
        string? why = null;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var errors = p.StandardError.ReadToEndAsync();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out var n) && File.Exists($"/tmp/.X11-unix/X{n}"))
                return new VirtualDisplay(p, $":{n}");
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
            why = errors.IsCompleted ? errors.Result.Trim() : "no display number within 15 s";
        }
        throw new InvalidOperationException($"could not start Xvfb: {why}");
    }

    public void Dispose()
    {
        try
        {
            if (_server is { HasExited: false })
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server?.Dispose();
    }
}
