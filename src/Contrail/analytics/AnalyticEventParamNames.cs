using System.Globalization;

namespace Contrail;

/// <summary>
/// The analytics vocabulary: one shared descriptor per event and parameter. A send writes its value
/// into the shared descriptor and then sends it.
/// </summary>
public static class AnalyticEventParamNames
{
    public static readonly EventParamsString Internet = new("internet", "action", "on");
    public static readonly EventParamsInt SessionCount = new("session_count", "count");
    public static readonly EventParamsInt InstallDays = new("install_day", "day_count");
    public static readonly EventParamsInt GameplayCount = new("gameplay", "gplay_count");
    public static readonly EventParamsString ScreenButtonTapPlayArea = new("screen_button_tap", "play_area");
    public static readonly EventParamsString ScreenButtonTapWelcomeBack = new("screen_button_tap", "welome_back");
    public static readonly EventParamsString ActivateBoost = new("activate_boost", "boost_rate");
    public static readonly EventParamsString ScreenButtonTapDailyRewards = new("screen_button_tap", "daily_rewards");
    public static readonly EventParamsString ScreenButtonTapHireManager = new("hire_manager", "manager");
    public static readonly EventParamsString ScreenButtonTapUnlockProduct = new("unlock_product", "unlock");
    public static readonly EventParamsString ScreenButtonTapIncreaseRevenue = new("increase_revenue", "revenue");
    public static readonly EventParamsString IncreaseProducingRevenue = new("increase_producing_revenue", "revenue");
    public static readonly EventParamsString UpgradeRevenue = new("upgrade_revenue", "revenue");
    public static readonly EventParamsString ScreenButtonTapUpgradeLevel = new("upgrade_level", "level");
    public static readonly EventParamsString ScreenButtonTapCoins = new("tap_coins", "tap");
    public static readonly EventParamsString ScreenButtonTapSound = new("sound_on_off", "sound");
    public static readonly EventParamsString ScreenButtonTapMusic = new("music_on_off", "music");
    public static readonly EventParamsString SpinRewards = new("spin_rewards", "rewards");
    public static readonly EventParamsString SpinRewardButtonTap = new("screen_button_tap", "spin_reward");
    public static readonly EventParamsString ScreenButtonTapSetting = new("screen_button_tap", "setting");
    public static readonly EventParamsString ScreenButtonTapRateUS = new("screen_button_tap", "RateUS");
    public static readonly EventParamsString ScreenButtonTapBoosts = new("screen_button_tap", "boosts");
    public static readonly EventParamsString WelcomeBackCoins = new("welcome_back_coins", "offline_coins");

    /// <summary>One event with one parameter.</summary>
    public class EventParams
    {
        public EventParams(string eventName, string parameterName)
        {
            EventName = eventName;
            ParameterName = parameterName;
        }

        public string EventName { get; }

        public string ParameterName { get; }
    }

    public sealed class EventParamsInt : EventParams
    {
        public EventParamsInt(string eventName, string parameterName, int value = 0) : base(eventName, parameterName) => Value = value;

        public int Value;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Event {0}, Param {1}, Value {2}", EventName, ParameterName, Value);
    }

    public sealed class EventParamsFloat : EventParams
    {
        public EventParamsFloat(string eventName, string parameterName, float value = 0f) : base(eventName, parameterName) => Value = value;

        public float Value;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Event {0}, Param {1}, Value {2}", EventName, ParameterName, Value);
    }

    public sealed class EventParamsString : EventParams
    {
        public EventParamsString(string eventName, string parameterName, string? value = null) : base(eventName, parameterName) => Value = value;

        public string? Value;

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Event {0}, Param {1}, Value {2}", EventName, ParameterName, Value);
    }
}
