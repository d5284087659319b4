/*
 * Plays runs up to a crash with the house ad service attached and checks what the ad script makes
 * of each outcome. World joins a RunFixture, in-memory services and the script. A test starts
 * play, calls Hit to bring up the continue panel, presses Skip or Continue and then steps frames
 * or seconds. TimeScale and AudioListener.Pause are static and are checked beside the card,
 * because an open card stops both until it closes.
 */
using Contrail.Engine;
using Contrail.Platform;
using Contrail.Tests.Support;

namespace Contrail.Tests.Services;

/// <summary>The ad behaviour in a run: the interstitial cadence at game overs and the rewarded continue.</summary>
public class AdRunTests
{
    private sealed class World : IDisposable
    {
        public World(GameSettings? settings = null)
        {
            F = RunFixture.Build();
            Settings = settings ?? new GameSettings { AdLoadSeconds = 0.1f, RewardedVideoSeconds = 2f };
            Services = PlatformServices.CreateInMemory(F.Rt, Settings);
            // Set before the script is added, so the services are in place when the component
            // first runs.
            PlatformServices.Current = Services;
            Ads = (HouseAdService)Services.Ads;
            using (F.Rt.BeginBuild())
            {
                Script = new GameObject("Ads").AddComponent<GoogleMobileAdsDemoScript>();
                Script.videoNotAvailable = F.VideoNotice;
            }
            // Counts ads that were really shown, not requests to show one.
            Ads.InterstitialAdShowSucceeded += () => Interstitials++;
        }

        public RunFixture F { get; }

        public GameSettings Settings { get; }

        public PlatformServices Services { get; }

        public HouseAdService Ads { get; }

        public GoogleMobileAdsDemoScript Script { get; }

        public int Interstitials;

        /// <summary>
        /// Needs a run in play. The check at the end stops the test here if the panel did not open,
        /// instead of letting a later click fail for a less clear reason.
        /// </summary>
        public void Hit()
        {
            F.Touch();
            F.Frames(2);
            Assert.True(F.ContinuePanel.ActiveSelf);
        }

        public void Dispose()
        {
            AudioListener.Pause = false;
            F.Dispose();
        }
    }

    /// <summary>
    /// The stored count goes up at each game over and returns to 0 when an ad shows. With adsCount
    /// 2 the first game over makes it 1 and shows nothing, the second reaches 2 and shows one, and
    /// the third and fourth repeat that. Both 1 and 0 give an ad every time.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { false, true, false, true })]
    [InlineData(1, new[] { true, true, true, true })]
    [InlineData(0, new[] { true, true, true, true })]
    public void An_interstitial_follows_every_adsCount_th_game_over(int adsCount, bool[] expected)
    {
        using var w = new World();
        w.F.StartPlay();
        w.Script.adsCount = adsCount;
        var shown = new List<bool>();
        for (var gameOver = 1; gameOver <= 4; gameOver++)
        {
            if (gameOver > 1)
            {
                w.F.Run.ReStart();
                w.F.Frames(3);
            }
            // Ads load in 0.1 seconds here, so half a second leaves them time to be ready before
            // the crash.
            w.F.Seconds(0.5f);
            var before = w.Interstitials;
            w.Hit();
            w.F.SkipBtn.Click();
            w.F.Frames(2);
            var showed = w.Interstitials > before;
            shown.Add(showed);
            Assert.Equal(showed, w.Ads.Showing == AdCard.Interstitial);
            Assert.Equal(showed ? 0f : 1f, Time.TimeScale);
            Assert.Equal(showed, AudioListener.Pause);
            if (showed)
            {
                w.Ads.CloseCard();
                w.F.Frames(1);
                Assert.Equal(1f, Time.TimeScale);
                Assert.False(AudioListener.Pause);
            }
        }
        Assert.Equal(expected, shown);
        // Each case ends its fourth game over on an ad, so the count is back at 0.
        Assert.Equal(0, PlayerPrefs.GetInt("ADSCountVorlund"));
    }

    /// <summary>
    /// No second launch is made; the check is that the count sits in PlayerPrefs, where the next
    /// launch can read it.
    /// </summary>
    [Fact]
    public void The_game_over_count_carries_over_to_the_next_launch()
    {
        using var w = new World();
        w.F.StartPlay();
        w.F.Seconds(0.5f);
        w.Hit();
        w.F.SkipBtn.Click();
        w.F.Frames(2);
        Assert.Equal(1, PlayerPrefs.GetInt("ADSCountVorlund"));
        Assert.Equal(0, w.Interstitials);
        Assert.True(w.Ads.BannerVisible);
    }

    [Fact]
    public void A_video_watched_to_its_reward_continues_the_run_and_holds_the_ring_meanwhile()
    {
        using var w = new World();
        w.F.StartPlay();
        w.F.Seconds(1f);
        w.Hit();
        w.F.Seconds(1f);
        w.F.ContinueBtn.Click();
        w.F.Frames(1);
        Assert.Equal(AdCard.Rewarded, w.Ads.Showing);
        Assert.Equal(0f, Time.TimeScale);
        // Read once the card is up and compared exactly after 1.5 seconds, so the countdown may
        // not move at all under the video.
        var ring = w.F.Ring.FillAmount;
        w.F.Seconds(1.5f);
        Assert.Equal(ring, w.F.Ring.FillAmount);
        Assert.True(AudioListener.Pause);

        // One frame, 1.5 and 0.7 seconds come to about 2.2, just past the two-second video.
        w.F.Seconds(0.7f);
        Assert.Equal(AdCard.None, w.Ads.Showing);
        Assert.False(w.F.ContinuePanel.ActiveSelf);
        Assert.True(w.F.TimerParent.ActiveSelf); // the resume countdown runs
        Assert.Equal(0, w.F.CountNamed("Parachute"));
        // The reward has been used up, so a later video cannot inherit it.
        Assert.False(w.Script.isRewardedComplete);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        // Long enough for the resume countdown to finish; the plane flies again and no late game
        // over follows.
        w.F.Seconds(9.5f);
        Assert.True(w.F.Aircraft!.speed > 0f);
        Assert.Equal(0, w.F.CountNamed("Parachute"));
    }

    [Fact]
    public void A_video_closed_before_its_reward_ends_the_run_once_and_the_next_video_starts_clean()
    {
        using var w = new World();
        w.F.StartPlay();
        w.F.Seconds(1f);
        w.Hit();
        w.F.ContinueBtn.Click();
        // Half of the two-second video, so closing the card now comes before the reward.
        w.F.Seconds(1f);
        w.Ads.CloseCard();
        w.F.Frames(2);
        Assert.Equal(1, w.F.CountNamed("Parachute"));
        Assert.False(w.F.TimerParent.ActiveSelf);
        Assert.False(w.Script.isRewardedComplete);
        Assert.Equal(1f, Time.TimeScale);

        // the next run: this time the video plays out
        w.F.Run.ReStart();
        w.F.Frames(3);
        w.F.Seconds(1f);
        w.Hit();
        w.F.ContinueBtn.Click();
        w.F.Seconds(2.3f);
        Assert.True(w.F.TimerParent.ActiveSelf);
        Assert.Equal(0, w.F.CountNamed("Parachute"));
    }

    /// <summary>
    /// With Unavailable the notice appears and the run ends when its button is clicked. With
    /// Failing no card opens, time goes on and the countdown ends the run by itself.
    /// </summary>
    [Theory]
    [InlineData(AdFormatMode.Unavailable)]
    [InlineData(AdFormatMode.Failing)]
    public void No_video_shows_the_notice_or_leaves_the_countdown_running(AdFormatMode mode)
    {
        using var w = new World(new GameSettings { AdLoadSeconds = 0.1f, AdRewarded = mode });
        w.F.StartPlay();
        w.F.Seconds(1f);
        w.Hit();
        w.F.ContinueBtn.Click();
        w.F.Frames(2);
        Assert.Equal(AdCard.None, w.Ads.Showing);
        Assert.Equal(1f, Time.TimeScale);
        if (mode == AdFormatMode.Unavailable)
        {
            Assert.True(w.F.VideoNotice.ActiveSelf);
            w.F.VideoNotBtn.Click();
            w.F.Frames(1);
            Assert.Equal(1, w.F.CountNamed("Parachute"));
        }
        else
        {
            var ring = w.F.Ring.FillAmount;
            w.F.Seconds(1f);
            Assert.True(w.F.Ring.FillAmount < ring); // the failed show leaves the countdown draining
            // Longer than what is left of the countdown, so the run ends without a click, and only
            // once.
            w.F.Seconds(10f);
            Assert.Equal(1, w.F.CountNamed("Parachute"));
        }
    }
}
