using Contrail.Engine;

namespace Contrail;

/// <summary>
/// A vehicle: drives along its heading, steers through the markers of the route it chose at the last
/// junction, waits in a junction that is not green, stands while its bumper touches something, and
/// is removed once the aircraft is far away.
/// </summary>
public class MyCar : Behaviour
{
    public const float RemoveDistance = 1500f;
    public const float MarkerReach = 30f;
    public const float TurnRate = 1.5f;
    public const float ReleaseDelay = 5f;

    public List<GameObject>? currentPath;
    public int currentPathIndex;
    public float Distance;
    public bool madeChoice;
    public float speed = 30f;
    public float carSpeed = 30f;
    public bool bumping;
    public GameObject? tempJunction;

    private Rigidbody? _body;

    protected override void Awake() => speed = carSpeed;

    protected override void Update()
    {
        if (FPSDisplay.lowfps) return;
        // a vehicle placed by hand, without the spawner's body, is scenery that stands
        if (!_body) _body = GetComponent<Rigidbody>();
        if (!_body) return;

        var t = Transform;
        var plane = GamePlay.GlobalAeroPlane;
        if (plane && Vector3.Distance(t.Position, plane!.Transform.Position) > RemoveDistance) Destroy(GameObject);

        var path = currentPath;
        if (path is not null && currentPathIndex >= 0 && currentPathIndex < path.Count && path[currentPathIndex])
        {
            var marker = path[currentPathIndex].Transform.Position;
            var position = t.Position;
            var look = VectorMath.LookRotation(marker - position, Vector3.UnitY);
            t.Rotation = VectorMath.Slerp(t.Rotation, look, Time.DeltaTime * TurnRate);
            Distance = Vector3.Distance(position, marker);
            if (Distance <= MarkerReach)
            {
                currentPathIndex++;
                if (currentPathIndex >= path.Count) currentPath = null;
            }
        }

        if (!bumping) t.Translate(0f, 0f, speed * Time.DeltaTime);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Junction")) return;
        var junction = other.GameObject.GetComponent<Junction>();
        if (junction is not null)
        {
            junction.hasVehicle = true;
            if (junction.green) speed = carSpeed;
            else speed *= 0f;
        }
        if (!madeChoice) ChooseRoute(other.GameObject);
    }

    private void ChooseRoute(GameObject junctionObject)
    {
        madeChoice = true;
        currentPath = null;
        currentPathIndex = 0;
        var choice = GameRandom.Range(0, 3);
        var routes = junctionObject.GetComponent<Waypoint>();
        if (routes is null) return;
        var chosen = choice == 0 ? routes.STRAIGHT : choice == 1 ? routes.LEFT : routes.RIGHT;
        if (chosen.Count == 0)
        {
            if (routes.STRAIGHT.Count > 0) chosen = routes.STRAIGHT;
            else if (routes.LEFT.Count > 0) chosen = routes.LEFT;
            else if (routes.RIGHT.Count > 0) chosen = routes.RIGHT;
        }
        currentPath = chosen;
    }

    protected override void OnTriggerExit(Collider other)
    {
        madeChoice = false;
        speed = carSpeed;
        if (other.CompareTag("Junction") && other.GameObject.GetComponent<Junction>() is not null)
        {
            tempJunction = other.GameObject;
            Invoke("DisableJunction", ReleaseDelay);
        }
    }

    /// <summary>Lets the crossing give the next approach its turn; it releases whichever junction this car left last.</summary>
    public void DisableJunction()
    {
        if (!tempJunction) return;
        var junction = tempJunction!.GetComponent<Junction>();
        if (junction is null) return;
        junction.hasVehicle = false;
        junction.green = false;
    }
}
