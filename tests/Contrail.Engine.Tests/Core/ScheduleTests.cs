/*
 * Checks how calls scheduled by method name on a Behaviour come due, repeat and end. Each test
 * builds a World first, adds a small component to a new GameObject, schedules through Invoke or
 * InvokeRepeating, then steps the world with Frames or Seconds and reads the component's counters
 * or journal. IsInvoking and the runtime's ScheduleCount tell what is still pending.
 */
namespace Contrail.Engine.Tests.Core;

public class ScheduleTests
{
    /// <summary>
    /// A frame lasts about 1/30 s. At scale 1 the calls due from 0.1 to 1.85 run, which is 8, and
    /// the next is due at 2.1. At scale 0.5 only 1.02 scaled seconds pass, so 4 run and the one due
    /// at 1.1 waits. IsInvoking holds in all three cases because a repeat stays pending between
    /// calls.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(0.5f, 4)]
    [InlineData(0f, 0)]
    public void Repeating_schedule_follows_scaled_time(float timeScale, int expected)
    {
        var w = new World();
        var c = new GameObject("c").AddComponent<Counter>();
        Time.TimeScale = timeScale;
        // calls due at 0.1, 0.35, 0.6, … scaled seconds
        c.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.25f);
        w.Frames(61); // 2.03 s
        Assert.Equal(expected, c.Ticks);
        Assert.True(c.IsInvoking(nameof(Counter.Tick)));
    }

    [Fact]
    public void Once_runs_after_its_delay_and_only_once()
    {
        var w = new World();
        var c = new GameObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Tick), 0.5f);
        w.Seconds(0.4f);
        Assert.Equal(0, c.Ticks);
        w.Seconds(0.2f);
        Assert.Equal(1, c.Ticks);
        Assert.False(c.IsInvoking());
        w.Seconds(2f);
        Assert.Equal(1, c.Ticks);
    }

    [Fact]
    public void Time_scale_zero_freezes_a_pending_schedule_until_time_runs_again()
    {
        var w = new World();
        var c = new GameObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Tick), 0.2f);
        w.Seconds(0.1f);
        Time.TimeScale = 0f;
        w.Seconds(3f);
        Assert.Equal(0, c.Ticks);
        Assert.True(c.IsInvoking(nameof(Counter.Tick)));
        Time.TimeScale = 1f;
        // Only the 0.1 s before the stop and this 0.05 s count toward the 0.2 s delay; the 3
        // frozen seconds add nothing.
        w.Seconds(0.05f);
        Assert.Equal(0, c.Ticks);
        w.Seconds(0.1f);
        Assert.Equal(1, c.Ticks);
    }

    /// <summary>
    /// Invoke is called from Start, yet its call has to wait for Update without slipping to the
    /// next frame. Only one frame runs, so a late call would leave two entries.
    /// </summary>
    [Fact]
    public void Delay_zero_from_start_runs_after_update_in_the_same_frame()
    {
        var w = new World();
        var s = new GameObject("s").AddComponent<StartsSchedule>();
        w.Frames(1);
        Assert.Equal(new[] { "Start", "Update", "Scheduled" }, s.Journal);
    }

    [Fact]
    public void Cancel_by_name_keeps_the_others_and_cancel_all_drops_every_one()
    {
        var w = new World();
        var c = new GameObject("c").AddComponent<Counter>();
        c.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
        c.Invoke(nameof(Counter.Other), 0.5f);
        w.Seconds(0.15f);
        c.CancelInvoke(nameof(Counter.Tick));
        Assert.False(c.IsInvoking(nameof(Counter.Tick)));
        Assert.True(c.IsInvoking(nameof(Counter.Other)));
        Assert.True(c.IsInvoking());
        // Tick has already run, being due at 0.1 s, so later counts are compared with this one and
        // not with zero.
        var ticks = c.Ticks;
        w.Seconds(1f);
        Assert.Equal(ticks, c.Ticks);
        Assert.Equal(1, c.Others);

        c.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
        c.InvokeRepeating(nameof(Counter.Other), 0.1f, 0.1f);
        c.CancelInvoke();
        Assert.False(c.IsInvoking());
        w.Seconds(1f);
        Assert.Equal(ticks, c.Ticks);
        Assert.Equal(1, c.Others);
    }

    /// <summary>
    /// Tick cancels its own schedule during its third call, so the repeat must not be queued again
    /// when that call returns. A ScheduleCount of zero shows the entry is gone, not merely silent.
    /// </summary>
    [Fact]
    public void Cancel_from_inside_the_called_method_stops_the_repeat()
    {
        var w = new World();
        var c = new GameObject("c").AddComponent<Counter>();
        c.StopAfter = 3;
        c.InvokeRepeating(nameof(Counter.Tick), 0f, 0.1f);
        w.Seconds(2f);
        Assert.Equal(3, c.Ticks);
        Assert.Equal(0, w.Runtime.ScheduleCount);
    }

    /// <summary>
    /// Both Counters use the same method name and delay, so a cancel that matched on the name alone
    /// would drop b's call too.
    /// </summary>
    [Fact]
    public void Cancelling_only_touches_the_caller_s_own_schedules()
    {
        var w = new World();
        var a = new GameObject("a").AddComponent<Counter>();
        var b = new GameObject("b").AddComponent<Counter>();
        a.Invoke(nameof(Counter.Tick), 0.1f);
        b.Invoke(nameof(Counter.Tick), 0.1f);
        a.CancelInvoke(nameof(Counter.Tick));
        Assert.True(b.IsInvoking(nameof(Counter.Tick)));
        w.Seconds(0.2f);
        Assert.Equal(0, a.Ticks);
        Assert.Equal(1, b.Ticks);
    }

    [Fact]
    public void An_unknown_method_name_is_logged_and_nothing_is_scheduled()
    {
        var w = new World();
        using var log = new LogCapture();
        var c = new GameObject("plane").AddComponent<Counter>();
        c.Invoke("NoSuchMethod", 0f);
        c.InvokeRepeating("NoSuchMethod", 0f, 1f);
        w.Frames(2);
        Assert.False(c.IsInvoking("NoSuchMethod"));
        Assert.Equal(0, w.Runtime.ScheduleCount);
        Assert.Equal(2, log.Matching("Error: ", "\"NoSuchMethod\"").Count);
        Assert.Contains("'plane'", log.Matching("Error: ", "NoSuchMethod")[0]);
    }

    /// <summary>
    /// Calls are due at 0, 0.1, 0.2 and 0.3 s, so 0.35 s holds 4. Tick has the same timing and
    /// shows that the exception does not hold up other schedules.
    /// </summary>
    [Fact]
    public void A_throwing_repeat_is_logged_each_time_and_keeps_running()
    {
        var w = new World();
        using var log = new LogCapture();
        var c = new GameObject("c").AddComponent<Counter>();
        c.InvokeRepeating(nameof(Counter.Boom), 0f, 0.1f);
        c.InvokeRepeating(nameof(Counter.Tick), 0f, 0.1f);
        w.Seconds(0.35f);
        Assert.Equal(4, c.Ticks);
        Assert.Equal(4, log.Matching("Error: ", "Counter.Boom").Count);
        Assert.True(c.IsInvoking(nameof(Counter.Boom)));
    }

    [Fact]
    public void Destroying_the_object_drops_its_pending_schedules_unrun()
    {
        var w = new World();
        var c = new GameObject("c").AddComponent<Counter>();
        c.InvokeRepeating(nameof(Counter.Tick), 0.2f, 0.1f);
        c.Invoke(nameof(Counter.Other), 0.2f);
        EngineObject.Destroy(c.GameObject);
        w.Seconds(1f);
        Assert.Equal(0, c.Ticks);
        Assert.Equal(0, c.Others);
        Assert.Equal(0, w.Runtime.ScheduleCount);
    }

    /// <summary>
    /// Neither Enabled nor SetActive pauses a schedule; a behaviour that must stay quiet while off
    /// has to cancel its calls.
    /// </summary>
    [Fact]
    public void Schedules_run_on_a_disabled_behaviour_and_on_an_inactive_object()
    {
        var w = new World();
        var a = new GameObject("a").AddComponent<Counter>();
        var b = new GameObject("b").AddComponent<Counter>();
        a.Invoke(nameof(Counter.Tick), 0.1f);
        b.Invoke(nameof(Counter.Tick), 0.1f);
        a.Enabled = false;
        b.GameObject.SetActive(false);
        w.Seconds(0.2f);
        Assert.Equal(1, a.Ticks);
        Assert.Equal(1, b.Ticks);
    }

    /// <summary>
    /// If a call scheduled during the pass could run in that same pass, the first frame would never
    /// end. It waits for the next frame instead, so 5 frames give 5 calls.
    /// </summary>
    [Fact]
    public void A_zero_delay_chain_advances_one_step_per_frame_instead_of_spinning()
    {
        var w = new World();
        var c = new GameObject("c").AddComponent<Chain>();
        c.Invoke(nameof(Chain.Again), 0f);
        w.Frames(5);
        Assert.Equal(5, c.Count);
    }

    /// <summary>
    /// Merely calling TwoStep would create the iterator without running its body, leaving Ticks at
    /// 0. As a routine it runs to its yield in the first frame and resumes in the second.
    /// </summary>
    [Fact]
    public void Invoking_a_routine_method_by_name_starts_it_as_a_routine()
    {
        var w = new World();
        var c = new GameObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.TwoStep), 0f);
        w.Frames(1);
        Assert.Equal(1, c.Ticks);
        w.Frames(1);
        Assert.Equal(2, c.Ticks);
    }

    private sealed class Counter : Behaviour
    {
        public int Ticks;
        public int Others;
        /// <summary>
        /// The default is out of practical reach, so Tick cancels itself only where a test lowers
        /// this.
        /// </summary>
        public int StopAfter = int.MaxValue;

        public void Tick()
        {
            Ticks++;
            if (Ticks >= StopAfter) CancelInvoke(nameof(Tick));
        }

        public void Other() => Others++;

        public void Boom() => throw new InvalidOperationException("boom");

        public System.Collections.IEnumerator TwoStep()
        {
            Ticks++;
            yield return null;
            Ticks++;
        }
    }

    private sealed class Chain : Behaviour
    {
        public int Count;

        public void Again()
        {
            Count++;
            Invoke(nameof(Again), 0f);
        }
    }

    private sealed class StartsSchedule : Behaviour
    {
        public readonly List<string> Journal = new();

        protected internal override void Start()
        {
            Journal.Add("Start");
            Invoke(nameof(Scheduled), 0f);
        }

        protected internal override void Update()
        {
            if (Journal.Count < 3) Journal.Add("Update");
        }

        public void Scheduled() => Journal.Add("Scheduled");
    }
}
