namespace Contrail.Platform;

/// <summary>The house-ad card on screen.</summary>
public enum AdCard
{
    None,
    Interstitial,
    Rewarded,
}
