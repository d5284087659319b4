using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Follower helicopter: turns toward the aircraft at 4 rad/s, speeds up slowly after 4 s, and falls
/// only to a blast ("blastheli"), the aircraft itself, its height or the run's clean-up.
/// </summary>
public sealed class Helicopterfollow : Behaviour
{
    private const float MinHeight = 230f;

    public float speed = 50f;
    public GameObject? aeroplane;
    public GameObject? explosion;
    public float rotationSpeed;
    public float aliveTimer;

    protected override void Start()
    {
        aeroplane = GameObject.Find("AeroPlane");
        rotationSpeed = 4f;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (aeroplane.Exists()) MissileSteps.SteerTowards(Transform, aeroplane!.Transform.Position, rotationSpeed, dt);
        MissileSteps.Forward(Transform, speed, dt);
        aliveTimer += dt;
        if (aliveTimer >= 4f) speed += 2f * dt;
        if (Transform.Position.Y < MinHeight) Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other) => FollowerContact.Apply(this, other, explosion);
}
