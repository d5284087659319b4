using System.Globalization;
using Contrail.Engine;
using Contrail.Platform;
using static Contrail.AnalyticEventParamNames;

namespace Contrail;

/// <summary>
/// Sends analytics events and user properties. Every send asked for before the service is ready waits
/// in <see cref="OnFirebaseInitedAction"/>. Parameters of events sent without firing ride along on the
/// next event that fires. Survives scene loads as the one instance.
/// </summary>
public class AnalyticsManager : Behaviour
{
    public static AnalyticsManager? instance;
    public static string currentEvent = "";
    public static List<AnalyticsParameter> listOfParams = new(8);
    public static int SessionCount;
    public static int InstallDays;
    public static int GameplayCount;
    public static int ConsecutiveDaysPlayed;
    public static int DaysSinceLastPlay;

    /// <summary>Written once by the dependency check's worker; polled by the main thread.</summary>
    public static volatile bool IsFirebaseInitied;

    /// <summary>Sends waiting for the service, in the order asked. Adds and removes are lock-free and lose nothing.</summary>
    public static event Action? OnFirebaseInitedAction;

    private static IAnalyticsService Service => PlatformServices.Current.Analytics;

    // The sends' actions, made with the class (as the game is created) rather than at their first use in play.
    private static readonly Action SessionCountSend = static () =>
    {
        SessionCount++;
        AnalyticEventParamNames.SessionCount.Value = SessionCount;
        LogFireBaseEvent(AnalyticEventParamNames.SessionCount, false);
    };

    private static readonly Action InstallDaysSend = static () =>
    {
        InstallDays++;
        AnalyticEventParamNames.InstallDays.Value = InstallDays;
        LogFireBaseEvent(AnalyticEventParamNames.InstallDays, true);
    };

    private static readonly Action GameplayCountSend = static () =>
    {
        GameplayCount++;
        AnalyticEventParamNames.GameplayCount.Value = GameplayCount;
        LogFireBaseEvent(AnalyticEventParamNames.GameplayCount, true);
    };

    private static readonly AnalyticsParameter[] NoParameters = Array.Empty<AnalyticsParameter>();

    /// <summary>The launch report's texts, made with the manager (see <see cref="LaunchTexts"/>).</summary>
    private LaunchTexts? _launchTexts;

    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        _launchTexts = LaunchTexts.For(PlayerPrefs.GetString("LastPlayed"), CultureInfo.CurrentCulture, PlatformServices.Current.Clock.Now);
    }

    public static void SendSessionCount()
    {
        Log.Info("-------------------SendSessionCount");
        SendOrQueue(SessionCountSend);
    }

    public static void SendAppOpen()
    {
        Log.Info("-------------------SendAppOpen");
        var service = Service;
        service.LogEvent(service.AppOpenEventName, NoParameters);
    }

    public static void SendInstallDays() => SendOrQueue(InstallDaysSend);

    public static void SendGameplayCount() => SendOrQueue(GameplayCountSend);

    public static void OnInternetStatusChanged(NetworkReachability reachability)
    {
        SendOrQueue(() =>
        {
            Internet.Value = reachability == NetworkReachability.NotReachable ? "off" : "on";
            LogFireBaseEvent(Internet, true);
        });
    }

    // a send that runs at once needs no action wrapped round it: only a queued one is made (in a method of its own,
    // as what a lambda holds is made when the method that declares it is entered)
    public static void SetUserProperty(string name, string value)
    {
        if (IsFirebaseInitied) Service.SetUserProperty(name, value);
        else QueueUserProperty(name, value);
    }

    private static void QueueUserProperty(string name, string value) => OnFirebaseInitedAction += () => Service.SetUserProperty(name, value);

    public static void SetUserProperty(string name, int value) => SetUserProperty(name, NumberText.Of(value));

    public static void LogFireBaseEvent(EventParams descriptor, bool fireImmediately)
    {
        if (IsFirebaseInitied) Batch(descriptor, fireImmediately);
        else QueueBatch(descriptor, fireImmediately);
    }

    private static void QueueBatch(EventParams descriptor, bool fireImmediately) => OnFirebaseInitedAction += () => Batch(descriptor, fireImmediately);

    public static void LogFireBaseEvent(EventParams descriptor, int value, bool fireImmediately) => LogTyped(descriptor, value, "an integer", fireImmediately);

    public static void LogFireBaseEvent(EventParams descriptor, string value, bool fireImmediately) => LogTyped<string?>(descriptor, value, "a string", fireImmediately);

    public static void LogFireBaseEvent(EventParams descriptor, float value, bool fireImmediately) => LogTyped(descriptor, value, "a number", fireImmediately);

    private static void LogTyped<T>(EventParams descriptor, T value, string kind, bool fireImmediately)
    {
        if (descriptor is not EventParams<T> d)
        {
            Log.Error($"Analytics: {descriptor.EventName}/{descriptor.ParameterName} does not take {kind}; nothing sent");
            return;
        }
        d.Value = value;
        LogFireBaseEvent(descriptor, fireImmediately);
    }

    public static void FireFireBaseInitedAction()
    {
        Log.Info("FireFireBaseInitedAction");
        var waiting = OnFirebaseInitedAction;
        if (waiting is null) return;
        var actions = waiting.GetInvocationList();
        for (var i = 0; i < actions.Length; i++) ((Action)actions[i])();
        for (var i = 0; i < actions.Length; i++)
        {
            try
            {
                OnFirebaseInitedAction -= (Action)actions[i];
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                // an action that is already gone needs no removing
            }
        }
    }

    /// <summary>The launch report: the launch counter, app-open, and how many days passed since the last launch.</summary>
    public void DoAfterFirebaseInit()
    {
        SendSessionCount();
        Log.Info("Launch report: session count sent");
        SendAppOpen();
        Log.Info("Launch report: app open sent");
        SetUserProperty("session_count", SessionCount);

        var culture = CultureInfo.CurrentCulture;
        var now = PlatformServices.Current.Clock.Now;
        var stored = PlayerPrefs.GetString("LastPlayed");
        var known = DateTime.TryParse(stored, culture, DateTimeStyles.None, out var parsed);
        var last = known ? parsed : DateTime.MinValue;
        var days = (now - last).Days;
        var texts = _launchTexts is { } made && made.Fits(stored, culture, days, now) ? made : LaunchTexts.Make(stored, culture, days, now);
        Log.Info(texts.Line);
        if (days < 1)
        {
            SendGameplayCount();
            return;
        }
        SendInstallDays();
        if (known && days == 1)
        {
            ConsecutiveDaysPlayed++;
            SetUserProperty("consec_days_played", ConsecutiveDaysPlayed);
        }
        // with no last launch on record the count runs from year 1, a figure no report can use: not sent
        else if (known)
        {
            DaysSinceLastPlay = days;
            SetUserProperty("days_since_lastplay", DaysSinceLastPlay);
        }
        PlayerPrefs.SetString("LastPlayed", texts.Today);
    }

    private static void SendOrQueue(Action send)
    {
        if (IsFirebaseInitied) send();
        else OnFirebaseInitedAction += send;
    }

    private static void Batch(EventParams descriptor, bool fireImmediately)
    {
        if (currentEvent.Length == 0 || currentEvent == descriptor.EventName)
        {
            switch (descriptor)
            {
                case EventParamsInt i:
                    listOfParams.Add(new AnalyticsParameter(i.ParameterName, (long)i.Value));
                    break;
                case EventParamsString s:
                    listOfParams.Add(new AnalyticsParameter(s.ParameterName, s.Value ?? ""));
                    break;
                case EventParamsFloat f:
                    listOfParams.Add(new AnalyticsParameter(f.ParameterName, (double)f.Value));
                    break;
                default:
                    Log.Info("Unknown event type");
                    break;
            }
            if (!fireImmediately) return;
            currentEvent = descriptor.EventName;
            // the service reads the parameters during the call (one that keeps them copies them)
            Service.LogEvent(currentEvent, listOfParams);
            currentEvent = "";
            listOfParams.Clear();
            return;
        }
        // a send failed part-way earlier: flush what it held, and hold this one's name
        Service.LogEvent(currentEvent, listOfParams);
        listOfParams.Clear();
        currentEvent = descriptor.EventName;
    }
}
