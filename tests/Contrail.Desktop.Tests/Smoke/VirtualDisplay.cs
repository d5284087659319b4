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

    public static VirtualDisplay Start(int width = 1280, int height = 720)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var n = Random.Shared.Next(90, 400);
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo("/usr/bin/Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited)
            {
                // a stale socket may be there before the server is: ready once the lock is the new server's
                if (File.Exists($"/tmp/.X11-unix/X{n}") && LockOwner(n) == p.Id) return new VirtualDisplay(p, $":{n}");
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
        }
        throw new InvalidOperationException("could not start Xvfb");
    }

    /// <summary>
    /// A display number is taken while the server named in its lock file lives. A server that was killed
    /// leaves its lock and socket behind; the next server on that number clears them itself.
    /// </summary>
    private static bool InUse(int n)
    {
        var owner = LockOwner(n);
        if (owner is null) return File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock");
        try
        {
            using var process = Process.GetProcessById(owner.Value);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static int? LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out var pid) ? pid : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
