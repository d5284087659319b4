using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// Store pages and promoted-app links come from a remote sheet or the settings file. Only http and
/// https addresses leave the game; anything else is refused here (and again by the host's opener).
/// </summary>
public static class ExternalLinks
{
    /// <summary>Hands a web address to the system; false (and a log line) when it is refused or cannot be opened.</summary>
    public static bool Open(string? url)
    {
        // the parsed form goes out: a line break or space in a sheet's link arrives percent-encoded
        var address = WebAddress.Normalise(url);
        if (address is null)
        {
            Log.Info($"Not opened: {(string.IsNullOrEmpty(url) ? "an empty address" : WebAddress.ForLog(url))} is not an http or https address");
            return false;
        }
        return Application.OpenUrl(address);
    }
}
