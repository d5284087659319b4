/*
 * Exercises the runtime's main-thread queue: actions posted from other threads, tracked background
 * work that a frame may wait for, and tickers. A post only stores the action; the next frame runs
 * it on the thread that calls the frame, ahead of Update. Tracked tasks come with a time limit,
 * and WaitsForOutstandingWork decides whether a frame blocks on them. The tests use a HeadlessHost
 * or call Frame directly on the runtime.
 */
using Contrail.Engine;

namespace Contrail.Engine.Tests.Core;

public class MainThreadQueueTests
{
    private sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        public Func<string>? Read;

        protected internal override void Update() => Seen.Add(Read?.Invoke() ?? "");
    }

    [Fact]
    public void Posts_from_a_worker_run_on_the_main_thread_before_any_update()
    {
        var rt = new Runtime(seed: 1);
        var host = new HeadlessHost(rt);
        var main = Environment.CurrentManagedThreadId;
        var value = "none";
        var ranOn = -1;
        var w = new GameObject("w").AddComponent<Watcher>();
        w.Read = () => value;
        host.Step();

        var worker = new Thread(() => rt.MainThread.Post(() => { value = "posted"; ranOn = Environment.CurrentManagedThreadId; }));
        worker.Start();
        // Joining guarantees that the post has been made, so the unchanged value below shows it
        // was queued and not run on the worker.
        worker.Join();
        Assert.Equal("none", value);
        host.Step();

        Assert.Equal("posted", w.Seen[^1]); // delivered before this frame's Update
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void Headless_frame_waits_for_work_tracked_in_the_frame_before()
    {
        var rt = new Runtime(seed: 1);
        var host = new HeadlessHost(rt);
        var arrivedInFrame = -1;
        var gate = new ManualResetEventSlim();
        var work = Task.Run(() =>
        {
            gate.Wait();
            // The sleep makes the post arrive well after the step has begun, so it lands in frame
            // 1 only if that frame waits for the tracked task.
            Thread.Sleep(50);
            rt.MainThread.Post(() => arrivedInFrame = rt.FrameCount);
        });
        rt.MainThread.Track(work, TimeSpan.FromSeconds(5));
        gate.Set();
        host.Step();
        Assert.Equal(1, arrivedInFrame);
    }

    [Fact]
    public void Headless_wait_is_bounded_and_windowed_frames_do_not_wait()
    {
        var rt = new Runtime(seed: 1);
        var never = new TaskCompletionSource();
        rt.MainThread.WaitsForOutstandingWork = true;
        rt.MainThread.Track(never.Task, TimeSpan.FromMilliseconds(50));
        var t0 = Environment.TickCount64;
        rt.Frame(1f / 30f);
        // The task never completes, so the frame ends by the 50 ms limit. The lower bound of 40
        // leaves room for a coarse tick count, the upper one for a busy machine.
        Assert.InRange(Environment.TickCount64 - t0, 40, 2000);

        rt.MainThread.WaitsForOutstandingWork = false;
        rt.MainThread.Track(never.Task, TimeSpan.FromSeconds(30));
        t0 = Environment.TickCount64;
        rt.Frame(1f / 30f);
        Assert.InRange(Environment.TickCount64 - t0, 0, 1000);
        // The frame returned without waiting out the 30 s limit, and the unfinished task stays
        // counted as outstanding.
        Assert.Equal(1, rt.MainThread.OutstandingCount);
    }

    [Fact]
    public void Tickers_get_unscaled_time_and_a_throwing_action_does_not_stop_the_rest()
    {
        var rt = new Runtime(seed: 1);
        var ticked = 0f;
        rt.MainThread.AddTicker(dt => ticked += dt);
        Time.TimeScale = 0f;
        var ran = new List<int>();
        rt.MainThread.Post(() => ran.Add(1));
        // Placed between two good actions: 3 must still run after the throw, and the exception is
        // counted once.
        rt.MainThread.Post(() => throw new InvalidOperationException("boom"));
        rt.MainThread.Post(() => ran.Add(3));
        rt.Frame(0.05f);
        Assert.Equal(0.05f, ticked, 5);
        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.Equal(1, rt.ExceptionCount);
    }
}
