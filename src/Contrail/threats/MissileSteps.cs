using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The steps every homing missile is built from, so each missile class only picks its constants:
/// the acceleration schedule, the turn-rate drop, the range limit, vector steering, the forward
/// translation and the contact rule.
/// </summary>
public static class MissileSteps
{
    /// <summary>Missiles farther than this from a living aircraft give up and remove themselves.</summary>
    public const float Range = 300f;

    // Acceleration schedule: aliveTimer += dt; if aliveTimer >= 10: speed += lateIncrement*dt; if aliveTimer >= 6: speed += 3*dt.
    public static void Accelerate(ref float speed, ref float aliveTimer, float lateIncrement, float dt)
    {
        aliveTimer += dt;
        if (aliveTimer >= 10f) speed += lateIncrement * dt;
        if (aliveTimer >= 6f) speed += 3f * dt;
    }

    // Turn-rate drop for every homing missile except Missile: if speed > 180, rotationSpeed = 2.
    public static void DropTurnRate(float speed, ref float rotationSpeed)
    {
        if (speed > 180f) rotationSpeed = 2f;
    }

    // Range limit: true when the target exists and is farther than range (300) — the caller removes its own object.
    public static bool OutOfRange(Transform missile, GameObject? target, float range = Range)
    {
        if (!target.Exists()) return false;
        return Vector3.Distance(target!.Transform.Position, missile.Position) > range;
    }

    // Vector steering toward point P at turn rate r (radians/s): forward rotated toward (P - pos) by at most r*dt, then look rotation along it with world up.
    public static void SteerTowards(Transform steered, Vector3 targetPoint, float turnRate, float dt)
    {
        var toTarget = targetPoint - steered.Position;
        var forward = VectorMath.RotateTowards(steered.Forward, toTarget, turnRate * dt, 0f);
        steered.Rotation = VectorMath.LookRotation(forward, Vector3.UnitY);
    }

    // Forward translation: speed*dt along own forward.
    public static void Forward(Transform t, float speed, float dt) => t.Translate(0f, 0f, speed * dt, Space.Self);

    // The missile contact rule. Returns what happened so callers can add their own reactions.
    public static MissileContact ContactRule(Behaviour missile, Collider other, GameObject? explosion)
    {
        var touched = other.GameObject;
        if (touched.Name == "Plane_Body")
        {
            // the aircraft's own trigger turns this same touch into the hit, so the missile just goes
            Log.Info("MissleHitPlane");
            EngineObject.Destroy(missile.GameObject);
            return MissileContact.HitPlaneBody;
        }
        if (touched.CompareTag("Missle") || touched.CompareTag("ALERT")) return MissileContact.Ignored;
        if (explosion.Exists())
        {
            var t = missile.Transform;
            var blast = EngineObject.Instantiate(explosion!, t.Position, t.Rotation);
            EngineObject.Destroy(blast, 2f);
        }
        EngineObject.Destroy(missile.GameObject);
        return MissileContact.Exploded;
    }
}

/// <summary>What the contact rule did with a touch, so a missile class can add its own reaction.</summary>
public enum MissileContact
{
    HitPlaneBody,
    Ignored,
    Exploded,
}
