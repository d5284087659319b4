/*
 * Exercises the house ads of a ServicesWorld by running its Host for frames or seconds and
 * comparing the ad events that arrive. World subscribes to the events and logs each as a short
 * string in one list, which the tests match as a whole, so a missing, extra or reordered event
 * fails them. A call such as ShowInterstitial changes state at once, but its events come at a
 * later frame start, so a test must run at least one frame before it looks for them.
 */
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

public class HouseAdTests
{
    /// <summary>
    /// Hands ownership of the world to the caller, which disposes it with a using block. The list
    /// keeps filling as long as the host runs.
    /// </summary>
    private static (ServicesWorld, List<string>) World(GameSettings settings)
    {
        var world = new ServicesWorld(settings);
        var seen = new List<string>();
        var a = world.Ads;
        // Taken on the test's thread before anything runs, so Add can check that each event is
        // raised on that same thread.
        var main = Environment.CurrentManagedThreadId;
        void Add(string e)
        {
            Assert.Equal(main, Environment.CurrentManagedThreadId);
            seen.Add(e);
        }
        a.BannerAdLoaded += () => Add("banner loaded");
        a.BannerAdLoadFailed += e => Add("banner failed " + e.Code);
        a.InterstitialAdReady += () => Add("ready");
        a.InterstitialAdLoadFailed += e => Add("load failed " + e.Code);
        a.InterstitialAdShowSucceeded += () => Add("show succeeded");
        a.InterstitialAdShowFailed += e => Add("show failed " + e.Code);
        a.InterstitialAdOpened += () => Add("opened");
        a.InterstitialAdClosed += () => Add("closed");
        a.RewardedVideoAvailabilityChanged += v => Add("available " + v);
        a.RewardedVideoAdOpened += () => Add("video opened");
        a.RewardedVideoAdStarted += () => Add("video started");
        a.RewardedVideoAdEnded += () => Add("video ended");
        a.RewardedVideoAdRewarded += p => Add($"rewarded {p.PlacementName}");
        a.RewardedVideoAdClosed += () => Add("video closed");
        a.RewardedVideoAdShowFailed += e => Add("video failed " + e.Code);
        return (world, seen);
    }

    /// <summary>
    /// The tests' run times hang on these two values: 0.4 s is short of the load and 0.6 s is past
    /// it, while 1.5 s is half of the video.
    /// </summary>
    private static readonly GameSettings Quick = new() { AdLoadSeconds = 0.5f, RewardedVideoSeconds = 3f };

    [Fact]
    public void An_interstitial_loads_shows_and_closes_with_its_events_at_frame_starts()
    {
        var (world, seen) = World(Quick);
        using (world)
        {
            world.Ads.LoadInterstitial();
            // 0.4 s is below the 0.5 s load time; the 0.2 s that follow bring the total to 0.6 s,
            // past it.
            world.Host.RunSeconds(0.4f);
            Assert.False(world.Ads.IsInterstitialReady());
            world.Host.RunSeconds(0.2f);
            Assert.True(world.Ads.IsInterstitialReady());
            world.Ads.ShowInterstitial();
            Assert.Equal(AdCard.Interstitial, world.Ads.Showing);
            Assert.DoesNotContain("show succeeded", seen); // not inside the call: at the next frame start
            // This frame delivers "show succeeded" and "opened". CloseCard then needs a frame of
            // its own to deliver "closed".
            world.Host.RunFrames(1);
            world.Ads.CloseCard();
            world.Host.RunFrames(1);
            Assert.Equal(new[] { "ready", "available True", "show succeeded", "opened", "closed" }, seen);
            // Showing used up the loaded ad, so another one needs a new load.
            Assert.False(world.Ads.IsInterstitialReady());
        }
    }

    [Theory]
    [InlineData(false, "video opened,video started,video ended,rewarded DefaultRewardedVideo,video closed,available False,available True")]
    [InlineData(true, "video opened,video started,video closed,available False,available True")]
    public void A_rewarded_video_runs_on_unscaled_time_and_rewards_only_at_its_end(bool closeEarly, string events)
    {
        var (world, seen) = World(Quick);
        using (world)
        {
            // No load call is made: a rewarded video loads by itself, which is also why "available
            // True" turns up in the interstitial test.
            world.Host.RunSeconds(0.6f);
            Assert.True(world.Ads.IsRewardedVideoAvailable());
            // Drops the "available True" of the first load, so the expected list starts at the
            // show.
            seen.Clear();
            world.Ads.ShowRewardedVideo();
            // With scaled time stopped, the progress below can only come from unscaled time.
            Time.TimeScale = 0f;
            world.Host.RunSeconds(1.5f);
            // 1.5 s of a 3 s video is 0.5; the margin allows for whole frames.
            Assert.InRange(world.Ads.RewardedProgress, 0.45f, 0.55f);
            if (closeEarly) world.Ads.CloseCard();
            // Brings the total to 3.5 s, past the video's end, so an uninterrupted video closes
            // without a CloseCard call.
            world.Host.RunSeconds(2f);
            Assert.Equal(AdCard.None, world.Ads.Showing);
            // Longer than the 0.5 s load, so the replacement video is in and the closing
            // "available True" is logged.
            world.Host.RunSeconds(0.6f);
            Assert.Equal(events, string.Join(",", seen));
        }
    }

    /// <summary>
    /// Each row holds a name, the settings and the expected events. An unavailable interstitial or
    /// rewarded video fails its show with 1023, a failing one with 1022; a banner reports both
    /// modes at its load. Rows that leave the rewarded video alone still log its "available True".
    /// </summary>
    public static TheoryData<string, GameSettings, string> Modes => new()
    {
        { "interstitial unavailable", new GameSettings { AdLoadSeconds = 0.1f, AdInterstitial = AdFormatMode.Unavailable }, "load failed 509,available True,show failed 1023" },
        { "interstitial failing", new GameSettings { AdLoadSeconds = 0.1f, AdInterstitial = AdFormatMode.Failing }, "ready,available True,show failed 1022" },
        { "rewarded unavailable", new GameSettings { AdLoadSeconds = 0.1f, AdRewarded = AdFormatMode.Unavailable }, "available False,video failed 1023" },
        { "rewarded failing", new GameSettings { AdLoadSeconds = 0.1f, AdRewarded = AdFormatMode.Failing }, "available True,video failed 1022" },
        { "banner unavailable", new GameSettings { AdLoadSeconds = 0.1f, AdBanner = AdFormatMode.Unavailable }, "banner failed 509,available True" },
        { "banner failing", new GameSettings { AdLoadSeconds = 0.1f, AdBanner = AdFormatMode.Failing }, "banner failed 510,available True" },
        { "no app key", new GameSettings { AdLoadSeconds = 0.1f, AdAppKey = "" }, "load failed 508,banner failed 508,show failed 1023,video failed 1023" },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Settings_make_each_format_unavailable_or_failing(string @case, GameSettings settings, string events)
    {
        var (world, seen) = World(settings);
        using (world)
        {
            // The first word of the name picks the calls to make, so renaming a row changes what
            // it tests. "no app key" gives "no", which drives all three formats.
            var format = @case.Split(' ')[0];
            if (format is "interstitial" or "no") world.Ads.LoadInterstitial();
            if (format is "banner" or "no") world.Ads.LoadBanner(BannerPosition.Bottom);
            // Three times the 0.1 s load time, so load results are logged before any show is
            // tried.
            world.Host.RunSeconds(0.3f);
            if (format is "interstitial" or "no") world.Ads.ShowInterstitial();
            if (format is "rewarded" or "no") world.Ads.ShowRewardedVideo();
            world.Host.RunFrames(1);
            // Pairing both sides with the case name makes a failure message tell which row broke.
            Assert.Equal((@case, events), (@case, string.Join(",", seen)));
            Assert.Equal(AdCard.None, world.Ads.Showing);
            Assert.False(world.Ads.BannerVisible);
        }
    }
}
