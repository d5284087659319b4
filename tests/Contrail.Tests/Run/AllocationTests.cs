using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class AllocationTests
{
    private static long Measure(RunFixture f, int frames)
    {
        f.Frames(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Flying_with_the_gauge_moving_and_the_alert_blinking_allocates_nothing_per_frame()
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        // no clones: those are made by the schedule, not by the frame
        f.Run.Stop_Invoke();
        f.Stick.Transform.LocalPosition = new Vector3(0.5f, 0.8f, 0f);
        AeroPlane.alertbool = true;
        // one whole boost first, so every call by name has been looked up once
        f.Run.BoosterDown();
        f.Seconds(13f);
        f.Run.BoosterDown();
        var bytes = Measure(f, 300);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void The_game_over_panel_allocates_nothing_per_frame_once_its_tallies_are_done()
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        f.Score.currentScore = 12;
        f.Aircraft!.IsRewarded = false;
        f.Touch();
        f.Host.Step();
        f.Seconds(8f);
        Assert.True(f.Score.stopover);
        var bytes = Measure(f, 300);
        Assert.Equal(0, bytes);
    }
}
