namespace Contrail.Platform;

/// <summary>
/// An ad-mediation service: banner, interstitial and rewarded video. Its events are raised on the
/// main thread, at the frame start, in the order a real service raises them: an interstitial's
/// show-succeeded, opened and closed; a rewarded video's opened, started, ended, rewarded and closed.
/// </summary>
public interface IAdService
{
    event Action? BannerAdLoaded;
    event Action<AdError>? BannerAdLoadFailed;
    event Action? BannerAdClicked;
    event Action? BannerAdScreenPresented;
    event Action? BannerAdScreenDismissed;
    event Action? BannerAdLeftApplication;

    event Action? InterstitialAdReady;
    event Action<AdError>? InterstitialAdLoadFailed;
    event Action? InterstitialAdShowSucceeded;
    event Action<AdError>? InterstitialAdShowFailed;
    event Action? InterstitialAdClicked;
    event Action? InterstitialAdOpened;
    event Action? InterstitialAdClosed;

    event Action? RewardedVideoAdOpened;
    event Action? RewardedVideoAdClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoAdStarted;
    event Action? RewardedVideoAdEnded;
    event Action<AdPlacement>? RewardedVideoAdRewarded;
    event Action<AdError>? RewardedVideoAdShowFailed;
    event Action<AdPlacement>? RewardedVideoAdClicked;

    void SetClientSideCallbacks(bool enabled);

    string GetAdvertiserId();

    void ValidateIntegration();

    void SetUserId(string userId);

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial();

    void LoadBanner(BannerPosition position);

    void DisplayBanner();

    void HideBanner();

    bool IsRewardedVideoAvailable();

    void ShowRewardedVideo();

    void OnApplicationPause(bool paused);
}
