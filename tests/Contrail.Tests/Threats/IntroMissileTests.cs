/*
 * Drives the intro missile through its launch sequence and checks its timing, its flight and that
 * it launches once. Build wires the missile to an exhaust object and to a figure's animation; each
 * test then raises the static planestart.startanim and steps the world. The outcome is read from
 * the static missilestart.missilefire, the missile's position and the exhaust's active state.
 */
using Contrail.Engine;

namespace Contrail.Tests.Threats;

public class IntroMissileTests
{
    private static readonly Vector3 Pad = new(0f, 20f, 0f);

    private static (missilestart m, GameObject exhaust, Animation anim) Build(ThreatWorld w)
    {
        using (w.Runtime.BeginBuild())
        {
            var figure = new GameObject("IntroFigure");
            var arm = new GameObject("Arm", figure.Transform);
            arm.AddComponent<MeshRenderer>();
            var anim = figure.AddComponent<Animation>();
            // The curve finds its object by path below the one holding the Animation, so the child
            // must keep the name Arm and stay directly under the figure.
            anim.AddClip(new AnimationClip("IntroShoot", WrapMode.Once,
                new AnimationCurve3("Arm", AnimatedProperty.LocalEulerAngles, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(-60f, 0f, 0f)))));
            var missile = new GameObject("IntroMissile");
            missile.Transform.Position = Pad;
            var exhaust = new GameObject("Exhaust", missile.Transform);
            var m = missile.AddComponent<missilestart>();
            m.particle = exhaust;
            m.ninjaanim = anim;
            return (m, exhaust, anim);
        }
    }

    [Fact]
    public void Intro_missile_waits_for_the_box_then_shoots_at_4_7_and_launches_at_5_3_after_it()
    {
        using var w = new ThreatWorld();
        var (m, exhaust, anim) = Build(w);
        // The offset is about 436 units long (the root of 300² + 100² + 300²), so one second of
        // flight at 110 ends well short of the target.
        var target = new GameObject("Plane Only");
        target.Transform.Position = Pad + new Vector3(300f, 100f, 300f);

        w.Seconds(3f);
        Assert.False(missilestart.missilefire);
        Assert.Equal(Pad, m.Transform.Position);
        Assert.True(exhaust.ActiveSelf);

        planestart.startanim = true;
        w.Frames(1);
        // Read after the frame that sees startanim, so the 4.7 and 5.3 second marks are counted
        // from that frame. Checks on both sides of each mark leave room for the frame step.
        var box = Time.TimeSinceStart;
        Assert.False(exhaust.ActiveSelf);

        w.Host.RunUntil(() => Time.TimeSinceStart >= box + 4.6f, 6f);
        Assert.False(anim.IsPlaying);
        w.Host.RunUntil(() => Time.TimeSinceStart >= box + 4.75f, 6f);
        Assert.True(anim.IsPlaying);
        w.Host.RunUntil(() => Time.TimeSinceStart >= box + 5.25f, 6f);
        Assert.False(missilestart.missilefire);
        Assert.Equal(Pad, m.Transform.Position);
        w.Host.RunUntil(() => Time.TimeSinceStart >= box + 5.35f, 6f);
        Assert.True(missilestart.missilefire);
        Assert.True(exhaust.ActiveSelf);

        // it chases the target plane at 110
        var p0 = m.Transform.Position;
        w.Seconds(1f);
        // This measures the straight line between two points of a path that may still be turning
        // towards the target, so the lower bound is looser than in the straight-flight test.
        Assert.InRange(Vector3.Distance(p0, m.Transform.Position), 105f, 111f);
        Assert.True(ThreatWorld.AngleBetween(target.Transform.Position - m.Transform.Position, m.Transform.Forward) < 1f);

        // the camera switcher hands over to play: the intro missile stops where it is
        missilestart.missilefire = false;
        var stopped = m.Transform.Position;
        w.Seconds(1f);
        Assert.Equal(stopped, m.Transform.Position);
    }

    [Fact]
    public void Without_a_target_plane_the_intro_missile_flies_straight_ahead()
    {
        using var w = new ThreatWorld();
        var (m, _, _) = Build(w);
        var ahead = m.Transform.Forward;
        planestart.startanim = true;

        w.Seconds(6f);
        Assert.True(missilestart.missilefire);
        var p0 = m.Transform.Position;
        w.Seconds(1f);

        var travel = m.Transform.Position - p0;
        Assert.True(ThreatWorld.AngleBetween(ahead, travel) < 0.01f);
        Assert.InRange(travel.Length(), 109f, 111f);
    }

    [Fact]
    public void Intro_launch_is_scheduled_once_only()
    {
        using var w = new ThreatWorld();
        var (m, _, _) = Build(w);
        planestart.startanim = true;
        w.Seconds(6f);
        missilestart.missilefire = false;

        // Seven seconds outlasts the 5.3 second delay, so a second launch scheduled after the
        // first would raise missilefire again within this wait.
        w.Seconds(7f);

        Assert.False(m.stop);
        Assert.False(missilestart.missilefire);
    }
}
