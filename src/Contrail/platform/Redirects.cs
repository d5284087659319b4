using System.Net.Http;

namespace Contrail.Platform;

/// <summary>
/// The checks on each redirect of a request, which is followed by hand: at most five hops, each to an
/// http or https address, and never from https down to http.
/// </summary>
internal static class Redirects
{
    public const int MaxHops = 5;

    public static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    /// <summary>The next address, or false with the reason the redirect is not followed.</summary>
    public static bool TryFollow(Uri from, HttpResponseMessage response, int hopsSoFar, out Uri next, out string refused)
    {
        next = from;
        var code = (int)response.StatusCode;
        if (hopsSoFar >= MaxHops)
        {
            refused = $"more than {MaxHops} redirects";
            return false;
        }
        // the raw header: an address .NET would not parse must still be named and refused, not thrown
        var location = response.Headers.NonValidated.TryGetValues("Location", out var values) ? values.ToString() : "";
        if (string.IsNullOrWhiteSpace(location))
        {
            refused = $"HTTP {code} redirect without a Location";
            return false;
        }
        if (!Uri.TryCreate(from, location.Trim(), out var target))
        {
            refused = $"redirected to an address that does not parse: {location}";
            return false;
        }
        if (target.Scheme != Uri.UriSchemeHttp && target.Scheme != Uri.UriSchemeHttps)
        {
            refused = $"redirected to a {target.Scheme}: address; only http and https are followed";
            return false;
        }
        if (from.Scheme == Uri.UriSchemeHttps && target.Scheme == Uri.UriSchemeHttp)
        {
            refused = $"redirected from https down to http ({target.AbsoluteUri})";
            return false;
        }
        next = target;
        refused = "";
        return true;
    }
}
