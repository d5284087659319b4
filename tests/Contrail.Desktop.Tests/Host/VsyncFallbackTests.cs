using Contrail.Desktop.Host;

namespace Contrail.Desktop.Tests.Host;

public class VsyncFallbackTests
{
    /// <summary>Frame intervals as a display with working vsync gives them, as one without, and as a slow machine's.</summary>
    [Theory]
    [InlineData(60, 1.0 / 60.0, false)]   // vsync holds: every frame a refresh
    [InlineData(60, 1.0 / 30.0, false)]   // vsync holds on a slow machine: every other refresh
    [InlineData(60, 1.0 / 45.0, false)]   // slower than the display without vsync: nothing to cap
    [InlineData(60, 1.0 / 150.0, true)]   // a virtual display: frames as fast as the renderer goes
    [InlineData(144, 1.0 / 144.0, false)]
    [InlineData(144, 1.0 / 400.0, true)]
    [InlineData(0, 1.0 / 200.0, true)]    // refresh rate unknown: taken as 60
    public void Caps_only_when_frames_come_faster_than_the_display_refreshes(int refresh, double interval, bool caps)
    {
        var probe = new VsyncFallback(refresh);
        var capped = false;
        // start-up stalls first, then the steady frames
        for (var i = 0; i < 10; i++) capped |= probe.Add(0.002);
        for (var i = 0; i < 200; i++) capped |= probe.Add(interval);
        Assert.Equal(caps, capped);
        Assert.Equal(caps, probe.Capped);
        Assert.Equal(refresh > 0 ? refresh : 60, probe.RefreshRate);
    }

    [Fact]
    public void A_few_quick_frames_among_steady_ones_do_not_cap()
    {
        var probe = new VsyncFallback(60, warmupFrames: 0);
        var capped = false;
        for (var i = 0; i < 300; i++) capped |= probe.Add(i % 4 == 0 ? 0.004 : 1.0 / 60.0);
        Assert.False(capped);
    }
}
