using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The answer to lingering in an alert zone: homes for its whole life, with no range limit and no
/// near pass, so only a contact or the run's clean-up ends it.
/// </summary>
public sealed class Missilewater : Behaviour
{
    private const float LateIncrement = 6f;

    public static Missilewater? instance;

    public GameObject? explosion;
    public GameObject? AeroPlane;
    public float speed = 330f;
    public float rotationSpeed;
    public float aliveTimer;
    public bool followornot = true;

    protected override void Start()
    {
        instance = this;
        rotationSpeed = 4f;
        AeroPlane = GameObject.Find("AeroPlane");
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        MissileSteps.Accelerate(ref speed, ref aliveTimer, LateIncrement, dt);
        MissileSteps.DropTurnRate(speed, ref rotationSpeed);
        if (AeroPlane.Exists() && followornot) MissileSteps.SteerTowards(Transform, AeroPlane.Transform.Position, rotationSpeed, dt);
        MissileSteps.Forward(Transform, speed, dt);
    }

    protected override void OnTriggerEnter(Collider other) => MissileSteps.ContactRule(this, other, explosion);
}
