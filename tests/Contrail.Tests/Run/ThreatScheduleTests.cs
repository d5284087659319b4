/*
 * Checks when threats are spawned, where they appear and how a hit ends the schedule. Tests take
 * the moment the intro is skipped as time zero, run the clock to chosen offsets and count live
 * objects by clone name or tag. A hit must both cancel the pending calls and remove the threats
 * already in the scene, whether it leads to an offer or to the game over.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class ThreatScheduleTests
{
    /// <summary>
    /// The scheduled calls of the run controller that must stop on a hit. Both cancel tests loop
    /// over this list, so a spawner left out of it goes unchecked there.
    /// </summary>
    private static readonly string[] Names =
    {
        "LaunchMissle", "SpawHelicopter", "SpawHelicopterfollow", "LaunchMisslefast", "Miss11", "Miss33",
    };

    /// <summary>
    /// Compares whole names, so "HelicopterGreen(Clone)" doesn't count
    /// "HelicopterGreenfollow(Clone)", and skips objects already marked for destruction.
    /// </summary>
    private static int CountExact(RunFixture f, string name)
    {
        var n = 0;
        foreach (var go in f.Rt.Objects)
        {
            if (go.Name == name && !go.PendingDestroy) n++;
        }
        return n;
    }

    /// <summary>Starts play and returns the moment the threat schedule was started.</summary>
    private static double Begin(RunFixture f)
    {
        // The step comes first so that the scene is running when the intro is skipped. No frame
        // passes between reading the time and starting the schedule, so offsets from it are exact.
        f.Host.Step();
        var t0 = f.Now;
        GamePlay.SkipIntroForTesting();
        return t0;
    }

    /// <summary>
    /// For the first row the counts are 0 at 0.15 s, 1 at 0.25, 1 at 5.15 and 2 at 5.25. The margin
    /// of 0.05 s is longer than a 30th of a second, so a frame always falls inside it. Miss11 is
    /// last counted at 26.05 s, before the extra clone at 30 s.
    /// </summary>
    [Theory]
    [InlineData("Missile(Clone)", 0.2, 5.0, 1)]
    [InlineData("MissileFast(Clone)", 5.0, 4.0, 1)]
    [InlineData("HelicopterGreen(Clone)", 2.0, 4.0, 1)]
    [InlineData("Helicopterblack1(Clone)", 2.0, 4.0, 1)]
    [InlineData("Miss33(Clone)", 30.0, 8.0, 1)]
    [InlineData("Miss11(Clone)", 20.0, 6.0, 1)] // "Miss33" clones one more of these at 30 s
    public void Each_spawner_starts_at_its_time_and_repeats_at_its_period(string clone, double first, double period, int perCall)
    {
        using var f = RunFixture.Build();
        var t0 = Begin(f);
        f.RunUntilTime(t0 + first - 0.05);
        Assert.Equal(0, CountExact(f, clone));
        f.RunUntilTime(t0 + first + 0.05);
        Assert.Equal(perCall, CountExact(f, clone));
        f.RunUntilTime(t0 + first + period - 0.05);
        Assert.Equal(perCall, CountExact(f, clone));
        f.RunUntilTime(t0 + first + period + 0.05);
        Assert.Equal(2 * perCall, CountExact(f, clone));
    }

    [Fact]
    public void The_follow_helicopter_comes_once_and_the_salvos_place_their_missiles_behind_the_aircraft()
    {
        using var f = RunFixture.Build();
        var t0 = Begin(f);
        f.RunUntilTime(t0 + 1.9);
        Assert.Equal(0, CountExact(f, "HelicopterGreenfollow(Clone)") + CountExact(f, "Helicopterblackfollow(Clone)"));
        f.RunUntilTime(t0 + 20.01);
        var plane = f.Run.Plane!.Transform;
        // Either colour may come, so the two counts are added and must total one. The same sum at
        // 40 s shows that this spawn doesn't repeat.
        Assert.Equal(1, CountExact(f, "HelicopterGreenfollow(Clone)") + CountExact(f, "Helicopterblackfollow(Clone)"));
        GameObject? miss22 = null;
        foreach (var go in f.Rt.Objects)
        {
            if (go.Name == "Miss22(Clone)") miss22 = go;
        }
        Assert.NotNull(miss22);
        // p + 15 r - 180 f, taken at the moment of the spawn (the aircraft moved 230/30 since at most)
        var expected = plane.Position + 15f * plane.Right - 180f * plane.Forward;
        Assert.InRange(Vector3.Distance(expected, miss22!.Transform.Position), 0f, 8f);
        Assert.Equal(1, CountExact(f, "Miss11(Clone)"));
        f.RunUntilTime(t0 + 40.0);
        Assert.Equal(1, CountExact(f, "HelicopterGreenfollow(Clone)") + CountExact(f, "Helicopterblackfollow(Clone)"));
    }

    [Fact]
    public void Helicopters_never_appear_below_220()
    {
        using var f = RunFixture.Build(new RunFixture.Options { PlaneStart = new Vector3(0f, 100f, 0f) });
        var t0 = Begin(f);
        // the floor lifts the aircraft to 220 at once, so both helicopters come out at 350 or higher
        f.RunUntilTime(t0 + 2.05);
        foreach (var go in f.Rt.Objects)
        {
            if (go.CompareTag("heli")) Assert.True(go.Transform.Position.Y >= 220f, $"{go.Name} at {go.Transform.Position.Y}");
        }
        // Guards the loop above, which would pass without checking anything if no helicopter had
        // appeared.
        Assert.Equal(1, CountExact(f, "HelicopterGreen(Clone)"));
    }

    [Fact]
    public void The_hit_cancels_the_schedule_at_once_and_clears_every_threat()
    {
        using var f = RunFixture.Build();
        var t0 = Begin(f);
        // By 6 s missiles and helicopters have both been spawned, so the zero counts later show a
        // real clearing.
        f.RunUntilTime(t0 + 6.0);
        Assert.True(f.Rt.CountWithTag("Missle") > 0);
        Assert.True(f.Rt.CountWithTag("heli") > 0);
        f.Touch();
        f.Host.Step();
        foreach (var name in Names) Assert.False(f.Run.IsInvoking(name), name);
        // The calls are cancelled within the frame of the hit, but the threats are only required
        // to be gone one step later.
        f.Host.Step();
        Assert.Equal(0, f.Rt.CountWithTag("Missle"));
        Assert.Equal(0, f.Rt.CountWithTag("heli"));
        f.Seconds(8f);
        Assert.Equal(0, f.Rt.CountWithTag("Missle"));
    }

    [Fact]
    public void The_game_over_asks_for_the_cancel_and_the_run_controller_acts_on_it()
    {
        using var f = RunFixture.Build();
        var t0 = Begin(f);
        f.RunUntilTime(t0 + 1.0);
        f.Aircraft!.IsRewarded = false;
        f.Touch();
        // the contact comes in the physics step, before the run controller's frame, which cancels at once
        f.Host.Step();
        Assert.NotNull(GameObject.Find("Parachute"));
        // Already false after the one step: the request has been used up, so it can't cancel the
        // schedule of a later run.
        Assert.False(AeroPlane.stopinvoke);
        foreach (var name in Names) Assert.False(f.Run.IsInvoking(name), name);
        // Ten seconds cover two periods of the standard missile, so a spawner that was still
        // running would show.
        f.Seconds(10f);
        Assert.Equal(0, f.Rt.CountWithTag("Missle"));
        Assert.Equal(0, f.Rt.CountWithTag("heli"));
    }
}
