/*
 * Checks how the clock scales, freezes and caps time, and how many fixed steps a frame runs.
 * ClockReader records the deltas seen in Update and FixedUpdate, and the tests compare them with
 * the static Time values after a known number of frames.
 */
namespace Contrail.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void Time_scale_zero_stops_scaled_time_but_not_unscaled_time()
    {
        var w = new World();
        var clock = new GameObject("c").AddComponent<ClockReader>();
        w.Frames(3);
        var steps = clock.FixedSteps;
        // Three frames of 1/30 s make 0.1 s, which holds 5 steps of 0.02 s.
        Assert.Equal(5, steps);
        Time.TimeScale = 0f;
        w.Frames(3);
        Assert.Equal(0f, clock.LastDelta);
        Assert.Equal(HeadlessHost.FrameTime, clock.LastUnscaledDelta, 6);
        Assert.Equal(3 * HeadlessHost.FrameTime, Time.TimeSinceStart, 4);
        Assert.Equal(6 * HeadlessHost.FrameTime, Time.UnscaledTime, 4);
        Assert.Equal(6, Time.FrameCount);
        Assert.Equal(steps, clock.FixedSteps); // no physics while stopped
    }

    [Fact]
    public void Fixed_steps_are_0_02_seconds_of_scaled_time_and_read_as_the_delta_inside_them()
    {
        var w = new World();
        var clock = new GameObject("c").AddComponent<ClockReader>();
        Time.TimeScale = 0.5f;
        w.Frames(60); // one scaled second
        // One scaled second holds 50 steps, but rounding in the summed frame times may leave the
        // last one just short.
        Assert.InRange(clock.FixedSteps, 49, 50);
        Assert.Equal(0.02f, clock.FixedDelta);
        Assert.Equal(HeadlessHost.FrameTime * 0.5f, clock.LastDelta, 6);
    }

    [Fact]
    public void A_long_frame_is_capped()
    {
        var w = new World();
        var clock = new GameObject("c").AddComponent<ClockReader>();
        // Frame is called directly because the test needs its own frame lengths.
        w.Runtime.Frame(1f);
        w.Runtime.Frame(5f);
        Assert.Equal(Time.MaximumDeltaTime, clock.LastDelta, 6);
        Assert.Equal(2 * Time.MaximumDeltaTime, Time.TimeSinceStart, 5);
        // Ten steps of 0.02 s are 0.2 s, which fits two frames capped at 0.1 s, not the 6 s passed
        // in.
        Assert.Equal(10, clock.FixedSteps);
    }

    private sealed class ClockReader : Behaviour
    {
        public float LastDelta = -1f;
        public float LastUnscaledDelta;
        public float FixedDelta;
        public int FixedSteps;

        protected internal override void FixedUpdate()
        {
            FixedSteps++;
            FixedDelta = Time.DeltaTime;
        }

        protected internal override void Update()
        {
            LastDelta = Time.DeltaTime;
            LastUnscaledDelta = Time.UnscaledDeltaTime;
        }
    }
}
