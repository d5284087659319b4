using Contrail.Engine;
using Contrail.Pilot;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Pilot;

/// <summary>The autopilot in the full play scene, through the controls a player has.</summary>
public sealed class AutopilotTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly HeadlessHost _host;

    /// <summary>
    /// The stick and clicks of a player's hand, straight into the scene's joystick and buttons; it counts what
    /// the game allocates in answer, so the pilot's own share can be told apart.
    /// </summary>
    private sealed class Hand : IPilotControls
    {
        private readonly Runtime _rt;

        public Hand(Runtime rt) => _rt = rt;

        public long Allocated { get; set; }

        public List<string> Clicks { get; } = new();

        public void Stick(Vector2 value)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var joysticks = _rt.Lists.Joysticks;
            for (var i = 0; i < joysticks.Count; i++) joysticks[i].SetInput(value);
            Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public void Click(string buttonName)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Clicks.Add(buttonName); // the hand's own, counted with what the game allocates in answer
            var go = GameObject.Find(buttonName);
            go?.GetComponent<Button>()?.Click();
            Allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    public AutopilotTests()
    {
        StaticReset.All();
        RenderSettings.Reset();
        Input.Reset();
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SaveFile.Use(SaveFileStore.InMemory());
        _rt = new Runtime(21);
        ContrailGame.Create(_rt, new GameOptions { SkipIntro = true });
        _host = new HeadlessHost(_rt);
        _host.Step();
    }

    public void Dispose()
    {
        StaticReset.All();
        RenderSettings.Reset();
    }

    [Fact]
    public void Steady_steps_of_the_pilot_allocate_nothing_while_it_flies_through_the_first_salvo()
    {
        var pilot = new Autopilot();
        var hand = new Hand(_rt);
        _host.BeforeFrame = _ => pilot.Step(_rt, hand);
        _host.RunSeconds(18f);

        // measured over the steps alone, from before the salvo spawns until well after it
        long allocated = 0;
        _host.BeforeFrame = _ =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            pilot.Step(_rt, hand);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        };
        hand.Allocated = 0;
        _host.RunSeconds(8f);

        Assert.Empty(pilot.SurvivalTimes);
        Assert.Equal(0, allocated - hand.Allocated);
        Assert.Equal(0, _rt.ExceptionCount);
    }

    [Fact]
    public void Decides_in_play_as_the_planner_that_played_every_manoeuvre_out_alone()
    {
        // every decision of two minutes of play (salvos, helicopters, the water, continues and retries) made
        // again by the reference from the same inputs and the same manoeuvre under way: the same choice, to the bit
        var pilot = new Autopilot();
        var hand = new Hand(_rt);
        var planner = pilot.Planner;
        var reference = new ReferencePlanner();
        var decided = false;
        planner.Watch = (p, position, forward, speed, map, frameTime) =>
        {
            reference.ClearThreats();
            foreach (var track in p.Threats) reference.AddThreat(track, position);
            reference.State = p.State;
            reference.Decide(position, forward, speed, map, frameTime);
            decided = true;
        };
        var mismatches = new List<string>();
        int decisions = 0, full = 0, threats = 0;
        _host.BeforeFrame = _ =>
        {
            pilot.Step(_rt, hand);
            if (!decided) return;
            decided = false;
            decisions++;
            reference.Hold(); // as the pilot held its planner's stick after deciding
            threats += planner.Threats.Length;
            var frame = _rt.FrameCount;
            if (reference.State != planner.State) mismatches.Add($"frame {frame}: manoeuvre {planner.State}, expected {reference.State}");
            if (reference.Cornered != planner.Cornered) mismatches.Add($"frame {frame}: cornered {planner.Cornered}");
            if (!SameBits(reference.KeepCost, planner.KeepCost)) mismatches.Add($"frame {frame}: keep cost {planner.KeepCost:R}, expected {reference.KeepCost:R}");
            if (reference.Settled) return;
            full++;
            if (!SameBits(reference.BestCost, planner.BestCost)) mismatches.Add($"frame {frame}: best cost {planner.BestCost:R}, expected {reference.BestCost:R}");
        };
        _host.RunSeconds(120f);

        Assert.Empty(mismatches);
        // the play went through what the planner must get right (a pilot this good is never cornered here: the
        // planner's own tests corner it)
        Assert.True(decisions > 1000 && full > 800 && threats > 3 * decisions, $"{decisions} decisions, {full} with every manoeuvre played out, {threats} threats");
        Assert.Equal(0, _rt.ExceptionCount);
    }

    [Fact]
    public void Finds_and_presses_the_buttons_of_a_whole_run()
    {
        // the booster at the first salvo, the continue at the first hit, retry at the game over: each found by the
        // scan of the interface (a pilot that tires soon lets go of the stick, so its runs end)
        var pilot = new Autopilot(tiresAfter: 25f);
        var hand = new Hand(_rt);
        _host.BeforeFrame = _ => pilot.Step(_rt, hand);
        _host.RunSeconds(150f);

        Assert.Contains("Booster", hand.Clicks);
        Assert.Contains("Continue", hand.Clicks);
        Assert.Contains("Retry", hand.Clicks);
        Assert.True(pilot.Runs >= 2, $"{pilot.Runs} runs; clicks {string.Join(" ", hand.Clicks)}");
        Assert.Equal(0, _rt.ExceptionCount);
    }

    private static bool SameBits(float expected, float actual) => BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual);
}
