using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class SurvivalScoreTests
{
    // 1/16 s frames add up to exactly 3 s in 48 frames, so the threshold itself can be hit
    private const float Frame = 0.0625f;

    [Theory]
    [InlineData(47, 0)]
    [InlineData(48, 0)] // exactly 3.0 s: no point yet
    [InlineData(49, 1)] // the first frame past 3 s
    [InlineData(97, 1)] // the remainder above 3 s was dropped at the point, so 3.0625 + 3.0 is not enough
    [InlineData(98, 2)]
    public void A_point_comes_on_the_first_frame_past_three_seconds(int frames, int points)
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        f.Run.scoreadd = 0f;
        for (var i = 0; i < frames; i++) f.Rt.Frame(Frame);
        Assert.Equal(points, f.Score.currentScore);
    }

    [Fact]
    public void A_standing_aircraft_earns_nothing_and_loses_its_partial_time()
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        f.Seconds(2f);
        Assert.True(f.Run.scoreadd > 1.9f);
        f.Aircraft!.speed = 0f;
        f.Host.Step();
        Assert.Equal(0f, f.Run.scoreadd);
        f.Seconds(10f);
        Assert.Equal(0, f.Score.currentScore);
        Assert.Equal("0", f.Score.gameStateCurrentScoreString!.Value);
    }
}
