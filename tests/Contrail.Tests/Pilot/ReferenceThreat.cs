using Contrail.Engine;
using Contrail.Pilot;

namespace Contrail.Tests.Pilot;

/// <summary>
/// A threat's frame as the pilot predicted it before its steps were made cheaper (the engine's own steering call,
/// every distance read afresh): the reference the planner's threat steps are held to, bit for bit.
/// </summary>
internal static class ReferenceThreat
{
    /// <summary>One frame of the threat's own rules, against the aircraft at <paramref name="aircraft"/>. False once it has given up (out of range).</summary>
    public static bool Step(ref ThreatTrack w, Vector3 aircraft, float dt)
    {
        if (w.Accelerates)
        {
            w.Age += dt;
            if (w.Age >= 10f) w.Speed += w.LateIncrement * dt;
            if (w.Age >= 6f) w.Speed += 3f * dt;
            if (w.Motion != ThreatMotion.StepHoming && w.Speed > 180f) w.TurnRate = 2f;
        }
        if (w.RangeLimited && Vector3.DistanceSquared(aircraft, w.Position) > MissileSteps.Range * MissileSteps.Range) return false;
        var steers = w.Motion switch
        {
            ThreatMotion.FastHoming or ThreatMotion.Homing => w.Homing,
            ThreatMotion.StepHoming => true,
            _ => false,
        };
        if (steers)
        {
            var target = w.Motion == ThreatMotion.FastHoming ? aircraft + new Vector3(w.AimOffsetX, 0f, 0f) - w.Position : aircraft - w.Position;
            var cap = w.Motion == ThreatMotion.StepHoming ? 4f * Mathf.Deg2Rad : w.TurnRate * dt;
            w.Forward = VectorMath.RotateTowards(w.Forward, target, cap, 0f);
        }
        if (w.Motion == ThreatMotion.FastHoming && Vector3.DistanceSquared(w.Position, aircraft) < 45f * 45f) w.Homing = false;
        w.Position += w.Forward * (w.Speed * dt);
        if (w.FollowerSpeedUp)
        {
            w.Age += dt;
            if (w.Age >= 4f) w.Speed += 2f * dt;
        }
        return true;
    }
}
