using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The wary follower: chases the aircraft like <see cref="Helicopterfollow"/>, but loses it while the
/// player turns hard (the aircraft's <c>followornot</c>), flying straight on until the turn ends; a hard
/// turn is how the player shakes it off. It never speeds up.
/// </summary>
#pragma warning disable CS8981
public sealed class H_follow_22 : Behaviour
#pragma warning restore CS8981
{
    private const float MinHeight = 230f;

    public float speed = 10f;
    public GameObject? aeroplane;
    public GameObject? explosion;
    public float rotationSpeed;
    public bool follow = true;

    protected override void Start()
    {
        aeroplane = GameObject.Find("AeroPlane");
        rotationSpeed = 4f;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        MissileSteps.Forward(Transform, speed, dt);
        if (aeroplane.Exists())
        {
            var plane = AeroPlane.instance;
            if (plane) follow = !plane!.followornot;
        }
        Chase(dt);
        if (Transform.Position.Y < MinHeight) Destroy(GameObject);
    }

    /// <summary>The follower's steering, only while the player is not turning hard.</summary>
    private void Chase(float dt)
    {
        if (follow && aeroplane.Exists()) MissileSteps.SteerTowards(Transform, aeroplane!.Transform.Position, rotationSpeed, dt);
    }

    protected override void OnTriggerEnter(Collider other) => FollowerContact.Apply(this, other, explosion);
}
