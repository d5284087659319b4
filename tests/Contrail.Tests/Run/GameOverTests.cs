/*
 * Follows a run from a final hit through its timed aftermath to the retry. A test starts play,
 * clears the continue flag, queues a contact and steps once; later checks are timed from that
 * frame. The aircraft is replaced on a restart, so tests keep a reference to the old one when they
 * need to compare. The interstitial count lives in the preferences and outlasts both the aircraft
 * and the fixture, while scores and one-time flags start afresh.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class GameOverTests
{
    /// <summary>A hit with no continue left; returns the time of the hit's frame.</summary>
    private static double GameOver(RunFixture f)
    {
        // Must be cleared before the step that handles the contact: with the flag still set, the
        // same hit opens the continue panel instead, as the end of the retry test shows.
        f.Aircraft!.IsRewarded = false;
        f.Touch();
        f.Host.Step();
        return f.Now;
    }

    [Fact]
    public void The_game_over_runs_its_timeline_explosion_parachute_panel_and_tallies()
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        f.Seconds(1f);
        var plane = f.Run.Plane!;
        // Read before the hit, because the aircraft is destroyed about 0.2 s afterwards and the
        // parachute must appear within 10 units of this point.
        var at = plane.Transform.Position;
        var t = GameOver(f);

        Assert.Equal(1, f.CountNamed("Explosion(Clone)"));
        var chute = GameObject.Find("Parachute");
        Assert.NotNull(chute);
        Assert.Same(chute, GamePlay.sParachute);
        Assert.Equal(f.ParachuteTemplate.Transform.Rotation, chute!.Transform.Rotation);
        Assert.InRange(Vector3.Distance(at, chute.Transform.Position), 0f, 10f);
        Assert.False(f.BoosterImg.Enabled);
        Assert.False(f.BoosterBtn.Enabled);
        Assert.False(f.JoystickRoot.ActiveSelf);
        Assert.False(f.AlertImage.Enabled);
        Assert.Equal(6000f, f.Camera.FarClipPlane);
        Assert.Equal(1f, Time.TimeScale);

        // Each event is bracketed by a check just before and just after it, so the test doesn't
        // depend on the exact frame. Here the aircraft goes between 0.15 and 0.25 s, and the
        // camera has moved to the parachute by the later check.
        f.RunUntilTime(t + 0.15);
        Assert.True(plane.Exists());
        Assert.Same(plane.Transform, f.Follow.target);
        f.RunUntilTime(t + 0.25);
        Assert.False(plane.Exists());
        Assert.Same(chute.Transform, f.Follow.target);
        Assert.Equal(80f, f.Follow.distance);

        f.RunUntilTime(t + 2.9);
        Assert.False(f.GameOverMenu.ActiveSelf);
        Assert.False(f.Score.stop);
        // The panel and Score.stop arrive together at about 3 s, whereas stopover follows
        // separately, between 4.45 and 4.7 s.
        f.RunUntilTime(t + 3.1);
        Assert.True(f.GameOverMenu.ActiveSelf);
        Assert.False(f.GamePlayMenu.ActiveSelf);
        Assert.Equal(2, MenuStateManager.MenuState);
        Assert.True(f.Score.stop);
        Assert.False(f.Score.stopover);
        f.RunUntilTime(t + 4.45);
        Assert.False(f.Score.stopover);
        f.RunUntilTime(t + 4.7);
        Assert.True(f.Score.stopover);

        // the parachute hangs once it is down to 150
        f.Seconds(60f);
        Assert.True(chute.Transform.Position.Y >= 149f);
    }

    [Fact]
    public void Two_contacts_in_one_frame_at_the_game_over_make_one_explosion_and_one_parachute()
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        f.Aircraft!.IsRewarded = false;
        // All three contacts are queued before the single step, so they compete within one frame
        // despite their different names and tags. The second that follows gives a late duplicate
        // time to appear.
        f.Touch("First");
        f.Touch("Second", "heli");
        f.Touch("Third", "Untagged", 30f);
        f.Host.Step();
        f.Seconds(1f);
        Assert.Equal(1, f.CountNamed("Parachute"));
        Assert.Equal(1, f.CountNamed("Explosion(Clone)"));
    }

    [Fact]
    public void Every_game_over_counts_towards_the_next_interstitial_and_the_count_survives_a_relaunch()
    {
        // Declared outside the inner block so that the folder outlives the fixture: the fixture is
        // disposed first, then a new store reads the same folder as a relaunch would.
        using var folder = new TempFolder();
        using (var f = RunFixture.Build(new RunFixture.Options { DataDir = folder.Path }))
        {
            f.StartPlay();
            var first = f.Aircraft!;
            GameOver(f);
            Assert.Equal(1, PlayerPrefs.GetInt("ADSCountVorlund"));
            Assert.False(first.IsAdsOneTime);
            // A direct second call on the same aircraft leaves the count at 1, since IsAdsOneTime
            // was cleared by the first. The new aircraft after ReStart has the flag set again, so
            // its game over brings the count to 2.
            first.UserGameOver();
            Assert.Equal(1, PlayerPrefs.GetInt("ADSCountVorlund"));
            f.Seconds(5f);
            f.Run.ReStart();
            f.Frames(2);
            GameOver(f);
            // no ad behaviour in this scene, so nothing resets the count
            Assert.Equal(2, PlayerPrefs.GetInt("ADSCountVorlund"));
        }
        var relaunched = new PreferenceStore(folder.Path);
        Assert.Equal(2, relaunched.GetInt("ADSCountVorlund"));
    }

    [Fact]
    public void Destroying_the_aircraft_drops_its_water_launcher_re_arm()
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        var aero = f.Aircraft!;
        GameOver(f);
        // The call is still pending one frame after the hit, but the aircraft is gone about 0.2 s
        // later. If the call outlived it, IsWaterMissile would change or an exception would be
        // counted during the 4 s.
        Assert.True(aero.IsInvoking("OnHandleWaterMissile"));
        f.Seconds(4f);
        Assert.False(aero.IsWaterMissile);
        Assert.Equal(0, f.Rt.ExceptionCount);
    }

    [Fact]
    public void The_retry_brings_a_new_aircraft_at_a_spawn_point_with_everything_fresh()
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        // Four seconds are enough to earn a point, which comes just past 3 s, and the bonus is set
        // to 3, so the zeros checked after the retry prove a real reset.
        f.Seconds(4f);
        ScoreManager.bonusScore = 3;
        var old = f.Run.Plane!;
        GameOver(f);
        f.Seconds(6f);
        Assert.True(f.Score.stop);
        f.Run.ReStart();
        f.Host.Step();
        var plane = f.Run.Plane!;
        Assert.NotSame(old, plane);
        Assert.Equal("AeroPlane", plane.Name);
        Assert.Same(plane, GamePlay.GlobalAeroPlane);
        Assert.Contains(plane.Transform.Position, new[] { f.SpawnPoints[0].Position, f.SpawnPoints[1].Position });
        Assert.Equal(0, f.Score.currentScore);
        Assert.Equal(0, ScoreManager.bonusScore);
        Assert.False(f.Score.stop);
        Assert.True(f.JoystickRoot.ActiveSelf);
        Assert.True(f.BoosterImg.Enabled);
        Assert.True(cameramanager.gamemainstart);
        Assert.Null(GameObject.Find("Parachute"));
        Assert.True(f.Run.IsInvoking("LaunchMissle"));
        var aero = f.Aircraft!;
        Assert.True(aero.IsRewarded && aero.IsGameoverOneTime && aero.IsAdsOneTime);
        f.Seconds(0.5f);
        Assert.Same(plane.Transform, f.Follow.target);
        // The game over had pulled the camera to distance 80 from the parachute; the new aircraft
        // must get 125 back.
        Assert.Equal(125f, f.Follow.distance);
        // the continue panel now answers for the new aircraft: its next hit is an offer again
        f.Touch();
        f.Host.Step();
        Assert.True(f.ContinuePanel.ActiveSelf);
        Assert.True(f.SkipBtn.Click());
        Assert.Equal(1, f.CountNamed("Parachute"));
        // Holds if the aircraft is already destroyed or its one-time flag is cleared. Right after
        // the click the object may still exist, because destruction comes a moment after the game
        // over.
        Assert.False(plane.Exists() && f.Aircraft!.IsGameoverOneTime);
    }
}
