using System.ComponentModel;
using System.Diagnostics;
using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>
/// Hands web addresses to the desktop. Only http and https are opened, in their parsed form (a line
/// break in a sheet's link arrives as %0A), as one argument of xdg-open (or the platform's opener): the
/// address is never parsed by a shell, so it can never become a command. The opener's output goes to
/// /dev/null, not into pipes the game would have to keep open: a browser it starts may write for as
/// long as it runs, after the game has quit too. The opener giving up (a non-zero exit) is reported to
/// the game on the main thread.
/// </summary>
public sealed class UrlOpener : IUrlOpener
{
    // "$1" is expanded as one word and never parsed: the shell only sends the output to /dev/null
    private const string NoOutput = "exec \"$0\" \"$1\" </dev/null >/dev/null 2>&1";

    private readonly Action<Action> _post;
    private readonly string _program;

    /// <param name="post">Runs an action on the main thread (a failure found after the start is reported there).</param>
    /// <param name="program">The opener to run; the platform's by default.</param>
    public UrlOpener(Action<Action> post, string? program = null)
    {
        _post = post;
        _program = program ?? (OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public bool Open(string url)
    {
        var address = WebAddress.Normalise(url);
        if (address is null)
        {
            Log.Info($"Refused to open an address that is not http or https: {WebAddress.ForLog(url)}");
            return false;
        }
        var shown = WebAddress.ForLog(address);
        var program = OperatingSystem.IsWindows() ? _program : Find(_program);
        if (program is null)
        {
            Log.Info($"Could not open {shown}: {_program} is not installed");
            return false;
        }
        Process? process;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                psi.FileName = program;
                psi.ArgumentList.Add(address);
            }
            else
            {
                psi.FileName = "/bin/sh";
                psi.ArgumentList.Add("-c");
                psi.ArgumentList.Add(NoOutput);
                psi.ArgumentList.Add(program);
                psi.ArgumentList.Add(address);
            }
            process = Process.Start(psi);
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info($"Could not open {shown}: {LogText.Safe(ex.Message)}");
            return false;
        }
        if (process is null)
        {
            Log.Info($"Could not open {shown}: {_program} did not start");
            return false;
        }
        Log.Info($"Opened {shown}");
        _ = Watch(process, address, shown);
        return true;
    }

    private async Task Watch(Process process, string address, string shown)
    {
        int code;
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            code = process.ExitCode;
        }
        if (code == 0) return;
        var name = Path.GetFileName(_program);
        _post(() =>
        {
            Log.Info($"Could not open {shown}: {name} exited with code {code}");
            Application.ReportOpenUrlFailed(address);
        });
    }

    /// <summary>The program's full path: as given when it holds a slash, else the first match on PATH; null when none.</summary>
    private static string? Find(string program)
    {
        if (program.Contains('/')) return IsExecutable(program) ? program : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        return (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
    }
}
