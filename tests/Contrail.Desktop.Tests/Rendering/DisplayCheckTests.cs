/*
 * Checks when DisplayCheck.Problem reports a missing display, with a lookup function standing in
 * for the real environment.
 */
using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    public void A_window_is_only_attempted_with_a_display(string? display, string? wayland, bool ok)
    {
        // Null means no problem; the last row shows that empty and blank values count as unset.
        string? problem = DisplayCheck.Problem(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null);
        Assert.Equal(ok, problem == null);
        if (!ok)
        {
            Assert.Contains("--headless", problem);
            Assert.Contains("xvfb-run", problem);
        }
    }
}
