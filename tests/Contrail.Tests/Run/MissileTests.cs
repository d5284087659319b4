/*
 * Checks the speed, steering, removal and contacts of homing missiles, along with the lifetime of
 * effects. The speed table drives the acceleration step directly, without a scene. Steering and
 * range tests use a bare object named "AeroPlane" as a motionless target, while contact tests put
 * an obstacle where the missile is spawned. Most results are read after a set number of frames at
 * 30 per second.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class MissileTests
{
    /// <summary>
    /// The late increment is added to the 3 per second, not used in place of it. For 240 and 7 at
    /// 12 s: 4 s × 3 = 12, then 2 s × (3 + 7) = 20, giving 272. For 170 and 6: 12 + 2 × 9 = 30,
    /// giving 200.
    /// </summary>
    [Theory]
    // start speed, late increment, seconds flown, speed then
    [InlineData(240f, 7f, 5.9f, 240f)]
    [InlineData(240f, 7f, 10f, 252f)] // 3 per second from 6 s
    [InlineData(240f, 7f, 12f, 272f)] // then 10 per second
    [InlineData(170f, 6f, 10f, 182f)]
    [InlineData(170f, 6f, 12f, 200f)] // 9 per second for every other homing missile
    public void Missiles_keep_their_speed_for_six_seconds_then_gain_three_then_more_from_ten(float start, float late, float seconds, float expected)
    {
        var speed = start;
        var alive = 0f;
        // Rounded, not truncated, because 5.9 × 30 in floating point may land just under 177 and
        // lose a frame.
        var frames = (int)MathF.Round(seconds * 30f);
        for (var i = 0; i < frames; i++) MissileSteps.Accelerate(ref speed, ref alive, late, 1f / 30f);
        Assert.Equal(expected, speed, 0.25f);
    }

    /// <summary>
    /// Play is never started, so the target is a plain object that stays where it is put. The step
    /// lets it enter the scene before a missile is spawned. The caller owns the returned fixture
    /// and has to dispose it.
    /// </summary>
    private static (RunFixture F, GameObject Target) WithTarget(Vector3 at)
    {
        var f = RunFixture.Build(new RunFixture.Options { RealMissiles = true });
        var target = new GameObject("AeroPlane");
        target.Transform.Position = at;
        f.Host.Step();
        return (f, target);
    }

    [Theory]
    [InlineData(299f, false)]
    [InlineData(301f, true)]
    public void A_missile_more_than_300_from_the_aircraft_is_gone_after_its_first_frame(float distance, bool removed)
    {
        var (f, _) = WithTarget(new Vector3(0f, 300f, distance));
        using var __ = f;
        var m = EngineObject.Instantiate(f.Missle, new Vector3(0f, 300f, 0f), Quaternion.Identity);
        f.Frames(2);
        Assert.Equal(removed, !m.Exists());
    }

    [Fact]
    public void Without_the_aircraft_a_missile_flies_straight_on_and_is_not_removed_by_distance()
    {
        var (f, target) = WithTarget(new Vector3(0f, 300f, 100f));
        using var _ = f;
        var m = EngineObject.Instantiate(f.Miss11, new Vector3(0f, 300f, 0f), EulerMath.FromEuler(0f, 90f, 0f));
        f.Host.Step();
        EngineObject.Destroy(target);
        f.Host.Step();
        // Taken after the target is destroyed and one more frame has run, so the turn made while
        // it still existed doesn't count against straight flight.
        var heading = m.Transform.Forward;
        f.Seconds(5f);
        Assert.True(m.Exists());
        Assert.True(Vector3.Dot(heading, m.Transform.Forward) > 0.9999f);
        // The start point is itself 300 from the origin, so level flight away from it makes the
        // length greater; this proves that the missile moved.
        Assert.True(m.Transform.Position.Length() > 300f);
    }

    [Fact]
    public void Missiles_turn_toward_the_aircraft()
    {
        var (f, target) = WithTarget(new Vector3(200f, 300f, 150f));
        using var _ = f;
        var standard = EngineObject.Instantiate(f.Missle, new Vector3(0f, 300f, 0f), Quaternion.Identity);
        var slow = EngineObject.Instantiate(f.Miss11, new Vector3(0f, 300f, 0f), Quaternion.Identity);
        f.Frames(20);
        foreach (var m in new[] { standard, slow })
        {
            var toTarget = Vector3.Normalize(target.Transform.Position - m.Transform.Position);
            // A dot product of 0.95 means within about 18 degrees. At the start it is 0.6, as the
            // target lies 53 degrees off the nose.
            Assert.True(Vector3.Dot(toTarget, m.Transform.Forward) > 0.95f, m.Name);
        }
        // the standard missile turns 4 degrees per frame at most
        var first = EngineObject.Instantiate(f.Missle, new Vector3(0f, 300f, 0f), EulerMath.FromEuler(0f, 180f, 0f));
        f.Frames(3);
        // The missile is spawned about 127 degrees off target, so the turn limit is what governs
        // it. The range admits one or two turns of 4 degrees.
        Assert.InRange(VectorMath.Angle(EulerMath.FromEuler(0f, 180f, 0f), first.Transform.Rotation), 3.9f, 8.1f);
    }

    [Fact]
    public void The_slow_missile_turns_slower_from_the_frame_its_speed_passes_180()
    {
        using var f = RunFixture.Build(new RunFixture.Options { RealMissiles = true });
        var m = EngineObject.Instantiate(f.Miss11, new Vector3(0f, 300f, 0f), Quaternion.Identity).GetComponent<Missile1>()!;
        f.Host.Step();
        Assert.Equal(4f, m.rotationSpeed);
        // From 170, gaining 3 per second after 6 s, speed passes 180 at about 9.33 s. The two
        // checks fall at roughly 9.23 and 9.53 s, one on each side.
        f.Seconds(9.2f);
        Assert.True(m.speed <= 180f);
        Assert.Equal(4f, m.rotationSpeed);
        f.Seconds(0.3f);
        Assert.True(m.speed > 180f);
        Assert.Equal(2f, m.rotationSpeed);
    }

    [Fact]
    public void At_time_scale_zero_missiles_neither_move_nor_age_nor_turn()
    {
        var (f, _) = WithTarget(new Vector3(150f, 300f, 100f));
        using var __ = f;
        var m = EngineObject.Instantiate(f.Miss11, new Vector3(0f, 300f, 0f), Quaternion.Identity);
        f.Host.Step();
        Time.TimeScale = 0f;
        var pos = m.Transform.Position;
        var rot = m.Transform.Rotation;
        f.Seconds(2f);
        Assert.Equal(pos, m.Transform.Position);
        Assert.Equal(rot, m.Transform.Rotation);
        // One thirtieth is the age from the single step taken before time stopped; the 2 s at
        // scale zero add nothing.
        Assert.Equal(1f / 30f, m.GetComponent<Missile1>()!.aliveTimer, 4);
    }

    /// <summary>
    /// Sits exactly where the missile is spawned, with a radius of 40, so the contact happens
    /// without any flight or aiming.
    /// </summary>
    private static GameObject Obstacle(string name, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(0f, 300f, 0f);
        go.AddComponent<SphereCollider>().Radius = 40f;
        return go;
    }

    /// <summary>
    /// The aircraft body is known by its name, as its tag is the same "Untagged" as the tower's,
    /// while missiles and zones are known by their tags. Only an ignored contact leaves the missile
    /// alive; a body hit is logged and makes no explosion.
    /// </summary>
    [Theory]
    [InlineData("Plane_Body", "Untagged", MissileContact.HitPlaneBody)]
    [InlineData("OtherMissile", "Missle", MissileContact.Ignored)]
    [InlineData("Zone", "ALERT", MissileContact.Ignored)]
    [InlineData("Tower", "Untagged", MissileContact.Exploded)]
    [InlineData("Helicopter", "heli", MissileContact.Exploded)]
    public void The_contact_rule_spares_the_aircraft_body_an_explosion_and_ignores_missiles_and_zones(string name, string tag, MissileContact outcome)
    {
        using var f = RunFixture.Build(new RunFixture.Options { RealMissiles = true });
        Obstacle(name, tag);
        using var log = new LogCapture();
        var m = EngineObject.Instantiate(f.Missle, new Vector3(0f, 300f, 0f), Quaternion.Identity);
        f.Frames(3);
        Assert.Equal(outcome == MissileContact.Ignored, m.Exists());
        Assert.Equal(outcome == MissileContact.HitPlaneBody ? 1 : 0, log.Count("MissleHitPlane"));
        Assert.Equal(outcome == MissileContact.Exploded ? 1 : 0, f.CountNamed("Explosion(Clone)"));
        if (outcome != MissileContact.Exploded) return;
        // Still present after 1.8 s and gone 0.3 s later, which puts the explosion's life at about
        // two seconds.
        f.Seconds(1.8f);
        Assert.Equal(1, f.CountNamed("Explosion(Clone)"));
        f.Seconds(0.3f);
        Assert.Equal(0, f.CountNamed("Explosion(Clone)"));
    }

    [Fact]
    public void An_effect_with_a_timer_lives_exactly_its_time()
    {
        using var f = RunFixture.Build();
        f.Host.Step();
        var fx = EngineObject.Instantiate(f.Explosion, Vector3.Zero, Quaternion.Identity);
        // Set on the clone before its first frame, so the timer runs with 0.5 s. The effect must
        // still exist at 0.5 s and be gone two frames later.
        fx.GetComponent<DestroyParticle>()!.time = 0.5f;
        var t = f.Now;
        f.RunUntilTime(t + 0.5);
        Assert.True(fx.Exists());
        f.Frames(2);
        Assert.False(fx.Exists());
    }
}
