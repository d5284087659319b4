/*
 * Fixes the timing and lifetime of coroutines: where in a frame each kind of wait resumes, and
 * what ends a routine early. Each test creates a World, puts a Runner on an object, starts one of
 * its enumerators and advances frames or seconds. StartCoroutine runs the first step at once, so
 * the journal already has entries before any frame. Later steps are read from the same journal or
 * from a counter, and the runtime's RoutineCount shows whether dropped routines are really gone.
 */
using System.Collections;

namespace Contrail.Engine.Tests.Core;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these never overlap with other
/// tests of the same collection.
/// </summary>
[Collection(MeasuresAllocations.Name)]
public class RoutineTests
{
    [Fact]
    public void Yield_null_resumes_next_frame_even_when_started_in_update()
    {
        var w = new World();
        var r = new GameObject("r").AddComponent<Runner>();
        r.Trace = true;
        r.StartInUpdate = r.NextFrames;
        w.Frames(3);
        // The first step runs inside Update, where the routine is started. The null wait then
        // resumes after the next frame's Update, not later in frame 1.
        Assert.Equal(new[] { "f1:Update", "f1:step0", "f2:Update", "f2:step1", "f3:Update", "f3:step2" }, r.Journal);
    }

    [Fact]
    public void Yield_null_from_start_resumes_next_frame_after_update()
    {
        var w = new World();
        var r = new GameObject("r").AddComponent<Runner>();
        r.Trace = true;
        r.StartInStart = r.NextFrames;
        w.Frames(2);
        // Start comes before Update, so step0 is noted first. Routines resume after Update, yet
        // step1 still waits for frame 2 instead of following f1:Update.
        Assert.Equal(new[] { "f1:step0", "f1:Update", "f2:Update", "f2:step1" }, r.Journal);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_and_gui_of_the_same_frame()
    {
        var w = new World();
        var r = new GameObject("r").AddComponent<Runner>();
        r.Trace = r.TraceLate = true;
        r.StartInUpdate = r.EndOfFrame;
        w.Frames(2);
        // After "after" the routine yields null, resumes in frame 2 following Update, and then
        // waits for the end of that same frame, so "after2" follows f2:OnGUI.
        Assert.Equal(new[] { "f1:Update", "f1:before", "f1:LateUpdate", "f1:OnGUI", "f1:after", "f2:Update", "f2:LateUpdate", "f2:OnGUI", "f2:after2" }, r.Journal);
    }

    [Fact]
    public void Wait_for_seconds_uses_scaled_time_and_never_ends_while_time_is_stopped()
    {
        var w = new World();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.WaitScaled(0.5f));
        w.Seconds(0.4f);
        Assert.DoesNotContain("waited", r.Journal);
        Time.TimeScale = 0f;
        w.Seconds(5f);
        Assert.DoesNotContain("waited", r.Journal);
        Time.TimeScale = 2f;
        // At double speed 0.1 s counts as 0.2 s; with the 0.4 s from before the stop that makes
        // 0.6 s, past the 0.5 s wait.
        w.Seconds(0.1f);
        Assert.Contains("waited", r.Journal);
    }

    [Fact]
    public void Realtime_wait_runs_while_time_is_stopped()
    {
        var w = new World();
        var r = new GameObject("r").AddComponent<Runner>();
        Time.TimeScale = 0f;
        r.StartCoroutine(r.WaitRealtime(0.5f));
        w.Seconds(0.4f);
        Assert.DoesNotContain("waited", r.Journal);
        // The total is now 0.6 s of real time against a wait of 0.5 s, with the time scale at 0
        // throughout.
        w.Seconds(0.2f);
        Assert.Contains("waited", r.Journal);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_once_it_finishes_and_a_nested_enumerator_runs_inline()
    {
        var w = new World();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Outer());
        // No frame has run yet: starting the outer routine also runs the nested enumerator up to
        // its first yield.
        Assert.Equal(new[] { "outer0", "nested0" }, r.Journal);
        w.Frames(1);
        // The end of the nested enumerator costs no extra frame; the outer routine goes on in the
        // same step.
        Assert.Equal(new[] { "outer0", "nested0", "nested1", "outer1" }, r.Journal);
        w.Frames(1); // the child runs 3 frames; the outer waits for it
        Assert.DoesNotContain("outer2", r.Journal);
        // The child took its first step in frame 1 and ends in frame 4. Running on to frame 6
        // leaves slack, and the check below makes sure the outer routine resumed just once.
        w.Frames(4);
        Assert.Equal("outer2", r.Journal[^1]);
        Assert.Single(r.Journal, s => s == "outer2");
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        var w = new World();
        var r = new GameObject("r").AddComponent<Runner>();
        r.StartCoroutine(r.Until());
        w.Frames(3);
        Assert.DoesNotContain("until", r.Journal);
        r.Flag = true;
        w.Frames(1);
        Assert.Contains("until", r.Journal);
    }

    [Fact]
    public void Stop_by_handle_name_enumerator_and_all()
    {
        var w = new World();
        var r = new GameObject("r").AddComponent<Runner>();
        var byHandle = r.StartCoroutine(r.Forever("handle"));
        r.StartCoroutine(nameof(Runner.Named));
        // The enumerator is kept in a variable because stopping by enumerator needs the very
        // object that was started; another call to Forever would make a different one.
        var e = r.Forever("enumerator");
        r.StartCoroutine(e);
        r.StartCoroutine(r.Forever("kept"));
        w.Frames(1);
        r.StopCoroutine(byHandle);
        r.StopCoroutine(nameof(Runner.Named));
        r.StopCoroutine(e);
        r.Journal.Clear();
        w.Frames(2);
        Assert.True(byHandle.IsDone);
        // One entry for each of the two frames, from the only routine that was not stopped.
        Assert.Equal(new[] { "kept", "kept" }, r.Journal);
        r.StopAllCoroutines();
        r.Journal.Clear();
        w.Frames(2);
        Assert.Empty(r.Journal);
        // Stopped routines must also leave the runtime's list, not merely stop writing to the
        // journal.
        Assert.Equal(0, w.Runtime.RoutineCount);
    }

    [Fact]
    public void Destroy_and_deactivate_drop_routines_but_disabling_the_behaviour_does_not()
    {
        var w = new World();
        var destroyed = new GameObject("d").AddComponent<Runner>();
        var deactivated = new GameObject("a").AddComponent<Runner>();
        var disabled = new GameObject("e").AddComponent<Runner>();
        foreach (var r in new[] { destroyed, deactivated, disabled }) r.StartCoroutine(r.Forever("tick"));
        EngineObject.Destroy(destroyed.GameObject);
        deactivated.GameObject.SetActive(false);
        disabled.Enabled = false;
        w.Frames(1);
        // Destruction waits for the end of the frame, so the destroyed runner may have ticked once
        // more; clearing here leaves only what happens afterwards.
        foreach (var r in new[] { destroyed, deactivated, disabled }) r.Journal.Clear();
        deactivated.GameObject.SetActive(true);
        w.Frames(3);
        Assert.Empty(destroyed.Journal);
        Assert.Empty(deactivated.Journal); // reactivation does not bring a routine back
        Assert.Equal(3, disabled.Journal.Count);
        // The one left belongs to the disabled behaviour, whose object is still active.
        Assert.Equal(1, w.Runtime.RoutineCount);
    }

    [Fact]
    public void Deactivating_a_parent_drops_the_routines_of_its_children()
    {
        var w = new World();
        var parent = new GameObject("p");
        var r = new GameObject("c", parent.Transform).AddComponent<Runner>();
        var co = r.StartCoroutine(r.Forever("tick"));
        parent.SetActive(false);
        // No frame runs in between: SetActive on the parent ends the child's routine before it
        // returns.
        Assert.True(co.IsDone);
    }

    [Fact]
    public void Destroying_a_parent_drops_the_routines_and_schedules_of_its_children()
    {
        var w = new World();
        var parent = new GameObject("p");
        var r = new GameObject("c", parent.Transform).AddComponent<Runner>();
        r.StartCoroutine(r.Forever("tick"));
        r.InvokeRepeating(nameof(Runner.Ping), 0.1f, 0.1f);
        EngineObject.Destroy(parent);
        w.Frames(1);
        r.Journal.Clear();
        // Long enough for about ten pings at the 0.1 s interval, had the schedule survived.
        w.Seconds(1f);
        Assert.Empty(r.Journal);
        Assert.Equal(0, w.Runtime.RoutineCount);
        Assert.Equal(0, w.Runtime.ScheduleCount);
    }

    [Fact]
    public void A_routine_whose_first_step_deactivates_its_object_is_dropped()
    {
        var w = new World();
        var r = new GameObject("r").AddComponent<Runner>();
        var co = r.StartCoroutine(r.SwitchesOffItsObject());
        // Switched on again before any frame, so that the object's being inactive cannot be what
        // keeps the routine from resuming. It was dropped at the moment of deactivation.
        r.GameObject.SetActive(true);
        w.Frames(2);
        Assert.True(co.IsDone);
        Assert.DoesNotContain("resumed", r.Journal);
    }

    [Fact]
    public void An_exception_ends_only_that_routine_and_is_logged()
    {
        var w = new World();
        using var log = new LogCapture();
        var r = new GameObject("thrower").AddComponent<Runner>();
        var bad = r.StartCoroutine(r.ThrowsOnSecondStep());
        r.StartCoroutine(r.Forever("good"));
        w.Frames(3);
        Assert.True(bad.IsDone);
        // One entry from the first step at the start and one for each of the three frames,
        // including the frame in which the other routine threw.
        Assert.Equal(4, r.Journal.FindAll(s => s == "good").Count);
        var line = Assert.Single(log.Matching("Error: ", "InvalidOperationException"));
        Assert.Contains("Runner", line);
        Assert.Contains("'thrower'", line);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_and_logged()
    {
        var w = new World();
        using var log = new LogCapture();
        var r = new GameObject("r").AddComponent<Runner>();
        r.GameObject.SetActive(false);
        var co = r.StartCoroutine(r.Forever("x"));
        // A refused start still returns a handle, already done, and the first step is not run. An
        // unknown name gives null instead.
        Assert.True(co.IsDone);
        Assert.Empty(r.Journal);
        Assert.Single(log.Matching("Error: ", "inactive"));
    }

    [Fact]
    public void Starting_an_unknown_routine_by_name_is_logged_and_returns_no_handle()
    {
        var w = new World();
        using var log = new LogCapture();
        var r = new GameObject("r").AddComponent<Runner>();
        Assert.Null(r.StartCoroutine("Nope"));
        Assert.Single(log.Matching("Error: ", "\"Nope\""));
    }

    [Fact]
    public void A_prepared_routine_runs_as_one_started_from_its_enumerator_starts_without_allocating_and_only_once()
    {
        var w = new World();
        var prepared = new GameObject("prepared").AddComponent<Runner>();
        var plain = new GameObject("plain").AddComponent<Runner>();
        var warm = new GameObject("warm").AddComponent<Runner>();
        w.Frames(1);
        // one start of each kind first: the runner's list has room and the code has run once
        warm.StartCoroutine(warm.PrepareCoroutine(warm.Counting()));
        warm.StartCoroutine(warm.Counting());
        w.Frames(3);
        var routine = prepared.PrepareCoroutine(prepared.Counting());
        w.Frames(2);
        Assert.Equal(0, prepared.Counted); // made ahead, it waits for its start

        // Only the start may stand between the two readings. The enumerator and its handle were
        // allocated by PrepareCoroutine above, and the step that runs here only raises a counter.
        var before = GC.GetAllocatedBytesForCurrentThread();
        prepared.StartCoroutine(routine);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Started in the same frame as the prepared one, so that the two counters can be compared
        // step by step.
        plain.StartCoroutine(plain.Counting());
        var steps = new List<(int, int)>();
        for (var i = 0; i < 4; i++)
        {
            // Read before each frame, the counters should go 1, 2, 3, 3: the first step runs at
            // the start, and the last reading shows that nothing runs after the end.
            steps.Add((prepared.Counted, plain.Counted));
            w.Frames(1);
        }

        Assert.Equal(0, allocated);
        Assert.All(steps, s => Assert.Equal(s.Item2, s.Item1));
        Assert.Equal(3, prepared.Counted);
        Assert.True(routine.IsDone);

        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            // Starting a finished handle again must log an error and leave the count at 3, not
            // throw or run the steps anew.
            prepared.StartCoroutine(routine);
            w.Frames(2);
        }
        finally
        {
            Log.RemoveSink(capture);
        }
        Assert.Equal(3, prepared.Counted);
        Assert.Contains("Error: Runner on 'prepared': a prepared routine starts only once", capture.Lines);
    }

    [Fact]
    public void A_prepared_routine_stopped_before_its_start_never_runs()
    {
        var w = new World();
        var r = new GameObject("r").AddComponent<Runner>();
        w.Frames(1);
        var routine = r.PrepareCoroutine(r.Counting());
        // Stopping works on a handle that has not started and is final: the start below does not
        // run even the first step.
        r.StopCoroutine(routine);
        r.StartCoroutine(routine);
        w.Frames(3);
        Assert.Equal(0, r.Counted);
    }

    /// <summary>
    /// Supplies the routines under test and journals what they do. Callbacks write only when Trace
    /// is set, and the late ones need TraceLate as well, so tests that count entries see only those
    /// of the routines.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// A plain counter rather than a journal entry, since building strings or growing the list
        /// would spoil the allocation measurement.
        /// </summary>
        public int Counted;

        /// <summary>Three steps a frame apart, counted without allocating.</summary>
        public IEnumerator Counting()
        {
            Counted++;
            yield return null;
            Counted++;
            yield return null;
            Counted++;
        }
        /// <summary>
        /// Holds a function rather than an enumerator, so the routine is created only when the
        /// callback starts it.
        /// </summary>
        public Func<IEnumerator>? StartInUpdate;
        public Func<IEnumerator>? StartInStart;
        public bool Flag;
        public bool Trace;
        public bool TraceLate;

        /// <summary>
        /// The frame number shows in which frame a step ran; routines that add to Journal directly
        /// leave it out, so their entries can be compared across frames.
        /// </summary>
        private void Note(string s) => Journal.Add($"f{Time.FrameCount}:{s}");

        protected internal override void Start()
        {
            if (StartInStart is not null) StartCoroutine(StartInStart());
        }

        protected internal override void Update()
        {
            if (Trace) Note("Update");
            if (StartInUpdate is not null)
            {
                StartCoroutine(StartInUpdate());
                // Update runs every frame, so the function is cleared to start the routine just
                // once. Start runs only once and needs no such reset.
                StartInUpdate = null;
            }
        }

        protected internal override void LateUpdate()
        {
            if (Trace && TraceLate) Note("LateUpdate");
        }

        protected internal override void OnGUI()
        {
            if (Trace && TraceLate) Note("OnGUI");
        }

        public IEnumerator NextFrames()
        {
            Note("step0");
            yield return null;
            Note("step1");
            yield return null;
            Note("step2");
        }

        public IEnumerator EndOfFrame()
        {
            Note("before");
            yield return WaitForEndOfFrame.Instance;
            Note("after");
            yield return null;
            yield return WaitForEndOfFrame.Instance;
            Note("after2");
        }

        public IEnumerator WaitScaled(float s)
        {
            yield return new WaitForSeconds(s);
            Journal.Add("waited");
        }

        public IEnumerator WaitRealtime(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Journal.Add("waited");
        }

        public IEnumerator Outer()
        {
            Journal.Add("outer0");
            // Yields the bare enumerator, which runs as part of this routine; the child below is
            // started as a routine of its own, and its handle is what is waited on.
            yield return Nested();
            Journal.Add("outer1");
            yield return StartCoroutine(Child());
            Journal.Add("outer2");
        }

        private IEnumerator Nested()
        {
            Journal.Add("nested0");
            yield return null;
            Journal.Add("nested1");
        }

        private IEnumerator Child()
        {
            // The first yield is reached at the start, so the loop ends on the third resumption.
            for (var i = 0; i < 3; i++) yield return null;
        }

        public IEnumerator Until()
        {
            // The lambda reads the field each time the condition is tested, so a test can release
            // the wait by setting Flag between frames.
            yield return new WaitUntil(() => Flag);
            Journal.Add("until");
        }

        public IEnumerator Forever(string label)
        {
            // Never ends by itself, so an entry that stops appearing means the routine was ended
            // from outside.
            while (true)
            {
                Journal.Add(label);
                yield return null;
            }
        }

        /// <summary>
        /// Not an iterator itself but a method handing back another's enumerator; it is started and
        /// stopped by the name "Named", not by that of the iterator behind it.
        /// </summary>
        public IEnumerator Named() => Forever("named");

        public void Ping() => Journal.Add("ping");

        public IEnumerator SwitchesOffItsObject()
        {
            GameObject.SetActive(false);
            yield return null;
            Journal.Add("resumed");
        }

        public IEnumerator ThrowsOnSecondStep()
        {
            // The yield moves the throw out of StartCoroutine and into a frame, where the runtime
            // resumes the routine.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
    }
}
