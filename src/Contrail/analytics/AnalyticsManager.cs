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
    public static List<AnalyticsParameter> listOfParams = new();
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

    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    public static void SendSessionCount()
    {
        Log.Info("-------------------SendSessionCount");
        SendOrQueue(static () =>
        {
            SessionCount++;
            AnalyticEventParamNames.SessionCount.Value = SessionCount;
            LogFireBaseEvent(AnalyticEventParamNames.SessionCount, false);
        });
    }

    public static void SendAppOpen()
    {
        Log.Info("-------------------SendAppOpen");
        var service = Service;
        service.LogEvent(service.AppOpenEventName, Array.Empty<AnalyticsParameter>());
    }

    public static void SendInstallDays()
    {
        SendOrQueue(static () =>
        {
            InstallDays++;
            AnalyticEventParamNames.InstallDays.Value = InstallDays;
            LogFireBaseEvent(AnalyticEventParamNames.InstallDays, true);
        });
    }

    public static void SendGameplayCount()
    {
        SendOrQueue(static () =>
        {
            GameplayCount++;
            AnalyticEventParamNames.GameplayCount.Value = GameplayCount;
            LogFireBaseEvent(AnalyticEventParamNames.GameplayCount, true);
        });
    }

    public static void OnInternetStatusChanged(NetworkReachability reachability)
    {
        SendOrQueue(() =>
        {
            Internet.Value = reachability == NetworkReachability.NotReachable ? "off" : "on";
            LogFireBaseEvent(Internet, true);
        });
    }

    public static void SetUserProperty(string name, string value) => SendOrQueue(() => Service.SetUserProperty(name, value));

    public static void SetUserProperty(string name, int value) => SetUserProperty(name, value.ToString(CultureInfo.InvariantCulture));

    public static void LogFireBaseEvent(EventParams descriptor, bool fireImmediately) => SendOrQueue(() => Batch(descriptor, fireImmediately));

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
        Log.Info($"Launch report: last played {(stored.Length == 0 ? "never" : stored)}, {days} days ago");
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
        PlayerPrefs.SetString("LastPlayed", now.Date.ToString("d", culture));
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
            Service.LogEvent(currentEvent, listOfParams.ToArray());
            currentEvent = "";
            listOfParams.Clear();
            return;
        }
        // a send failed part-way earlier: flush what it held, and hold this one's name
        Service.LogEvent(currentEvent, listOfParams.ToArray());
        listOfParams.Clear();
        currentEvent = descriptor.EventName;
    }
}
