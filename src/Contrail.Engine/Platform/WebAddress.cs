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

    /// <summary>An address as it may appear in the log: cut short and with control characters removed.</summary>
    public static string ForLog(string? url)
    {
        if (url is null) return "(none)";
        var s = url.Length > 200 ? url[..200] + "…" : url;
        return string.Create(s.Length, s, static (span, src) =>
        {
            for (var i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}
