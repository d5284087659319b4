/*
 * Plays the real scene with the intro skipped, stepping a headless host and pressing the game's
 * own buttons. Each test starts from a new runtime with seed 11, already stepped once, and follows
 * one stretch of a run: the first flight, the booster, the missile order, or a crash through to
 * retry. Objects are looked up by name at the moment of use, because the aircraft is replaced
 * during a run.
 */
using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Scene;

/// <summary>The full play scene played through its own widgets: the wiring holds from spawn to retry.</summary>
public sealed class PlaySceneRunTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly HeadlessHost _host;
    private readonly SceneContext _ctx;

    public PlaySceneRunTests()
    {
        StaticReset.All();
        _rt = new Runtime(11);
        ContrailGame.Create(_rt, new GameOptions { SkipIntro = true });
        _ctx = PlayScene.Last!;
        _host = new HeadlessHost(_rt);
        _host.Step();
    }

    public void Dispose()
    {
        StaticReset.All();
    }

    /// <summary>
    /// Searches again on every read, so after a retry it gives the new aircraft and between runs it
    /// can be null.
    /// </summary>
    private GameObject? Plane => GameObject.Find("AeroPlane");

    /// <summary>
    /// False means either that no object of this name was found or that its button took no click.
    /// </summary>
    private bool Click(string name)
    {
        var go = GameObject.Find(name);
        return go is not null && go.GetComponent<Button>()!.Click();
    }

    [Fact]
    public void The_first_aircraft_flies_from_the_first_spawn_point_with_the_camera_behind_it()
    {
        _host.RunSeconds(2f);
        var plane = Plane;
        Assert.NotNull(plane);
        var start = _ctx.City.SpawnPoints[0];
        var travelled = plane!.Transform.Position - start.Position;
        // The dot product counts only distance along the spawn direction: 300 to 600 in two
        // seconds is an average of 150 to 300 per second, and sideways drift adds nothing.
        Assert.InRange(Vector3.Dot(travelled, start.Forward), 300f, 600f);
        Assert.Same(_ctx.PlayCamera.GetComponent<Camera>(), Camera.Main);
        var cam = _ctx.PlayCamera.Transform.Position;
        Assert.InRange(cam.Y - plane.Transform.Position.Y, 100f, 200f);
        // Positive means the aircraft is further along the flight direction than the camera, here
        // by more than 50.
        Assert.True(Vector3.Dot(plane.Transform.Position - cam, start.Forward) > 50f, "the camera is not behind the aircraft");
        Assert.True(_ctx.Object("Booster").GetComponent<Image>()!.Enabled);
        Assert.True(_ctx.Object("BoosterGauge").GetComponent<Image>()!.Enabled);
        Assert.True(_ctx.Object("Joystick").ActiveInHierarchy);
        Assert.Null(GameObject.Find("Plane Only"));
        Assert.Equal(0, _rt.ExceptionCount);
    }

    [Fact]
    public void The_booster_can_be_pressed_in_the_first_run_and_burns_the_flame()
    {
        _host.RunSeconds(1f);
        Assert.True(Click("Booster"), "the booster button takes no clicks");
        _host.Step();
        var plane = Plane!;
        Assert.Equal(400f, plane.GetComponent<AeroPlane>()!.speed);
        Assert.True(AircraftTemplate.Flame(plane).ActiveSelf);
        // A second press is refused while the booster burns, so it cannot be stacked.
        Assert.False(Click("Booster"));
    }

    [Fact]
    public void Homing_missiles_alternate_between_the_standard_and_the_slower_kind()
    {
        var kinds = new List<string>();
        // A missile stays in the scene for many frames; its instance id makes sure it is recorded
        // once, in the frame it first appears.
        var seen = new HashSet<int>();
        for (var frame = 0; frame < 30 * 17; frame++)
        {
            _host.Step();
            // nothing may end this run: the aircraft cannot be touched
            if (Plane is { } p) foreach (var c in p.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
            foreach (var m in GameObject.FindGameObjectsWithTag("Missle"))
            {
                // Add returns false for an id already in the set.
                if (!seen.Add(m.InstanceId)) continue;
                if (m.GetComponent<Missile>() is not null) kinds.Add("Missile");
                else if (m.GetComponent<Missile1>() is not null) kinds.Add("Missile1");
            }
        }
        // Fewer than three missiles would not show the order going back to the first kind.
        Assert.True(kinds.Count >= 3, string.Join(",", kinds));
        // Even positions must be the standard kind and odd ones Missile1, so the expected order is
        // Missile, Missile1, Missile and so on.
        for (var i = 0; i < kinds.Count; i++) Assert.Equal(i % 2 == 0 ? "Missile" : "Missile1", kinds[i]);
    }

    [Fact]
    public void Crashing_into_a_tower_offers_the_continue_then_skip_retry_brings_a_new_aircraft()
    {
        _host.RunSeconds(0.5f);
        var plane = Plane!;
        var tower = _ctx.City.Towers[0];
        // put the aircraft just in front of a tower, heading into it
        plane.Transform.Position = tower.Base + new Vector3(0f, 240f, -tower.Size.Z * 0.5f - 30f);
        // Identity faces +Z. The aircraft was placed on the tower's -Z side, 30 short of its face,
        // so flying straight ahead hits it.
        plane.Transform.Rotation = Quaternion.Identity;
        // RunUntil steps until the condition holds or the time runs out, so the exact frame of the
        // crash does not matter.
        Assert.True(_host.RunUntil(() => _ctx.Object("ContinuePanel").ActiveSelf, 2f), "no continue offer after the crash");

        Assert.True(Click("Skip"));
        Assert.True(_host.RunUntil(() => GameObject.Find("Parachute") is not null, 1f));
        Assert.True(_host.RunUntil(() => _ctx.Object("GameOverMenu").ActiveSelf, 5f), "no game-over panel");
        Assert.False(_ctx.Object("GamePlayMenu").ActiveSelf);

        // The id is kept to prove later that retry made another aircraft and did not reuse this
        // one.
        var first = plane.InstanceId;
        _host.RunSeconds(0.7f);
        Assert.True(Click("Retry"));
        _host.RunSeconds(0.5f);
        var next = Plane;
        Assert.NotNull(next);
        Assert.NotEqual(first, next!.InstanceId);
        Assert.False(_ctx.Object("GameOverMenu").ActiveSelf);
        Assert.True(_ctx.Object("GamePlayMenu").ActiveSelf);
        // The parachute belongs to the finished run and must be gone once the next one begins.
        Assert.Null(GameObject.Find("Parachute"));
        Assert.Equal(0, _rt.ExceptionCount);
    }
}
