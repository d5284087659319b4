/*
 * Checks which strings count as web addresses and that the desktop opener turns the others away.
 * The scheme is matched without regard to case, and null or empty text gives false instead of an
 * exception.
 */
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Host;

public class WebAddressTests
{
    [Theory]
    [InlineData("https://example.com/game", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/x?y=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("ftp://example.com", false)]
    public void Only_http_and_https_addresses_are_opened(string? url, bool expected)
    {
        Assert.Equal(expected, WebAddress.IsWebAddress(url));
    }

    [Fact]
    public void The_opener_refuses_other_schemes_without_starting_anything()
    {
        // The program is a harmless one that normally starts, so false comes from the address
        // check and not from a failed start.
        var opener = new Contrail.Desktop.Host.UrlOpener(_ => { }, "/bin/true");
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.False(opener.Open("; rm -rf /"));
    }
}
