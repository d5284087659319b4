/*
 * Checks the launch report and the way events are put together against a recording analytics
 * service, and the JSON lines writer against a real file. World stores the last launch date, adds
 * the manager and FirebaseInit to one object, and the tests then run simulated seconds and compare
 * events and properties as text. Tests that make a ServicesWorld directly have no such components
 * and set the initialised flag by hand. The manager keeps its flag, its queue and its pending
 * parameters in statics, so the order of calls inside a test matters.
 */
using System.Globalization;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

public class AnalyticsTests
{
    /// <summary>
    /// Half an hour after midnight, so yesterday's date may be only minutes back; the cases can
    /// then tell calendar days from elapsed hours.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 0, 30, 0);

    /// <summary>
    /// Formats with the current culture for both the stored and the expected value, so the tests do
    /// not depend on the machine's locale.
    /// </summary>
    private static string Day(DateTime d) => d.Date.ToString("d", CultureInfo.CurrentCulture);

    /// <summary>
    /// The date is stored before the components exist, so the report finds it there. Null leaves
    /// the key unset, which makes a first launch.
    /// </summary>
    private static ServicesWorld World(string? lastPlayed)
    {
        var world = new ServicesWorld();
        world.Clock.Now = Now;
        if (lastPlayed is not null) PlayerPrefs.SetString("LastPlayed", lastPlayed);
        using (world.Runtime.BeginBuild())
        {
            var go = new GameObject("Analytics");
            go.AddComponent<AnalyticsManager>();
            go.AddComponent<FirebaseInit>();
        }
        return world;
    }

    /// <summary>
    /// Joins the events in the order they were sent, so a comparison checks order as well as
    /// content.
    /// </summary>
    private static string Events(ServicesWorld w) => string.Join(" ", w.Analytics.Events.Select((_, i) => w.Analytics.Describe(i)));

    private static string Properties(ServicesWorld w) => string.Join(" ", w.Analytics.UserProperties.Select(p => $"{p.Name}={p.Value}"));

    /// <summary>
    /// The whole days between the stored date and today choose the report. No date, or one that
    /// does not parse, counts as an install day. One day back adds consec_days_played, and more
    /// adds days_since_lastplay, as 11 March to 14 March gives 3. The same day or a date in the
    /// future sends gameplay and leaves the stored date alone.
    /// </summary>
    public static TheoryData<string, string?, string, string, bool> Launches => new()
    {
        // case, stored LastPlayed, events, user properties, LastPlayed rewritten
        { "first launch", null, "app_open() install_day(count=1, day_count=1)", "session_count=1", true },
        { "same day", Day(Now), "app_open() gameplay(count=1, gplay_count=1)", "session_count=1", false },
        { "next day, half an hour after midnight", Day(Now.AddDays(-1)), "app_open() install_day(count=1, day_count=1)", "session_count=1 consec_days_played=1", true },
        { "three days later", Day(Now.AddDays(-3)), "app_open() install_day(count=1, day_count=1)", "session_count=1 days_since_lastplay=3", true },
        { "clock moved back", Day(Now.AddDays(2)), "app_open() gameplay(count=1, gplay_count=1)", "session_count=1", false },
        { "a date that does not parse", "not a date", "app_open() install_day(count=1, day_count=1)", "session_count=1", true },
    };

    [Theory]
    [MemberData(nameof(Launches))]
    public void The_launch_report_tells_how_long_since_the_last_launch(string @case, string? stored, string events, string properties, bool rewritten)
    {
        using var world = World(stored);
        // The report comes about four seconds after launch: nothing yet at 3.9, everything at 4.2.
        world.Host.RunSeconds(3.9f);
        Assert.Empty(world.Analytics.Events);
        world.Host.RunSeconds(0.3f);
        // The case name stands on both sides only so that a failure shows which row it was.
        Assert.Equal((@case, events, properties), (@case, Events(world), Properties(world)));
        Assert.Equal(rewritten ? Day(Now) : stored, PlayerPrefs.GetString("LastPlayed"));
    }

    [Fact]
    public void The_dependency_check_answers_on_a_worker_and_the_report_runs_once()
    {
        using var world = World(null);
        // Well past the report at four seconds, so a second one would show in the counts below.
        world.Host.RunSeconds(10f);
        Assert.NotNull(world.Analytics.CheckThread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, world.Analytics.CheckThread);
        Assert.Equal(9, FirebaseInit.loadingPercentage);
        Assert.Equal(1, world.Analytics.Events.Count(e => e.Name == "app_open"));
        Assert.Equal(1, AnalyticsManager.SessionCount);
    }

    [Fact]
    public void Offline_nothing_is_sent_until_the_network_comes()
    {
        using var world = World(null);
        var online = false;
        // The lambda reads the local variable at each call, so setting online later changes the
        // answer without a new hook.
        Application.Reachability = () => online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        world.Host.RunSeconds(8f);
        Assert.Empty(world.Analytics.Events);
        Assert.False(AnalyticsManager.IsFirebaseInitied);
        online = true;
        // The network is looked at again and again, not just at launch, so about a second is
        // enough to notice the change.
        world.Host.RunSeconds(1.1f);
        Assert.True(AnalyticsManager.IsFirebaseInitied);
        world.Host.RunSeconds(4.1f);
        Assert.Contains(world.Analytics.Events, e => e.Name == "install_day");
    }

    [Fact]
    public void A_failed_dependency_check_is_logged_and_every_send_waits()
    {
        using var world = World(null);
        // Set before the first frame runs, so the dependency check reads this status.
        world.Analytics.Status = DependencyStatus.UnavailableMissing;
        world.Host.RunSeconds(6f);
        Assert.True(world.Logged("Error: Could not resolve all analytics dependencies: UnavailableMissing"));
        AnalyticsManager.SendGameplayCount();
        Assert.Empty(world.Analytics.Events);
        // A waiting delegate shows that the send was queued and not dropped. The field is private
        // and found by its name, so renaming it breaks this line only when the test runs.
        Assert.NotNull(typeof(AnalyticsManager).GetField("OnFirebaseInitedAction", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null));
    }

    /// <summary>
    /// SendSessionCount leaves count=1 pending and fires nothing. The button tap then fires under
    /// its own name with that parameter in front of its own. Firing empties the list, so the
    /// gameplay event carries only gplay_count=5.
    /// </summary>
    [Fact]
    public void Parameters_sent_without_firing_ride_on_the_next_event_under_its_name()
    {
        using var world = new ServicesWorld();
        AnalyticsManager.IsFirebaseInitied = true;
        AnalyticsManager.SendSessionCount();
        Assert.Empty(world.Analytics.Events);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.ScreenButtonTapSetting, "open", true);
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.GameplayCount, 5, true);
        Assert.Equal("screen_button_tap(count=1, setting=\"open\") gameplay(gplay_count=5)", Events(world));
        Assert.Equal("", AnalyticsManager.currentEvent);
        Assert.Empty(AnalyticsManager.listOfParams);
    }

    [Fact]
    public void Queued_sends_read_the_shared_values_when_they_run_in_the_order_asked()
    {
        using var world = new ServicesWorld();
        AnalyticsManager.SendSessionCount();
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.Internet, "off", true);
        AnalyticsManager.SetUserProperty("session_count", 42);
        Assert.Empty(world.Analytics.Events);
        AnalyticsManager.IsFirebaseInitied = true;
        AnalyticsManager.FireFireBaseInitedAction();
        // The count=1 comes from the session call queued first, which shows that the queue ran in
        // the order asked.
        Assert.Equal("internet(count=1, action=\"off\")", Events(world));
        Assert.Equal("session_count=42", Properties(world));
        // The first run emptied the queue, so firing again sends nothing more.
        AnalyticsManager.FireFireBaseInitedAction();
        Assert.Single(world.Analytics.Events);
    }

    /// <summary>
    /// The session count takes a number. A refused value must not stay in the list either, or it
    /// would ride on the next event.
    /// </summary>
    [Fact]
    public void A_value_of_the_wrong_kind_sends_and_queues_nothing()
    {
        using var world = new ServicesWorld();
        AnalyticsManager.IsFirebaseInitied = true;
        AnalyticsManager.LogFireBaseEvent(AnalyticEventParamNames.SessionCount, "seven", true);
        Assert.Empty(world.Analytics.Events);
        Assert.Empty(AnalyticsManager.listOfParams);
    }

    [Fact]
    public void The_desktop_service_writes_readable_json_lines()
    {
        using var folder = new Support.TempFolder();
        var path = Path.Combine(folder.Path, JsonLinesAnalytics.FileName);
        var service = new JsonLinesAnalytics(path, new FixedClock(new DateTime(2026, 3, 14, 9, 5, 0)));
        // One parameter of each kind, long, double and string, with quotes inside the string to
        // test the escaping.
        service.LogEvent("install_day", [new AnalyticsParameter("count", 1L), new AnalyticsParameter("ratio", 0.5), new AnalyticsParameter("who", "me \"too\"")]);
        service.SetUserProperty("session_count", "1");
        // The lines go through StoreFile, so they are flushed before the file is read.
        StoreFile.Flush();
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
        var p = first.RootElement.GetProperty("params");
        Assert.Equal("install_day", first.RootElement.GetProperty("event").GetString());
        // Compares only up to the seconds, leaving open how fractions or a zone are written after
        // them.
        Assert.StartsWith("2026-03-14T09:05:00", first.RootElement.GetProperty("time").GetString());
        Assert.Equal(("count", "int64", 1L), (p[0].GetProperty("name").GetString(), p[0].GetProperty("type").GetString(), p[0].GetProperty("value").GetInt64()));
        Assert.Equal(("double", 0.5), (p[1].GetProperty("type").GetString(), p[1].GetProperty("value").GetDouble()));
        Assert.Equal(("string", "me \"too\""), (p[2].GetProperty("type").GetString(), p[2].GetProperty("value").GetString()));
        Assert.Contains("\"userProperty\":\"session_count\"", lines[1]);
    }
}
