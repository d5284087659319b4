using Contrail.Desktop.Host;

namespace Contrail.Desktop.Tests.Host;

public class FramePacerTests
{
    /// <summary>Microsecond ticks (unless told otherwise); a sleep wakes as late as the machine makes it, a spin passes a microsecond.</summary>
    private sealed class FakeClock : IPacerClock
    {
        public Func<int, long> Oversleep { get; set; } = _ => 0;

        public int Sleeps { get; private set; }

        public long Frequency { get; init; } = 1_000_000;

        public long Now { get; set; }

        public void Sleep(long ticks) => Now += ticks + Oversleep(Sleeps++);

        public long SpinStep { get; init; } = 1;

        public void Spin() => Now += SpinStep;
    }

    /// <summary>Runs frames of the given work (µs) and returns when each was let go.</summary>
    private static long[] Run(FramePacer pacer, FakeClock clock, int frames, Func<int, long> work)
    {
        var shown = new long[frames];
        for (var i = 0; i < frames; i++)
        {
            clock.Now += work(i);
            pacer.Wait();
            shown[i] = clock.Now;
        }
        return shown;
    }

    /// <summary>
    /// However late the sleeps wake (within what the spin learns to cover), every frame after the first few ends
    /// on its deadline, one period after the last one was due: the lateness of a wake never lengthens a frame.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(30, 1)]      // every sleep wakes 1 ms late
    [InlineData(30, 2)]      // alternately on time and 3 ms late
    [InlineData(60, 1)]
    [InlineData(60, 2)]
    [InlineData(144, 3)]     // up to 1.5 ms late, varying
    public void Frames_end_on_their_deadlines_however_late_the_sleeps_wake(int fps, int pattern)
    {
        var clock = new FakeClock
        {
            Oversleep = pattern switch
            {
                0 => _ => 0,
                1 => _ => 1000,
                2 => n => n % 2 == 0 ? 0 : 3000,
                _ => n => n * 7919 % 1500,
            },
        };
        var pacer = new FramePacer(fps, clock);
        var period = 1_000_000 / fps;
        var shown = Run(pacer, clock, 600, i => period / 5 + i * 131 % (period / 4));
        // the spin learns the late wakes within the first few frames; from there on each frame is on time
        for (var i = 10; i < shown.Length; i++) Assert.InRange(shown[i] - shown[0] - (long)i * period, 0, 1);
    }

    /// <summary>
    /// A wake-up later than the spin covers ends that frame late, and the next one ends on its own deadline
    /// (a shorter frame), so the cadence holds: the frames after it are where they would have been.
    /// </summary>
    [Fact]
    public void A_late_frame_is_made_up_by_the_next_one()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(30, clock);
        const long period = 1_000_000 / 30;
        clock.Oversleep = n => n == 40 ? 7000 : 0;
        var shown = Run(pacer, clock, 120, _ => 5000);
        var late = -1;
        for (var i = 1; i < shown.Length; i++)
        {
            var off = shown[i] - shown[0] - i * period;
            if (off > 1) late = late < 0 ? i : throw new Xunit.Sdk.XunitException($"frame {i} is late too ({off} µs)");
        }
        Assert.True(late > 0, "the late wake-up made no frame late");
        Assert.True(shown[late] - shown[late - 1] > period + 5000);
        Assert.True(shown[late + 1] - shown[late] < period - 5000);
    }

    /// <summary>
    /// A frame whose own work takes longer than a period (a stall) is shown at once, and the deadlines start again
    /// from it: the frames after it keep their period instead of running through without a wait to catch up.
    /// </summary>
    [Theory]
    [InlineData(30, 100_000)]
    [InlineData(60, 40_000)]
    public void After_a_stall_the_frames_keep_their_period_without_hurrying(int fps, long stall)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(fps, clock);
        var period = 1_000_000 / fps;
        var shown = Run(pacer, clock, 60, i => i == 30 ? stall : 3000);
        Assert.InRange(shown[30] - shown[29], stall, stall + 1);
        for (var i = 31; i < shown.Length; i++) Assert.InRange(shown[i] - shown[i - 1], period, period + 1);
    }

    /// <summary>
    /// The spin covers the recent late wakes and no more: on a machine whose sleeps wake on time it spins a
    /// fraction of a millisecond a frame; when wakes come 2 ms late it starts spinning earlier, so the frames
    /// keep their deadlines; once they are on time again it goes back to a short margin.
    /// </summary>
    [Fact]
    public void The_spin_follows_how_late_the_sleeps_wake()
    {
        var clock = new FakeClock { Oversleep = _ => 50 };
        var pacer = new FramePacer(30, clock);
        const long period = 1_000_000 / 30;
        var first = Run(pacer, clock, 1, _ => 0)[0];
        var frame = 0;
        long Phase(int frames, long lateWake)
        {
            clock.Oversleep = _ => lateWake;
            var before = pacer.SpunTicks;
            var shown = Run(pacer, clock, frames, _ => 6000);
            for (var i = 0; i < frames; i++)
            {
                frame++;
                // the first late wake of a phase may end its frame late; the rest are on time
                if (i > 0) Assert.InRange(shown[i] - first - frame * period, 0, 1);
            }
            return (pacer.SpunTicks - before) / frames;
        }
        Assert.InRange(Phase(100, 50), 0, 350);
        Assert.InRange(Phase(100, 2000), 0, 2400);
        Assert.InRange(pacer.Margin, 2000, 2600);
        // 32 prompt wakes later the margin is short again
        Phase(40, 50);
        Assert.InRange(pacer.Margin, 250, 350);
    }

    /// <summary>
    /// The game's steps follow the frames' deadlines: at the steps' own rate every frame runs one step, at twice it
    /// one every other frame. Read from the clock as each frame starts instead, the times carry whatever ran after
    /// the wait (the devices' read, a wake-up late by the spin's last microseconds) and, lying on a step's
    /// boundary, fall either side of it by turns: frames ran none and two steps alternately.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 1)]
    [InlineData(60, 0, 1)]
    [InlineData(90, 0, 1)]
    public void Steps_fall_evenly_between_paced_frames(int fps, int fewest, int most)
    {
        // ticks of a third of a microsecond: a period of these rates is exactly a whole number of steps' ticks,
        // so the deadlines meet the steps' boundaries exactly, as the stopwatch's nanoseconds nearly do
        var clock = new FakeClock { Frequency = 3_000_000, Now = 1_000_000, Oversleep = n => n * 7919 % 2700, SpinStep = 20 };
        var pacer = new FramePacer(fps, clock);
        var period = 3_000_000 / fps;
        var steps = new StepClock(1.0 / 30.0);
        long last = 0;
        var ran = new int[600];
        for (var i = 0; i < ran.Length; i++)
        {
            // the window host's reading as the frame starts, then the frame's work and its wait
            var now = pacer.ClockTime(clock.Now);
            ran[i] = steps.Advance(last == 0 ? 0 : (now - last) / 3e6);
            last = now;
            // the first frame, as the start-up's, takes nearly a period
            clock.Now += i == 0 ? period - period / 40 : period / 10 + i * 131 % (period / 2);
            pacer.Wait();
            // the devices' read and the sound after the wait
            clock.Now += period / 100 + i * 7919 % (period / 20);
        }
        for (var i = 20; i < ran.Length; i++) Assert.InRange(ran[i], fewest, most);
        Assert.InRange(ran.AsSpan(20).ToArray().Sum(), (ran.Length - 20) * 30 / fps - 1, (ran.Length - 20) * 30 / fps + 1);
    }

    [Fact]
    public void Unpaced_it_never_waits_until_a_rate_is_set()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(0, clock);
        var shown = Run(pacer, clock, 20, _ => 2000);
        Assert.Equal(0, clock.Sleeps);
        Assert.Equal(0, pacer.SpunTicks);
        Assert.Equal(38_000, shown[^1] - shown[0]);
        // the display turned out to have no vsync: capped at its rate from here
        pacer.SetRate(60);
        shown = Run(pacer, clock, 20, _ => 2000);
        for (var i = 1; i < shown.Length; i++) Assert.InRange(shown[i] - shown[i - 1], 1_000_000 / 60, 1_000_000 / 60 + 1);
    }
}
