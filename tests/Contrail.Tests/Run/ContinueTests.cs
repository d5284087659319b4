/*
 * Walks the aircraft through its one chance to go on after a hit. The first hit stops it and opens
 * the continue panel with a ring that runs down; ContinueClick starts a nine-second countdown that
 * resumes the run, while SkipClick, the empty ring or a further hit ends it with a parachute.
 * IsRewarded is cleared when the offer is made, and IsGameoverOneTime stays set until the game
 * over, so the two flags tell which stage was reached. All but one of the tests start with Hit.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class ContinueTests
{
    /// <summary>Starts play, flies a little, and hits the aircraft; returns the time of the hit's frame.</summary>
    private static double Hit(RunFixture f, int bonus = 4, int score = 7)
    {
        f.StartPlay();
        f.Seconds(1f);
        // Set after the flight, which may have earned points itself, so the hit sees exactly these
        // values.
        ScoreManager.bonusScore = bonus;
        f.Score.currentScore = score;
        f.Touch();
        f.Host.Step();
        return f.Now;
    }

    [Fact]
    public void The_first_hit_offers_the_continue_and_stops_the_aircraft()
    {
        using var f = RunFixture.Build();
        Hit(f);
        var aero = f.Aircraft!;
        Assert.True(f.ContinuePanel.ActiveSelf);
        Assert.False(aero.IsRewarded);
        Assert.True(aero.IsGameoverOneTime);
        Assert.Equal(0f, aero.speed);
        Assert.False(aero.IsWaterMissile);
        Assert.False(f.JoystickRoot.ActiveSelf);
        Assert.Equal(4, aero.tempBonusScore);
        Assert.Equal(4, PlayerPrefs.GetInt("tempBonusScore"));
        Assert.Equal(1f, f.Ring.FillAmount);
        Assert.Null(GameObject.Find("Threat"));
        Assert.Null(GameObject.Find("Parachute"));
        Assert.True(GameObject.Find("AeroPlane").Exists());
        // standing still earns nothing
        f.Seconds(5f);
        Assert.Equal(7, f.Score.currentScore);
    }

    [Fact]
    public void A_continue_counts_down_nine_seconds_and_resumes_with_the_score_and_the_bonus_of_the_hit()
    {
        using var f = RunFixture.Build();
        Hit(f);
        var aero = f.Aircraft!;
        f.Seconds(2f);
        // Zeroed so that the 4 checked below can only come from the value kept at the hit.
        ScoreManager.bonusScore = 0;
        aero.ContinueClick();
        var t = f.Now;
        Assert.Equal(4, ScoreManager.bonusScore);
        Assert.False(f.ContinuePanel.ActiveSelf);
        Assert.True(f.JoystickRoot.ActiveSelf);
        Assert.True(f.TimerParent.ActiveSelf);
        Assert.Equal("9", f.TimerText.Value);
        // Four whole seconds have passed, so 9 - 4 = 5; at 8.95 s eight have passed and 1 is left.
        f.RunUntilTime(t + 4.05);
        Assert.Equal("5", f.TimerText.Value);
        Assert.Equal(0f, aero.speed);
        f.RunUntilTime(t + 8.95);
        Assert.Equal("1", f.TimerText.Value);
        Assert.False(f.Run.IsInvoking("LaunchMissle"));
        f.RunUntilTime(t + 9.05);
        Assert.False(f.TimerParent.ActiveSelf);
        Assert.Equal("0", f.TimerText.Value);
        Assert.Equal(230f, aero.speed);
        Assert.Equal(7, f.Score.currentScore);
        Assert.Equal(4, ScoreManager.bonusScore);
        Assert.Equal(0, PlayerPrefs.GetInt("tempBonusScore"));
        Assert.True(f.Run.IsInvoking("LaunchMissle"));
        // the water launcher comes back one second into the resumed run
        f.RunUntilTime(t + 9.9);
        Assert.False(aero.IsWaterMissile);
        f.RunUntilTime(t + 10.1);
        Assert.True(aero.IsWaterMissile);
    }

    [Fact]
    public void An_unanswered_offer_ends_in_the_game_over_when_the_ring_runs_out_after_ten_seconds()
    {
        using var f = RunFixture.Build();
        var hit = Hit(f);
        var aero = f.Aircraft!;
        // A value other than the 4 of the hit, so that the restore can be seen.
        ScoreManager.bonusScore = 11;
        // Half full at 5.125 s and gone between 10.1 and 10.2 s fits a ring that drains over ten
        // seconds from about an eighth of a second after the hit.
        f.RunUntilTime(hit + 5.125);
        Assert.Equal(0.5f, f.Ring.FillAmount, 2);
        f.RunUntilTime(hit + 10.1);
        Assert.Null(GameObject.Find("Parachute"));
        Assert.True(f.ContinuePanel.ActiveSelf);
        f.RunUntilTime(hit + 10.2);
        Assert.NotNull(GameObject.Find("Parachute"));
        Assert.False(f.ContinuePanel.ActiveSelf);
        Assert.Equal(0f, f.Ring.FillAmount);
        // the skip restores the bonus of the hit
        Assert.Equal(4, ScoreManager.bonusScore);
        Assert.False(aero.IsGameoverOneTime);
    }

    [Fact]
    public void The_ring_stands_still_while_a_video_holds_the_time()
    {
        using var f = RunFixture.Build();
        Hit(f);
        f.Seconds(1f);
        var ring = f.Ring.FillAmount;
        Time.TimeScale = 0f;
        // Fifteen seconds would outlast the ten-second ring if it still ran; ContinueClick then
        // sets the time scale back to 1.
        f.Seconds(15f);
        Assert.Equal(ring, f.Ring.FillAmount);
        Assert.Null(GameObject.Find("Parachute"));
        f.Aircraft!.ContinueClick();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_an_ad_behaviour_the_continue_button_shows_the_notice_whose_button_ends_the_run()
    {
        using var f = RunFixture.Build();
        Hit(f);
        // The first click only opens the notice; the run ends when the notice's own button is
        // clicked.
        Assert.True(f.ContinueBtn.Click());
        Assert.True(f.VideoNotice.ActiveSelf);
        Assert.True(f.VideoNotBtn.CanBeClicked);
        Assert.Null(GameObject.Find("Parachute"));
        Assert.True(f.VideoNotBtn.Click());
        Assert.NotNull(GameObject.Find("Parachute"));
        Assert.False(f.ContinuePanel.ActiveSelf);
    }

    /// <summary>
    /// The first contact clears IsRewarded, and a later hit with it cleared is the game over, so
    /// the second contact of the same frame must be ignored. No parachute, no explosion and
    /// IsGameoverOneTime still set show that it was.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a scene without a continue panel still gets one offer, not an offer and a game over
    public void Two_contacts_in_one_frame_make_one_offer(bool withPanel)
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        if (!withPanel) f.Run.rewardAdsObject = null;
        var aero = f.Aircraft!;
        f.Touch("First");
        f.Touch("Second", "heli");
        f.Host.Step();
        Assert.False(aero.IsRewarded);
        Assert.True(aero.IsGameoverOneTime);
        Assert.Null(GameObject.Find("Parachute"));
        Assert.Equal(0, f.CountNamed("Explosion"));
        f.Seconds(1f);
        Assert.True(GameObject.Find("AeroPlane").Exists());
        Assert.Null(GameObject.Find("Parachute"));
    }

    [Fact]
    public void A_hit_in_the_resumed_run_is_the_game_over_at_once()
    {
        using var f = RunFixture.Build();
        Hit(f);
        var aero = f.Aircraft!;
        aero.ContinueClick();
        // Ten seconds outlast the nine-second countdown, so the aircraft is flying again with its
        // one offer spent.
        f.Seconds(10f);
        Assert.Equal(230f, aero.speed);
        f.Touch();
        f.Host.Step();
        Assert.NotNull(GameObject.Find("Parachute"));
        Assert.False(f.ContinuePanel.ActiveSelf);
    }

    [Fact]
    public void A_second_reward_does_not_resume_the_run_twice()
    {
        using var f = RunFixture.Build();
        Hit(f);
        var aero = f.Aircraft!;
        aero.ContinueClick();
        var t = f.Now;
        f.Seconds(1f);
        aero.ContinueClick();
        f.RunUntilTime(t + 9.05);
        Assert.Equal(0, f.CountNamed("Missile"));
        // one schedule: missiles at 0.2 s and 5.2 s into the resumed run and no more by 7.25 s
        f.RunUntilTime(t + 9.0 + 7.25);
        // A second resume one second later would launch at 1.2 s and 6.2 s as well, which would
        // make four.
        Assert.Equal(2, f.CountNamed("Missile(Clone)"));
    }

    [Fact]
    public void A_hit_during_the_resume_countdown_ends_the_run_and_the_countdown_does_not_bring_it_back()
    {
        using var f = RunFixture.Build();
        Hit(f);
        var aero = f.Aircraft!;
        aero.ContinueClick();
        f.Seconds(3f);
        // a boost moves the standing aircraft, so it can fly into something before the countdown ends
        f.Touch();
        f.Host.Step();
        var chute = GameObject.Find("Parachute");
        Assert.NotNull(chute);
        Assert.False(f.TimerParent.ActiveSelf);
        // Long enough for the nine-second countdown to have ended, had the hit not stopped it.
        f.Seconds(10f);
        Assert.True(chute.Exists());
        Assert.True(f.Score.stop, "the game-over tally is still running");
        Assert.False(f.Run.IsInvoking("LaunchMissle"));
        Assert.False(f.TimerParent.ActiveSelf);
    }

    [Fact]
    public void Skips_and_rewards_after_the_game_over_change_nothing()
    {
        using var f = RunFixture.Build();
        Hit(f);
        var aero = f.Aircraft!;
        aero.SkipClick();
        f.Host.Step();
        // Repeated both in the next frame and a second later, so calls that come early and late in
        // the game over are covered.
        aero.SkipClick();
        aero.ContinueClick();
        aero.UserGameOver();
        f.Seconds(1f);
        aero.SkipClick();
        aero.ContinueClick();
        f.Host.Step();
        // One of each, and a counter of 1, show that the game over ran once.
        Assert.Equal(1, f.CountNamed("Parachute"));
        Assert.Equal(1, f.CountNamed("Explosion"));
        Assert.False(f.TimerParent.ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("ADSCountVorlund"));
    }
}
