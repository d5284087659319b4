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
}
