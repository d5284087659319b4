/*
 * Checks that StaticReset.All restores declared start values: the screenshot counter returns from
 * 9 to 1, not 0, and the event name to empty, not null.
 */
namespace Contrail.Tests.Support;

public class StaticResetTests
{
    [Fact]
    public void Statics_come_back_to_their_initial_values_not_just_to_zero()
    {
        imagecapture.numScreenshot = 9;
        AnalyticsManager.currentEvent = "held";
        StaticReset.All();
        Assert.Equal(1, imagecapture.numScreenshot);
        Assert.Equal("", AnalyticsManager.currentEvent);
        Assert.NotNull(AnalyticEventParamNames.SessionCount);
    }
}
