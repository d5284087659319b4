using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The standard homing missile: turns a fixed 4° per frame toward the aircraft through its physics
/// body, and speeds up with age until it hits something or falls out of range.
/// </summary>
public class Missile : Behaviour
{
    public static Missile? instance;

    public GameObject? explosion;
    public GameObject? AeroPlane;
    public float speed = 240f;
    public float aliveTimer;
    public Rigidbody? rb;

    protected override void Start()
    {
        instance = this;
        AeroPlane = GameObject.Find("AeroPlane");
        rb = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var t = Transform;
        MissileSteps.Accelerate(ref speed, ref aliveTimer, 7f, dt);
        if (MissileSteps.OutOfRange(t, AeroPlane)) Destroy(GameObject);
        if (AeroPlane.Exists())
        {
            var body = rb;
            if (body.Exists()) body.Velocity = t.Forward * dt;
            var wanted = VectorMath.LookRotation(AeroPlane!.Transform.Position - t.Position, Vector3.UnitY);
            var turned = VectorMath.RotateTowards(t.Rotation, wanted, 4f);
            // the body applies the turn at its next physics step, as the template expects
            if (body.Exists()) body.MoveRotation(turned);
            else t.Rotation = turned;
        }
        MissileSteps.Forward(t, speed, dt);
    }

    protected override void OnTriggerEnter(Collider other) => MissileSteps.ContactRule(this, other, explosion);
}
