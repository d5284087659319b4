/*
 * Puts the threats under peak load in two ways. One test plays the real schedule around an
 * aircraft that nothing can end, tracks the highest missile and helicopter counts, and requires a
 * run without exceptions. The other builds its own city of colliders and launchers, clones a fixed
 * set of threats around a circling aircraft, and compares the bytes allocated over 30 frames with
 * the threat behaviours on and off. Each run makes its own ThreatWorld and disposes it before the
 * next begins, because the game keeps static state that the world resets at both ends.
 */
using Contrail.Engine;
using Contrail.Scene;
using Xunit.Abstractions;

namespace Contrail.Tests.Threats;

/// <summary>The threats at their peak: the real schedule runs clean, and steady frames in a city of colliders make no garbage.</summary>
public class ThreatLoadTests
{
    private readonly ITestOutputHelper _out;

    public ThreatLoadTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Shared by the aircraft's starting offset, its turn rate and the launcher ring, so one change
    /// here moves all three together.
    /// </summary>
    private const float CircleRadius = 1200f;
    /// <summary>
    /// The launchers are placed around the world origin, not around this point, so the ring and the
    /// aircraft's start line up only while X and Z stay zero.
    /// </summary>
    private static readonly Vector3 Centre = new(0f, 300f, 0f);

    /// <summary>
    /// Builds a threat template by hand: a kinematic trigger body, six child renderers and the
    /// behaviour T. The speed reaches only the missile cases of the switch below; helicopters
    /// ignore it, which is why their callers pass 0.
    /// </summary>
    private static GameObject Template<T>(string name, string tag, float speed, GameObject explosion, bool heli) where T : Behaviour, new()
    {
        var t = GameObject.CreateTemplate(name);
        t.Tag = tag;
        var rb = t.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        if (heli)
        {
            var box = t.AddComponent<BoxCollider>();
            box.Size = new Vector3(8f, 6f, 16f);
            box.IsTrigger = true;
        }
        else
        {
            var s = t.AddComponent<SphereCollider>();
            s.Radius = 1.5f;
            s.IsTrigger = true;
        }
        for (var i = 0; i < 6; i++) new GameObject("Part" + i, t.Transform).AddComponent<MeshRenderer>();
        var b = t.AddComponent<T>();
        // Speed and explosion are fields of the separate behaviour types, so they are set per
        // type. A type that matches no case is returned with its own defaults and without an
        // error, so a new kind of threat needs a case here.
        switch (b)
        {
            case FastHomingMissile m: m.speed = speed; m.explosion = explosion; break;
            case Missilewater m: m.speed = speed; m.explosion = explosion; break;
            case HelicopterRun h: h.explosion = explosion; break;
            case Helicopterfollow h: h.explosion = explosion; break;
            case H_follow_22 h: h.explosion = explosion; h.speed = 60f; break;
        }
        return t;
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static (ThreatWorld w, AeroPlane plane) City()
    {
        var w = new ThreatWorld(seed: 11);
        // Has to follow the world's construction, which puts the game's statics back to their
        // initial values.
        cameramanager.gamemainstart = true;
        // 1600 buildings on a 100-unit grid, none tall enough to reach the aircraft's height
        for (var x = -20; x < 20; x++)
        {
            for (var z = -20; z < 20; z++)
            {
                var b = new GameObject("Building") { IsStatic = true };
                b.Transform.Position = new Vector3(x * 100f + 50f, 60f, z * 100f + 50f);
                b.Transform.LocalScale = new Vector3(40f, 120f, 40f);
                b.AddComponent<BoxCollider>();
                b.AddComponent<MeshRenderer>();
            }
        }
        var plane = w.AddAircraft(Centre + new Vector3(CircleRadius, 0f, 0f));
        var cruise = plane.GameObject.AddComponent<Cruise>();
        cruise.Speed = 230f;
        // Speed over radius gives the turn in radians per second, converted here to degrees: 230 /
        // 1200 is about 0.19 rad/s, or 11 degrees per second, so a full lap takes about 33
        // seconds.
        cruise.TurnDegreesPerSecond = 230f / CircleRadius * 180f / MathF.PI;
        // eleven launchers on the aircraft's circle, near the ground
        for (var i = 0; i < 11; i++)
        {
            var angle = i * MathF.Tau / 11f;
            var at = new Vector3(MathF.Cos(angle) * CircleRadius, 180f, MathF.Sin(angle) * CircleRadius);
            BuildLauncher(w, i, at);
        }
        return (w, plane);
    }

    /// <summary>
    /// The launcher class is a type argument, fixed at compile time, so the index is mapped to a
    /// class by hand. Ten cases and the default cover indices 0 to 10; a higher index would build
    /// another ninjamissile10.
    /// </summary>
    private static void BuildLauncher(ThreatWorld w, int index, Vector3 at)
    {
        switch (index)
        {
            case 0: LauncherRig.Build<ninjamissile>(w, at); break;
            case 1: LauncherRig.Build<ninjamissile1>(w, at); break;
            case 2: LauncherRig.Build<ninjamissile2>(w, at); break;
            case 3: LauncherRig.Build<ninjamissile3>(w, at); break;
            case 4: LauncherRig.Build<ninjamissile4>(w, at); break;
            case 5: LauncherRig.Build<ninjamissile5>(w, at); break;
            case 6: LauncherRig.Build<ninjamissile6>(w, at); break;
            case 7: LauncherRig.Build<ninjamissile7>(w, at); break;
            case 8: LauncherRig.Build<ninjamissile8>(w, at); break;
            case 9: LauncherRig.Build<ninjamissile9>(w, at); break;
            default: LauncherRig.Build<ninjamissile10>(w, at); break;
        }
    }

    [Fact]
    public void Peak_threat_schedule_in_the_play_scene_runs_without_errors()
    {
        // its speed against real time is the benchmark's figure (bench "threats"), not a test's
        using var w = new ThreatWorld(seed: 11);
        // the real schedule around an aircraft nothing can end: it flies laps of the first route,
        // past its launchers, turning back every ten seconds
        w.FlyUntouchableLaps(straightFrames: 225, turn: 0.5f);

        // Lets the schedule build up for 30 seconds before the peaks are sampled.
        w.Seconds(30f);
        var peakMissiles = 0;
        var peakHelis = 0;
        // 1200 frames, 40 seconds at 30 frames a second. The counts are read after each step
        // because a peak may last only a few frames, and the two peaks need not fall on the same
        // frame.
        for (var i = 0; i < 40 * 30; i++)
        {
            w.Host.Step();
            peakMissiles = Math.Max(peakMissiles, w.Runtime.CountWithTag("Missle"));
            peakHelis = Math.Max(peakHelis, w.Runtime.CountWithTag("heli"));
        }

        _out.WriteLine($"peak {peakMissiles} missiles, {peakHelis} helicopters, {w.Runtime.ObjectCount} objects, {w.Runtime.Physics.ColliderCount} colliders");
        // Read after the run, since FlyingPlane changes whenever the scene makes a new aircraft.
        var plane = w.FlyingPlane;
        Assert.Equal(0, w.Runtime.ExceptionCount);
        Assert.True(plane.Exists());
        Assert.True(peakMissiles >= 8, $"peak missiles {peakMissiles}");
        Assert.True(peakHelis >= 4, $"peak helicopters {peakHelis}");
    }

    [Fact]
    public void Steady_frames_of_the_threats_allocate_nothing()
    {
        // the same world twice, once with the threat behaviours switched off, so what the engine
        // itself allocates per frame is left out of the count
        var idle = SteadyFrameBytes(threatsOn: false);
        var live = SteadyFrameBytes(threatsOn: true);
        // The match is exact: one extra object allocated by a threat within the 30 frames is
        // enough to fail it.
        Assert.Equal(idle, live);
    }

    /// <summary>
    /// Builds the city and its threats, lets them settle, and returns the bytes this thread
    /// allocates over 30 frames. Both modes create the same objects from the same seed, so only the
    /// enabled flags differ between the runs.
    /// </summary>
    private static long SteadyFrameBytes(bool threatsOn)
    {
        var (w, plane) = City();
        // A using declaration can't take one part of a deconstructed tuple, so this second name is
        // what disposes the world.
        using var _w = w;
        var boom = GameObject.CreateTemplate("Explosion");
        // threats that live on without spawning anything: water missiles, followers, a straight helicopter
        var water = Template<Missilewater>("misslewater", "Missle", 330f, boom, heli: false);
        var follow = Template<Helicopterfollow>("follow", "heli", 0f, boom, heli: true);
        var wary = Template<H_follow_22>("wary", "heli", 0f, boom, heli: true);
        var straight = Template<HelicopterRun>("straight", "heli", 0f, boom, heli: true);
        var fast = Template<Missilefast>("fast", "Missle", 330f, boom, heli: false);
        var p = plane.Transform;
        // Places the three water missiles 600, 700 and 800 units behind the aircraft and 150 above
        // it, so they start apart from one another.
        for (var i = 0; i < 3; i++) EngineObject.Instantiate(water, p.Position - (600f + 100f * i) * p.Forward + new Vector3(0f, 150f, 0f), p.Rotation);
        EngineObject.Instantiate(follow, p.Position + 900f * p.Forward + new Vector3(0f, 200f, 0f), p.Rotation);
        EngineObject.Instantiate(wary, p.Position + 900f * p.Forward + new Vector3(0f, 300f, 0f), p.Rotation);
        EngineObject.Instantiate(straight, p.Position + new Vector3(0f, 500f, 0f), p.Rotation);
        EngineObject.Instantiate(fast, p.Position - 250f * p.Forward + new Vector3(0f, 100f, 0f), p.Rotation);
        plane.followornot = true;
        // Switching off comes after all clones are made, so it reaches them as well as the
        // launchers and the aircraft's own behaviour.
        if (!threatsOn)
        {
            var objects = w.Runtime.Objects;
            for (var i = 0; i < objects.Count; i++)
            {
                var behaviours = objects[i].Components;
                for (var k = 0; k < behaviours.Count; k++)
                {
                    // Cruise stays on so that the aircraft flies in the idle run too, and its
                    // movement costs the engine the same in both.
                    if (behaviours[k] is Behaviour b && b is not Cruise) b.Enabled = false;
                }
            }
        }

        w.Seconds(3f);
        // Proves that the three water missiles and the fast one, and the three helicopters, are
        // still there; otherwise the frames measured next could be cheap just because the threats
        // had gone.
        Assert.True(w.Runtime.CountWithTag("Missle") >= 4);
        Assert.True(w.Runtime.CountWithTag("heli") >= 3);
        // Read after the three seconds of warm-up and the checks above, so allocations made by
        // spawning, first use and the assertions are not counted. The counter covers the current
        // thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return allocated;
    }
}
