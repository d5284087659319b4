using Contrail.Engine;

namespace Contrail;

/// <summary>
/// One implementation for the four fast missile classes: they home with vector steering until their
/// first near pass (within 45 of the aircraft), pay a bonus once, then fly straight on for good.
/// The classes differ only in where they aim and how much a near pass pays.
/// </summary>
public abstract class FastHomingMissile : Behaviour
{
    private const float NearPassDistance = 45f;
    private const float LateIncrement = 6f;

    public GameObject? explosion;
    public GameObject? AeroPlane;
    public float speed = 330f;
    public float rotationSpeed;
    public float aliveTimer;
    public bool followornot = true;
    public bool stop = true;

    /// <summary>Publishes this missile in its own class's <c>instance</c>.</summary>
    protected abstract void Publish();

    /// <summary>Where the steering aims, given the aircraft's position.</summary>
    protected abstract Vector3 AimPoint(Vector3 aircraft);

    protected abstract int NearPassBonus { get; }

    protected override void Start()
    {
        Publish();
        rotationSpeed = 4f;
        AeroPlane = GameObject.Find("AeroPlane");
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        MissileSteps.Accelerate(ref speed, ref aliveTimer, LateIncrement, dt);
        MissileSteps.DropTurnRate(speed, ref rotationSpeed);
        if (MissileSteps.OutOfRange(Transform, AeroPlane)) Destroy(GameObject);
        Pursue(dt);
        MissileSteps.Forward(Transform, speed, dt);
    }

    private void Pursue(float dt)
    {
        if (!AeroPlane.Exists()) return;
        var aircraft = AeroPlane!.Transform.Position;
        if (followornot) MissileSteps.SteerTowards(Transform, AimPoint(aircraft), rotationSpeed, dt);

        // the near pass is judged against the aircraft itself, never against the flank aim point
        if (Vector3.Distance(Transform.Position, aircraft) >= NearPassDistance) return;
        var board = BGSound.Instance;
        if (board) board!.ROCKETFLYBY();
        if (stop)
        {
            var score = ScoreManager.instance;
            if (score)
            {
                score!.currentScore += NearPassBonus;
                score.ShowBonus(NearPassBonus);
            }
            stop = false;
        }
        followornot = false;
    }

    protected override void OnTriggerEnter(Collider other) => MissileSteps.ContactRule(this, other, explosion);
}
