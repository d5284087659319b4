using Contrail.Desktop.Host;

namespace Contrail.Desktop.Tests.Host;

public class StepClockTests
{
    private const double Step = 1.0 / 30.0;

    /// <summary>
    /// Drawing at any steady rate, the game still steps 30 times a second of real time: never a step more
    /// than the time paid for, never one short by a whole step, and the picture's place between the last two
    /// steps is the time left over.
    /// </summary>
    [Theory]
    [InlineData(24.0)]
    [InlineData(30.0)]
    [InlineData(60.0)]
    [InlineData(75.0)]
    [InlineData(144.0)]
    [InlineData(240.0)]
    public void Steps_follow_real_time_at_any_drawing_rate(double fps)
    {
        var clock = new StepClock(Step);
        var interval = 1.0 / fps;
        Assert.Equal(1, clock.Advance(0)); // the first drawn frame always has a step to show
        long steps = 0;
        var time = 0.0;
        for (var frame = 1; frame <= 3000; frame++)
        {
            time += interval;
            var due = clock.Advance(interval);
            Assert.InRange(due, 0, (int)Math.Ceiling(interval / Step) + 1);
            steps += due;
            var expected = time / Step;
            Assert.InRange(steps, Math.Floor(expected - 1e-6), expected + 1e-6);
            Assert.Equal(expected - steps, clock.Blend, 3);
        }
    }

    [Fact]
    public void At_twice_the_game_rate_every_other_drawn_frame_steps_and_the_others_sit_halfway()
    {
        var clock = new StepClock(Step);
        clock.Advance(0);
        var pattern = new List<(int, float)>();
        for (var i = 0; i < 4; i++)
        {
            var due = clock.Advance(1.0 / 60.0);
            pattern.Add((due, MathF.Round(clock.Blend, 2)));
        }
        Assert.Equal([(0, 0.5f), (1, 0f), (0, 0.5f), (1, 0f)], pattern);
    }

    [Fact]
    public void A_stall_runs_a_bounded_catch_up_and_drops_the_rest()
    {
        var clock = new StepClock(Step, maxStepsPerFrame: 10);
        clock.Advance(0);
        clock.Advance(Step * 0.5);
        // a five-second stall (a window dragged, a disk hiccup): ten steps, not 150
        Assert.Equal(10, clock.Advance(5.0));
        Assert.InRange(clock.Blend, 0f, 1f);
        // then the normal pace again, no backlog
        Assert.InRange(clock.Advance(Step), 0, 2);
        Assert.InRange(clock.Advance(Step), 1, 1);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    [InlineData(double.PositiveInfinity)]
    public void A_broken_clock_reading_runs_no_step(double elapsed)
    {
        var clock = new StepClock(Step);
        clock.Advance(0);
        Assert.Equal(0, clock.Advance(elapsed));
        Assert.Equal(1, clock.Advance(Step));
    }
}
