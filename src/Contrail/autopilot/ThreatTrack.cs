using Contrail.Engine;

namespace Contrail.Pilot;

/// <summary>How a threat moves, as a player learns it by watching: the kinds the pilot tells apart.</summary>
public enum ThreatMotion
{
    /// <summary>A fast missile: turns toward its aim point at its turn rate until it first passes within 45, then flies straight.</summary>
    FastHoming,

    /// <summary>The standard missile: turns 4° a frame toward the aircraft, for good.</summary>
    StepHoming,

    /// <summary>Vector steering toward the aircraft for good (the slow missile, the water missile, the followers).</summary>
    Homing,

    /// <summary>Flies along its own forward axis (negative speed: backward) without turning.</summary>
    Straight,
}

/// <summary>One threat as the pilot predicts it: where it is, where it points and how it will move.</summary>
public struct ThreatTrack
{
    public ThreatMotion Motion;
    public Vector3 Position;
    public Vector3 Forward;
    public float Speed;
    public float TurnRate;
    public float Age;
    public float LateIncrement;
    public float AimOffsetX;
    public float HitRadius;
    public bool Homing;
    public bool RangeLimited;
    public bool Accelerates;
    public bool FollowerSpeedUp;

    /// <summary>
    /// Reads a tagged threat's state from the scene, and the fast missile it is (null for another kind); false for an
    /// object the pilot does not know how to predict.
    /// </summary>
    public static bool Read(GameObject go, out ThreatTrack track, out FastHomingMissile? fastMissile)
    {
        var t = go.Transform;
        track = new ThreatTrack { Position = t.Position, Forward = t.Forward, HitRadius = 15f, Motion = ThreatMotion.Straight };
        fastMissile = go.GetComponent<FastHomingMissile>();
        if (fastMissile is { } fast)
        {
            track.Motion = ThreatMotion.FastHoming;
            track.Speed = fast.speed;
            track.TurnRate = fast.speed > 180f ? 2f : fast.rotationSpeed;
            track.Age = fast.aliveTimer;
            track.LateIncrement = 6f;
            track.Homing = fast.followornot;
            track.RangeLimited = true;
            track.Accelerates = true;
            track.AimOffsetX = fast is Missilefast22 ? 15f : fast is Missilefast33 ? -15f : 0f;
            return true;
        }
        if (go.GetComponent<Missile>() is { } standard)
        {
            track.Motion = ThreatMotion.StepHoming;
            track.Speed = standard.speed;
            track.Age = standard.aliveTimer;
            track.LateIncrement = 7f;
            track.Homing = true;
            track.RangeLimited = true;
            track.Accelerates = true;
            return true;
        }
        if (go.GetComponent<Missile1>() is { } slow)
        {
            track.Motion = ThreatMotion.Homing;
            track.Speed = slow.speed;
            track.TurnRate = slow.speed > 180f ? 2f : slow.rotationSpeed;
            track.Age = slow.aliveTimer;
            track.LateIncrement = 6f;
            track.Homing = true;
            track.RangeLimited = true;
            track.Accelerates = true;
            return true;
        }
        if (go.GetComponent<Missilewater>() is { } water)
        {
            track.Motion = ThreatMotion.Homing;
            track.Speed = water.speed;
            track.TurnRate = water.speed > 180f ? 2f : water.rotationSpeed;
            track.Age = water.aliveTimer;
            track.LateIncrement = 6f;
            track.Homing = water.followornot;
            track.Accelerates = true;
            return true;
        }
        track.HitRadius = 22f;
        if (go.GetComponent<HelicopterRun>() is { } run)
        {
            track.Speed = -run.speed;
            return true;
        }
        if (go.GetComponent<Helicopterfollow>() is { } follower)
        {
            track.Motion = ThreatMotion.Homing;
            track.Speed = follower.speed;
            track.TurnRate = follower.rotationSpeed > 0f ? follower.rotationSpeed : 4f;
            track.Age = follower.aliveTimer;
            track.Homing = true;
            track.FollowerSpeedUp = true;
            return true;
        }
        if (go.GetComponent<H_follow_22>() is { } wary)
        {
            track.Motion = ThreatMotion.Homing;
            track.Speed = wary.speed;
            track.TurnRate = wary.rotationSpeed > 0f ? wary.rotationSpeed : 4f;
            track.Homing = wary.follow;
            return true;
        }
        return false;
    }
}
