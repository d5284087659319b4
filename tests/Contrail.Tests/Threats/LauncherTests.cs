/*
 * Tests the launcher cycle against an aircraft placed at a chosen distance: trigger, shoot clip,
 * launch, flight, and the reset that brings the missile home. World sets up the aircraft and a
 * ninjamissile4 rig, and the tests step time and read the rig together with that class's static
 * missilefire. In these checks stop is true while a launcher is armed and false from its trigger
 * until it is armed again. Further tests cover restarts, the separate static state of the launcher
 * classes, and the companion component.
 */
using System.Reflection;
using Contrail.Engine;

namespace Contrail.Tests.Threats;

public class LauncherTests
{
    private static readonly Vector3 Site = new(100f, 0f, 100f);

    /// <summary>
    /// The aircraft is offset along x only, so distance is exactly its range from the launcher. The
    /// caller owns the returned world and has to dispose it, which the tests do through a using on
    /// _w.
    /// </summary>
    private static (ThreatWorld w, LauncherRig rig, AeroPlane plane) World(float distance, bool playing = true)
    {
        var w = new ThreatWorld();
        cameramanager.gamemainstart = playing;
        var plane = w.AddAircraft(Site + new Vector3(distance, 0f, 0f));
        var rig = LauncherRig.Build<ninjamissile4>(w, Site);
        return (w, rig, plane);
    }

    [Theory]
    [InlineData(250f, false)]
    [InlineData(249.9f, true)]
    public void Launches_only_when_the_aircraft_is_nearer_than_250(float distance, bool launches)
    {
        var (w, rig, _) = World(distance);
        using var _w = w;

        // A launch follows its trigger by about 0.6 s, so one second is enough to see it, and too
        // short for the reset at 10 s to hide it.
        w.Seconds(1f);

        Assert.Equal(launches, ninjamissile4.missilefire);
        Assert.Equal(!launches, rig.Launcher.stop);
        Assert.Equal(!launches, rig.Attached);
    }

    [Theory]
    [InlineData(1000f, false)]
    [InlineData(999.9f, true)]
    public void Shows_its_meshes_only_nearer_than_1000(float distance, bool shown)
    {
        var (w, rig, _) = World(distance);
        using var _w = w;

        w.Frames(2);

        Assert.Equal(shown, rig.MeshesShown);
    }

    [Fact]
    public void One_cycle_shoots_at_0_6_flies_straight_at_180_and_is_home_at_10_then_at_most_once_per_10_seconds()
    {
        var (w, rig, _) = World(100f);
        using var _w = w;
        var start = rig.Missile.Transform.Position;
        var aim = rig.Missile.Transform.Forward;

        w.Frames(1); // the trigger frame
        // Taken just after the trigger frame; the later waits are all measured from here, so
        // errors do not add up from one wait to the next.
        var trigger = Time.TimeSinceStart;
        Assert.False(rig.Launcher.stop);
        Assert.True(rig.Anim.IsPlayingClip("Shoot"));

        w.Host.RunUntil(() => Time.TimeSinceStart >= trigger + 0.55f, 2f);
        Assert.True(rig.Attached);
        Assert.False(ninjamissile4.missilefire);
        Assert.False(rig.Exhaust.ActiveSelf);

        w.Host.RunUntil(() => Time.TimeSinceStart >= trigger + 0.65f, 2f);
        Assert.False(rig.Attached);
        Assert.True(ninjamissile4.missilefire);
        Assert.True(rig.Exhaust.ActiveSelf);

        var p0 = rig.Missile.Transform.Position;
        w.Seconds(1f);
        var travel = rig.Missile.Transform.Position - p0;
        // One second at 180 units per second, with a unit of slack either way for the frame step.
        Assert.InRange(travel.Length(), 179f, 181f);
        Assert.True(ThreatWorld.AngleBetween(aim, travel) < 0.01f);

        w.Host.RunUntil(() => Time.TimeSinceStart >= trigger + 9.95f, 12f);
        Assert.False(rig.Attached);
        w.Host.RunUntil(() => Time.TimeSinceStart >= trigger + 10.02f, 12f);
        Assert.True(rig.Home);
        Assert.False(ninjamissile4.missilefire);
        Assert.False(rig.Exhaust.ActiveSelf);

        // the aircraft stays near: launches follow every 10 s, never sooner
        var launches = 1;
        // The count starts at 1 for the launch already checked, and false is correct here because
        // missilefire was just seen to be down. Only a change from down to up adds a launch, so a
        // long flight counts once.
        var wasFlying = false;
        // At 30 frames a second this covers 25 s, from about 10 s to 35 s after the first trigger.
        // That takes in the launches near 10.6, 20.6 and 30.6 s and stops before one near 40.6 s.
        for (var i = 0; i < 30 * 25; i++)
        {
            w.Frames(1);
            if (ninjamissile4.missilefire && !wasFlying) launches++;
            wasFlying = ninjamissile4.missilefire;
        }
        Assert.Equal(4, launches); // at about 0.6, 10.6, 20.6 and 30.6 s after the first trigger
    }

    [Fact]
    public void Figure_is_posed_and_frozen_0_7_into_the_shoot_clip_one_second_after_its_start()
    {
        // At 5000 units the launcher stays out of firing range, so the pose cannot come from a
        // launch playing the same clip.
        var (w, rig, _) = World(5000f);
        using var _w = w;

        w.Seconds(2f);

        var shoot = rig.Anim["Shoot"]!;
        Assert.Equal(0f, shoot.Speed);
        // The clip advances in whole frames, so it freezes near 0.7 and not exactly on it; the
        // range allows about one frame of 1/30 s either way.
        Assert.InRange(shoot.Time, 0.66f, 0.74f);
    }

    [Fact]
    public void Before_play_begins_a_launcher_never_fires_and_its_meshes_stay_hidden()
    {
        // 50 units is inside both the 250 launch range and the 1000 mesh range, so only
        // gamemainstart can be holding the launcher back.
        var (w, rig, _) = World(50f, playing: false);
        using var _w = w;

        for (var i = 0; i < 20; i++)
        {
            w.Seconds(1f);
            Assert.False(rig.MeshesShown);
            Assert.False(ninjamissile4.missilefire);
            Assert.True(rig.Home);
        }

        cameramanager.gamemainstart = true;
        w.Frames(1);
        Assert.True(rig.MeshesShown);
        Assert.False(rig.Launcher.stop);
    }

    [Fact]
    public void A_reset_that_finds_no_aircraft_leaves_the_missile_out_until_a_launch_after_the_next_restart()
    {
        var (w, rig, plane) = World(100f);
        using var _w = w;
        w.Seconds(3f);
        Assert.True(ninjamissile4.missilefire);

        // game over: the aircraft is removed before the reset falls due
        EngineObject.Destroy(plane.GameObject);
        // Three seconds have passed already, so this reaches about 11 s and runs past the reset
        // due 10 s after the trigger.
        w.Seconds(8f);
        var p0 = rig.Missile.Transform.Position;
        w.Seconds(1f);
        Assert.False(rig.Attached);
        Assert.True(ninjamissile4.missilefire);
        Assert.False(rig.Launcher.stop);
        // A full second's travel shows that the missile is really still flying, not merely
        // detached with its flag left up.
        Assert.InRange(Vector3.Distance(p0, rig.Missile.Transform.Position), 179f, 181f);

        // retry: a new aircraft far away, then the launcher's start step
        var next = w.AddAircraft(Site + new Vector3(700f, 0f, 0f));
        ((ninjamissile4)rig.Launcher).Start();
        // Start arms the launcher and switches the exhaust off, but leaves the missile detached
        // and missilefire raised. At 700 units the new aircraft is too far away to trigger a
        // launch.
        Assert.True(rig.Launcher.stop);
        Assert.False(rig.Exhaust.ActiveSelf);
        w.Seconds(1.5f);
        Assert.True(ninjamissile4.missilefire); // still flying from before
        Assert.False(rig.Attached);

        // the aircraft comes near: the next launch goes, and its reset brings the missile home
        next.Transform.Position = Site + new Vector3(100f, 0f, 0f);
        w.Frames(1);
        Assert.False(rig.Launcher.stop);
        // The trigger came in the single frame above, so 10.1 s just passes the reset of this
        // second launch.
        w.Seconds(10.1f);
        Assert.True(rig.Home);
        Assert.False(ninjamissile4.missilefire);
    }

    [Fact]
    public void A_restart_while_the_missile_flies_rearms_at_once_and_the_earlier_reset_still_brings_it_home()
    {
        var (w, rig, plane) = World(100f);
        using var _w = w;
        w.Frames(1);
        var trigger = Time.TimeSinceStart;
        w.Seconds(2f);
        // 600 is chosen to lie between the two limits: too far to fire at 250, near enough to show
        // the meshes at 1000. The re-armed launcher can then be seen measuring again without
        // starting a new cycle.
        plane.Transform.Position = Site + new Vector3(600f, 0f, 0f);
        w.Seconds(1f);

        ((ninjamissile4)rig.Launcher).Start();

        Assert.True(rig.Launcher.stop);
        Assert.False(rig.Exhaust.ActiveSelf);
        Assert.True(ninjamissile4.missilefire);
        // Start itself hides the meshes; they come back only once a later frame has measured the
        // distance.
        Assert.False(rig.MeshesShown);

        w.Host.RunUntil(() => Time.TimeSinceStart >= trigger + 9.95f, 12f);
        Assert.False(rig.Attached);
        Assert.True(rig.MeshesShown); // re-armed, it measures the distance again: 600 is within 1000
        w.Host.RunUntil(() => Time.TimeSinceStart >= trigger + 10.02f, 12f);
        Assert.True(rig.Home);
        Assert.False(ninjamissile4.missilefire);
        // Still armed after the old reset, since the aircraft at 600 gave it no reason to fire.
        Assert.True(rig.Launcher.stop);
    }

    [Fact]
    public void While_its_missile_flies_a_launcher_keeps_the_mesh_visibility_it_had_when_it_fired()
    {
        var (w, rig, plane) = World(100f);
        using var _w = w;
        w.Seconds(1f);
        Assert.True(rig.MeshesShown);

        // 3000 is far beyond the 1000 limit, so an armed launcher would hide its meshes. This one
        // has fired and does not measure the distance again until it is re-armed.
        plane.Transform.Position = Site + new Vector3(3000f, 0f, 0f);
        w.Seconds(3f);

        Assert.True(rig.MeshesShown);
    }

    /// <summary>
    /// The names are resolved by reflection in the Contrail namespace, so renaming a launcher class
    /// breaks its case at run time, not at compile time.
    /// </summary>
    public static TheoryData<string> Classes() => new()
    {
        "ninjamissile", "ninjamissile1", "ninjamissile2", "ninjamissile3", "ninjamissile4", "ninjamissile5",
        "ninjamissile6", "ninjamissile7", "ninjamissile8", "ninjamissile9", "ninjamissile10",
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void Each_launcher_class_keeps_its_own_instance_and_missile_flag(string cls)
    {
        using var w = new ThreatWorld();
        cameramanager.gamemainstart = true;
        w.AddAircraft(Site + new Vector3(100f, 0f, 0f));
        var type = typeof(NinjaLauncher).Assembly.GetType("Contrail." + cls)!;
        // The class is known only at run time, so the generic Build has to be closed over it by
        // reflection. The type must still derive from NinjaLauncher and have a public
        // parameterless constructor, or MakeGenericMethod throws.
        var build = typeof(LauncherRig).GetMethod(nameof(LauncherRig.Build))!.MakeGenericMethod(type);
        var rig = (LauncherRig)build.Invoke(null, new object[] { w, Site })!;
        // a launcher of another class far away, which must not fire
        var far = Site + new Vector3(0f, 0f, 5000f);
        // The second launcher must be of another class, or both would share the same static
        // fields. Class 5 serves for every case except its own, which uses class 6.
        var other = cls == "ninjamissile5" ? LauncherRig.Build<ninjamissile6>(w, far) : LauncherRig.Build<ninjamissile5>(w, far);

        w.Seconds(1f);

        Assert.Same(rig.Launcher, Static(type, "instance"));
        Assert.True((bool)Static(type, "missilefire")!);
        Assert.False((bool)Static(other.Launcher.GetType(), "missilefire")!);
        Assert.Same(other.Launcher, Static(other.Launcher.GetType(), "instance"));
    }

    /// <summary>
    /// DeclaredOnly makes the lookup ignore base classes. A launcher class that does not declare
    /// the field itself yields null here, and the test fails with an exception.
    /// </summary>
    private static object? Static(Type t, string name) =>
        t.GetField(name, BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)!.GetValue(null);

    [Fact]
    public void Companion_reset_grounds_the_first_launchers_missile_three_seconds_later()
    {
        using var w = new ThreatWorld();
        var c = new GameObject("Companion").AddComponent<ninjamisilefire>();
        c.startposi = new Vector3(1f, 2f, 3f);
        w.Frames(1);
        Assert.Same(c, ninjamisilefire.instance);

        c.fires();
        Assert.False(w.LogSink.Contains("Disabling")); // nothing in flight

        // Set by hand because this world holds no launcher; fires acts on the static flag alone.
        ninjamissile.missilefire = true;
        c.fires();
        Assert.True(w.LogSink.Contains("Disabling"));
        Assert.Equal(c.startposi, c.Transform.LocalPosition);
        w.Seconds(2.9f);
        Assert.True(ninjamissile.missilefire);
        // Brings the wait to 3.1 s, just past the three second delay that 2.9 s had not reached.
        w.Seconds(0.2f);
        Assert.False(ninjamissile.missilefire);
    }
}
