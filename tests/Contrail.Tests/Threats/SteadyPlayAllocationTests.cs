using Contrail.Engine;
using Contrail.Scene;
using Xunit.Abstractions;

namespace Contrail.Tests.Threats;

/// <summary>
/// The play scene in full flight: the threat schedule launching and downing missiles and helicopters, traffic and
/// pedestrians coming and going round an aircraft nothing can bring down. Once the kept clones have all lived, a
/// frame that makes nothing new allocates nothing, whatever it clones again and destroys.
/// </summary>
public class SteadyPlayAllocationTests
{
    private readonly ITestOutputHelper _out;

    public SteadyPlayAllocationTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Frames_that_make_nothing_new_allocate_nothing_while_threats_and_traffic_come_and_go()
    {
        // the same game twice: the first runs every path of the code once (the runtime's own first-call costs), the
        // second is measured
        Play(measure: false);
        Play(measure: true);
    }

    private void Play(bool measure)
    {
        using var w = new ThreatWorld(seed: 3);
        // a player who has every achievement already: an unlock writes the profile, which is no steady frame's work
        for (var i = 1; i <= 5; i++) PlayerPrefs.SetString($"TEST_ACHIEVEMENT_{i}_ID", "unlocked");
        // laps of a wide circle over the city, past its launchers, turning now and then
        w.FlyUntouchableLaps(straightFrames: 240, turn: 0.6f);
        // long enough for every kept clone to have lived and its lists to have grown to what a life holds
        w.Seconds(90f);
        if (!measure)
        {
            w.Seconds(30f);
            return;
        }

        // the test's own record of the log would grow as lines come
        Log.RemoveSink(w.LogSink);
        var rt = w.Runtime;
        var steady = 0;
        var allocating = new List<string>();
        var clonesBefore = rt.ClonesReused;
        for (var i = 0; i < 30 * 30; i++)
        {
            var made = rt.ObjectsMade;
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (rt.ObjectsMade != made) continue;
            steady++;
            if (bytes != 0) allocating.Add($"frame {rt.FrameCount}: {bytes} B");
        }

        _out.WriteLine($"{steady} steady frames of 900, {rt.ClonesReused - clonesBefore} kept clones made again, {rt.CountWithTag("Missle")} missiles and {rt.CountWithTag("heli")} helicopters at the end");
        var plane = w.FlyingPlane;
        Assert.Equal(0, rt.ExceptionCount);
        Assert.True(plane.Exists());
        Assert.True(rt.ClonesReused - clonesBefore >= 100, "the window should see threats and traffic come and go");
        Assert.True(steady >= 850, $"only {steady} of 900 frames made nothing new");
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }
}
