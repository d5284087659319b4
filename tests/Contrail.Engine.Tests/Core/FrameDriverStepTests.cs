using Contrail.Engine;

namespace Contrail.Engine.Tests.Core;

/// <summary>
/// A host that draws faster or slower than the game steps runs 0..n steps per drawn frame: every step is a
/// whole game frame (its own end of frame), the GUI pass runs once per drawn frame, and input read in a
/// drawn frame without a step waits for the next step.
/// </summary>
public class FrameDriverStepTests
{
    private sealed class PatternHost(int[] steps) : IFrameHost
    {
        private int _frame;
        public readonly List<string> Calls = new();
        public Action<Runtime, int>? OnPoll;

        public bool StopRequested => _frame >= steps.Length;
        public int StepsDue(Runtime rt) => steps[_frame];
        public void Poll(Runtime rt) => OnPoll?.Invoke(rt, _frame);
        public float NextFrameTime(Runtime rt) => HeadlessHost.FrameTime;
        public void BeforeStep(Runtime rt, bool lastOfFrame) => Calls.Add(lastOfFrame ? $"keep@{rt.FrameCount + 1}" : $"step@{rt.FrameCount + 1}");
        public void Draw(Runtime rt)
        {
            Calls.Add($"draw@{rt.FrameCount}");
            rt.RunGui(NullGui.Instance);
        }

        public void Present(Runtime rt) => _frame++;
    }

    /// <summary>Notes each frame's Update and each GUI pass; destroys its victim in the Update of one frame.</summary>
    private sealed class Watch : Behaviour
    {
        public readonly List<string> Seen = new();
        public GameObject? Victim;
        public int DestroyAt = -1;
        public int Guis;

        protected internal override void Update()
        {
            var f = Time.FrameCount;
            Seen.Add($"{f}:{(Victim is null ? "none" : Victim.IsDestroyed ? "gone" : "here")}{(Engine.Input.GetKeyDown(KeyCode.Space) ? ",space" : "")}");
            if (f == DestroyAt) Destroy(Victim!);
        }

        protected internal override void OnGUI() => Guis++;
    }

    [Fact]
    public void Each_step_is_a_whole_frame_and_each_drawn_frame_draws_once()
    {
        var rt = new Runtime(1);
        var watch = new GameObject("watch").AddComponent<Watch>();
        watch.Victim = new GameObject("victim");
        // frame 2 is the first of two steps in one drawn frame: its destruction must be done before frame 3
        watch.DestroyAt = 2;
        var host = new PatternHost([1, 2, 0, 0, 3, 0, 1]);
        // a key pressed while a drawn frame runs no step reaches the next step, once
        host.OnPoll = (r, frame) =>
        {
            if (frame == 2) r.Input.Enqueue(QueuedInput.KeyPress(KeyCode.Space));
        };
        var driver = new FrameDriver(rt, host);

        var steps = driver.Run();

        Assert.Equal(7, steps);
        Assert.Equal(7, rt.FrameCount);
        Assert.Equal(7, driver.Frames);
        Assert.Equal(7, driver.Steps);
        Assert.Equal(7, watch.Guis);
        Assert.Equal(
            ["keep@1", "draw@1", "step@2", "keep@3", "draw@3", "draw@3", "draw@3", "step@4", "step@5", "keep@6", "draw@6", "draw@6", "keep@7", "draw@7"],
            host.Calls);
        Assert.Equal(["1:here", "2:here", "3:gone", "4:gone,space", "5:gone", "6:gone", "7:gone"], watch.Seen);
    }

    [Fact]
    public void A_frame_limit_stops_inside_a_drawn_frame_of_several_steps()
    {
        var rt = new Runtime(1);
        var driver = new FrameDriver(rt, new PatternHost([3, 3, 3]));

        Assert.Equal(5, driver.Run(maxFrames: 5));
        Assert.Equal(5, rt.FrameCount);
        Assert.Equal(2, driver.Frames);
    }
}
