using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

/// <summary>
/// The house ads' events reach their listeners without the service allocating: a continue's rewarded video (shown,
/// played to its reward, closed, loaded again) and an interstitial at a game over happen in frames that make nothing
/// new, in the order a real service sends them.
/// </summary>
public class AdAllocationTests
{
    [Fact]
    public void A_rewarded_video_and_an_interstitial_raise_their_events_in_order_without_allocating()
    {
        using var w = new ServicesWorld(new GameSettings { AdLoadSeconds = 0.1f, RewardedVideoSeconds = 0.5f });
        var ads = w.Ads;
        var heard = new string[64];
        var n = 0;
        void Hear(string what)
        {
            if (n < heard.Length) heard[n] = what;
            n++;
        }
        // the listeners themselves make nothing: names as constants, placements and availability kept as they come
        AdPlacement? rewarded = null;
        var available = 0;
        ads.RewardedVideoAdOpened += () => Hear("opened");
        ads.RewardedVideoAdStarted += () => Hear("started");
        ads.RewardedVideoAdEnded += () => Hear("ended");
        ads.RewardedVideoAdRewarded += p => { rewarded = p; Hear("rewarded"); };
        ads.RewardedVideoAdClosed += () => Hear("closed");
        ads.RewardedVideoAvailabilityChanged += ok => { if (ok) available++; Hear(ok ? "available" : "unavailable"); };
        ads.InterstitialAdReady += () => Hear("interstitial ready");
        ads.InterstitialAdShowSucceeded += () => Hear("interstitial shown");
        ads.InterstitialAdOpened += () => Hear("interstitial opened");
        ads.InterstitialAdClosed += () => Hear("interstitial closed");

        void Cycle()
        {
            ads.ShowRewardedVideo();
            w.Host.RunSeconds(1f);
            ads.CloseCard();
            w.Host.RunSeconds(0.5f);
            ads.LoadInterstitial();
            w.Host.RunSeconds(0.5f);
            ads.ShowInterstitial();
            w.Host.RunSeconds(0.2f);
            ads.CloseCard();
            w.Host.RunSeconds(0.2f);
        }
        w.Host.RunSeconds(0.5f); // the first rewarded video loads
        // one of each first: the code has run once and the queue of events has its room
        Cycle();
        n = 0;
        available = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(new[] { "opened", "started", "ended", "rewarded", "closed", "unavailable", "available", "interstitial ready", "interstitial shown", "interstitial opened", "interstitial closed" }, heard[..n]);
        Assert.Equal(1, available);
        Assert.Equal(ads.RewardedPlacement, rewarded);
    }
}
