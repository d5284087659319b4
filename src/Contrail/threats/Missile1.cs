/*
 * Homes on the aircraft by ageing, steering and then moving forward each frame, all through
 * MissileSteps, which also settles contacts.
 */
using Contrail.Engine;

namespace Contrail;

/// <summary>The slower homing missile: vector steering toward the aircraft, turning slower once it is fast.</summary>
public class Missile1 : Behaviour
{
    public static Missile1? instance;

    public GameObject? explosion;
    public GameObject? AeroPlane;
    public float speed = 170f;
    public float rotationSpeed;
    public float aliveTimer;

    protected override void Start()
    {
        instance = this;
        rotationSpeed = 4f;
        AeroPlane = GameObject.Find("AeroPlane");
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var t = Transform;
        // Runs before the turn-rate check, which needs the new speed: from 170, gaining 3 per
        // second after 6 s, it passes 180 at about 9.3 s and turning drops from 4 to 2.
        MissileSteps.Accelerate(ref speed, ref aliveTimer, 6f, dt);
        MissileSteps.DropTurnRate(speed, ref rotationSpeed);
        if (MissileSteps.OutOfRange(t, AeroPlane)) Destroy(GameObject);
        if (AeroPlane.Exists()) MissileSteps.SteerTowards(t, AeroPlane!.Transform.Position, rotationSpeed, dt);
        MissileSteps.Forward(t, speed, dt);
    }

    protected override void OnTriggerEnter(Collider other) => MissileSteps.ContactRule(this, other, explosion);
}
