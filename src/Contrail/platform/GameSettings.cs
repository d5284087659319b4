namespace Contrail.Platform;

/// <summary>
/// The configuration values of the outside services, read from settings.json in the data folder.
/// The README lists every setting with its default. The ad key is kept out of every text form.
/// </summary>
public sealed class GameSettings
{
    public static readonly string[] DefaultAchievementIds = ["ONE", "LIKE_A_BOSS", "Pro", "Drifter", "Addicted"];

    /// <summary>Published marketing sheet (…/pub?output=tsv). Empty: no fetch, no poster.</summary>
    public string MarketingSheetUrl { get; init; } = "";

    /// <summary>Published version sheet (…/pub?output=tsv). Empty: no fetch, no update check.</summary>
    public string VersionSheetUrl { get; init; } = "";

    public string StorePageUrl { get; init; } = "https://play.google.com/store/apps/details?id=com.vorlund.contrail";

    public string DeveloperPageUrl { get; init; } = "https://play.google.com/store/apps/developer?id=Vorlund";

    public string LeaderboardId { get; init; } = "CONTRAIL_BEST_SCORE";

    /// <summary>The five achievement identifiers, in the order of the game's achievements 1 to 5.</summary>
    public IReadOnlyList<string> AchievementIds { get; init; } = DefaultAchievementIds;

    /// <summary>Secret: never logged.</summary>
    public string AdAppKey { get; init; } = "contrail-house-ads";

    public string AdBannerPlacement { get; init; } = "DefaultBanner";

    public string AdInterstitialPlacement { get; init; } = "DefaultInterstitial";

    public string AdRewardedPlacement { get; init; } = "DefaultRewardedVideo";

    public AdFormatMode AdBanner { get; init; } = AdFormatMode.Available;

    public AdFormatMode AdInterstitial { get; init; } = AdFormatMode.Available;

    public AdFormatMode AdRewarded { get; init; } = AdFormatMode.Available;

    /// <summary>Seconds of unscaled time an ad takes to load.</summary>
    public float AdLoadSeconds { get; init; } = 1f;

    /// <summary>Seconds of unscaled time a rewarded video runs before it grants the reward.</summary>
    public float RewardedVideoSeconds { get; init; } = 5f;

    /// <summary>Seconds of unscaled time the local sign-in takes.</summary>
    public float SignInSeconds { get; init; } = 1f;

    public bool SignInFails { get; init; }

    /// <summary>Package identifiers the share sheet treats as installed (none on a desktop).</summary>
    public IReadOnlyList<string> InstalledApps { get; init; } = [];

    public override string ToString() =>
        $"marketing sheet {(MarketingSheetUrl.Length == 0 ? "(none)" : Engine.WebAddress.ForLog(MarketingSheetUrl))}, " +
        $"version sheet {(VersionSheetUrl.Length == 0 ? "(none)" : Engine.WebAddress.ForLog(VersionSheetUrl))}, " +
        $"ads banner/interstitial/rewarded {AdBanner}/{AdInterstitial}/{AdRewarded}, installed apps {InstalledApps.Count}";
}
