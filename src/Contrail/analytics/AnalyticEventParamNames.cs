/*
 * Holds the names and the latest value of analytics events until AnalyticsManager turns them into
 * service parameters. A sender stores a value in a descriptor and passes that same object to
 * LogFireBaseEvent, whose batching step picks the parameter's type by the descriptor's sealed
 * class. The descriptors are static and shared by all callers, so a value stays until the next
 * write. Sends queued before the service is ready hold the descriptor itself, and its value is
 * read when the queue runs.
 */
using System.Globalization;

namespace Contrail;

/// <summary>
/// The analytics vocabulary: one shared descriptor per event and parameter. A send writes its value
/// into the shared descriptor and then sends it.
/// </summary>
public static class AnalyticEventParamNames
{
    /// <summary>
    /// OnInternetStatusChanged overwrites the starting "on" before it sends: NotReachable gives
    /// "off", any other state "on".
    /// </summary>
    public static EventParamsString Internet { get; private set; } = new("internet", "action", "on");
    /// <summary>
    /// Logged without firing, so its count goes out as a parameter of the next event that fires,
    /// such as gameplay when less than a day has passed since the last launch.
    /// </summary>
    public static EventParamsInt SessionCount { get; private set; } = new("session_count", "count");
    public static EventParamsInt InstallDays { get; private set; } = new("install_day", "day_count");
    public static EventParamsInt GameplayCount { get; private set; } = new("gameplay", "gplay_count");
    public static EventParamsString ScreenButtonTapPlayArea { get; private set; } = new("screen_button_tap", "play_area");
    public static EventParamsString ScreenButtonTapWelcomeBack { get; private set; } = new("screen_button_tap", "welome_back");
    public static EventParamsString ActivateBoost { get; private set; } = new("activate_boost", "boost_rate");
    public static EventParamsString ScreenButtonTapDailyRewards { get; private set; } = new("screen_button_tap", "daily_rewards");
    /// <summary>
    /// Goes out as event hire_manager, not as screen_button_tap, whatever the property's name
    /// suggests; the string below decides.
    /// </summary>
    public static EventParamsString ScreenButtonTapHireManager { get; private set; } = new("hire_manager", "manager");
    public static EventParamsString ScreenButtonTapUnlockProduct { get; private set; } = new("unlock_product", "unlock");
    public static EventParamsString ScreenButtonTapIncreaseRevenue { get; private set; } = new("increase_revenue", "revenue");
    public static EventParamsString IncreaseProducingRevenue { get; private set; } = new("increase_producing_revenue", "revenue");
    public static EventParamsString UpgradeRevenue { get; private set; } = new("upgrade_revenue", "revenue");
    public static EventParamsString ScreenButtonTapUpgradeLevel { get; private set; } = new("upgrade_level", "level");
    public static EventParamsString ScreenButtonTapCoins { get; private set; } = new("tap_coins", "tap");
    public static EventParamsString ScreenButtonTapSound { get; private set; } = new("sound_on_off", "sound");
    public static EventParamsString ScreenButtonTapMusic { get; private set; } = new("music_on_off", "music");
    public static EventParamsString SpinRewards { get; private set; } = new("spin_rewards", "rewards");
    public static EventParamsString SpinRewardButtonTap { get; private set; } = new("screen_button_tap", "spin_reward");
    public static EventParamsString ScreenButtonTapSetting { get; private set; } = new("screen_button_tap", "setting");
    public static EventParamsString ScreenButtonTapRateUS { get; private set; } = new("screen_button_tap", "RateUS");
    public static EventParamsString ScreenButtonTapBoosts { get; private set; } = new("screen_button_tap", "boosts");
    public static EventParamsString WelcomeBackCoins { get; private set; } = new("welcome_back_coins", "offline_coins");

    /// <summary>One event with one parameter.</summary>
    public class EventParams
    {
        /// <summary>
        /// A descriptor of this bare class has no value: batching logs "Unknown event type" and
        /// adds no parameter for it.
        /// </summary>
        public EventParams(string eventName, string parameterName)
        {
            EventName = eventName;
            ParameterName = parameterName;
        }

        public string EventName { get; }

        public string ParameterName { get; }
    }

    /// <summary>An event parameter that carries a value of one type.</summary>
    public class EventParams<T> : EventParams
    {
        /// <summary>
        /// The typed LogFireBaseEvent overloads test for this class with their own T, so an int
        /// given to a string descriptor is logged as an error and not sent.
        /// </summary>
        public EventParams(string eventName, string parameterName, T value) : base(eventName, parameterName) => Value = value;

        /// <summary>
        /// A writable field, because the descriptor is reused from send to send.
        /// </summary>
        public T Value;
    }

    /// <summary>
    /// Batching widens the value to long.
    /// </summary>
    public sealed class EventParamsInt : EventParams<int>
    {
        public EventParamsInt(string eventName, string parameterName, int value = 0) : base(eventName, parameterName, value) { }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Event {0}, Param {1}, Value {2}", EventName, ParameterName, Value);
    }

    /// <summary>
    /// Batching widens the value to double.
    /// </summary>
    public sealed class EventParamsFloat : EventParams<float>
    {
        public EventParamsFloat(string eventName, string parameterName, float value = 0f) : base(eventName, parameterName, value) { }

        /// <summary>
        /// The invariant culture keeps the decimal point: 0.5 prints as "0.5" even where the user's
        /// culture writes "0,5".
        /// </summary>
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Event {0}, Param {1}, Value {2}", EventName, ParameterName, Value);
    }

    /// <summary>
    /// A null value is allowed and is sent as an empty string.
    /// </summary>
    public sealed class EventParamsString : EventParams<string?>
    {
        public EventParamsString(string eventName, string parameterName, string? value = null) : base(eventName, parameterName, value) { }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Event {0}, Param {1}, Value {2}", EventName, ParameterName, Value);
    }
}
