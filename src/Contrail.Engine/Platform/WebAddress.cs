namespace Contrail.Engine;

/// <summary>The one check every outside address passes before it is fetched or opened.</summary>
public static class WebAddress
{
    /// <summary>True only for absolute http or https addresses with a host.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }

    /// <summary>An address as it may appear in the log: cut short and with control characters shown escaped.</summary>
    public static string ForLog(string? url) => url is null ? "(none)" : LogText.Safe(url, 200);

    /// <summary>
    /// The form in which an address leaves the game (to the browser, to the log): the parsed absolute
    /// address, in which spaces and line breaks are percent-encoded. Null when it is not a web address.
    /// </summary>
    public static string? Normalise(string? url) =>
        IsWebAddress(url) && Uri.TryCreate(url!.Trim(), UriKind.Absolute, out var uri) ? uri.AbsoluteUri : null;
}
