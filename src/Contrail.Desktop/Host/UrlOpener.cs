using System.Diagnostics;
using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>
/// Hands web addresses to the desktop. Only http and https are opened, and the address goes to
/// xdg-open (or the platform's opener) as one argument with no shell, so it can never become a command.
/// </summary>
public sealed class UrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!WebAddress.IsWebAddress(url))
        {
            Log.Info($"Refused to open an address that is not http or https: {WebAddress.ForLog(url)}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            Log.Info($"Opened {url}");
            return p is not null;
        }
        catch (Exception ex)
        {
            Log.Info($"Could not open {url}: {ex.Message}");
            return false;
        }
    }
}
