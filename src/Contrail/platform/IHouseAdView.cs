namespace Contrail.Platform;

/// <summary>What the house-ad service shows: the banner strip and the full-screen cards.</summary>
public interface IHouseAdView
{
    void SetBannerVisible(bool visible, BannerPosition position);

    void ShowInterstitialCard();

    void ShowRewardedCard();

    /// <summary>The rewarded card's progress bar, 0 to 1, and whether the reward has been granted.</summary>
    void SetRewardedProgress(float fraction, bool rewarded);

    void HideCard();
}
