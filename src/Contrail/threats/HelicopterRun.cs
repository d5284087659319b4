using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Straight-course helicopter: flies backwards along the heading the run controller gave it, never
/// turns, and leaves at the first contact of any kind. A homing missile downs it with a bonus while the
/// player has not yet been hit in this run.
/// </summary>
public sealed class HelicopterRun : Behaviour
{
    private const float MaxDistance = 2000f;
    private const float MinHeight = 230f;

    public float speed = 50f;
    public GameObject? AeroPlane;
    public GameObject? explosion;

    protected override void Start() => AeroPlane = GameObject.Find("AeroPlane");

    protected override void Update()
    {
        if (AeroPlane.Exists())
        {
            Transform.Translate(0f, 0f, -speed * Time.DeltaTime, Space.Self);
            if (Vector3.Distance(Transform.Position, AeroPlane!.Transform.Position) > MaxDistance) Destroy(GameObject);
        }
        if (Transform.Position.Y < MinHeight) Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Missle"))
        {
            // with no aircraft the reward flag cannot be read, and the contact is let go
            var plane = AeroPlane.Exists() ? AeroPlane.GetComponent<Contrail.AeroPlane>() : null;
            if (!plane.Exists()) return;
            DownedHelicopters.byMissile++;
            if (plane!.IsRewarded)
            {
                ScoreManager.bonusScore += 1;
                var score = ScoreManager.instance;
                if (score) score!.ShowBonus(1);
                if (explosion.Exists()) Instantiate(explosion!, Transform.Position, Transform.Rotation);
            }
        }
        Destroy(GameObject);
    }
}
