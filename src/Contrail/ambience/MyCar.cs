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

    /// <summary>How far ahead a vehicle looks for another in its way, and the gap it leaves behind one.</summary>
    public const float LookAhead = 12f;
    public const float Gap = 4f;

    /// <summary>Room kept to each side, so a body may pass one in the other lane but never graze it.</summary>
    public const float SideRoom = 0.25f;

    private const int AheadSteps = 4;

    /// <summary>How long a vehicle stays blocked by others that stand as well before it squeezes past them.</summary>
    public const float GiveWayTime = 10f;

    public List<GameObject>? currentPath;
    public int currentPathIndex;
    public float Distance;
    public bool madeChoice;
    public float speed = 30f;
    public float carSpeed = 30f;
    public bool bumping;
    public GameObject? tempJunction;

    /// <summary>The body's size on the ground and how far its middle sits ahead of the origin, in the template's units.</summary>
    public float bodyWidth = 1.8f;
    public float bodyLength = 4.2f;
    public float bodyCentre;

    private Rigidbody? _body;
    private Bumper? _bumper;
    // scaled time since which something has stood in the way, or below 0
    private double _blockedSince = -1.0;

    protected override void Awake()
    {
        speed = carSpeed;
        _bumper = GetComponentInChildren<Bumper>();
    }

    /// <summary>The ground the body covers now.</summary>
    public Footprint Body()
    {
        var t = Transform;
        var scale = t.LocalScale.X;
        return Footprint.Facing(t.Position, t.Forward, bodyWidth * scale, bodyLength * scale, bodyCentre * scale);
    }

    /// <summary>
    /// The body's footprints over the next <see cref="LookAhead"/> of its drive, turning as its route will
    /// turn it, each grown by the gap ahead and the room at the sides.
    /// </summary>
    public int Ahead(Span<Footprint> into) => Ahead(into, LookAhead, Gap);

    /// <summary>The footprints over the next <paramref name="distance"/>, in as many steps as <paramref name="into"/> holds (at most four), grown by <paramref name="gap"/> ahead.</summary>
    public int Ahead(Span<Footprint> into, float distance, float gap)
    {
        var t = Transform;
        var f = t.Forward;
        var scale = t.LocalScale.X;
        var yaw = MathF.Atan2(f.X, f.Z);
        var position = t.Position;
        var index = currentPathIndex;
        var path = currentPath;
        var n = Math.Min(into.Length, AheadSteps);
        var step = distance / n;
        // the turn the steering makes over one step's time at cruising speed
        var turn = MathF.Min(1f, step / MathF.Max(carSpeed, 1f) * TurnRate);
        for (var k = 0; k < n; k++)
        {
            if (path is not null && index >= 0 && index < path.Count && path[index])
            {
                var to = path[index].Transform.Position - position;
                if (new Vector2(to.X, to.Z).Length() <= MarkerReach) index++;
                else yaw += turn * Wrap(MathF.Atan2(to.X, to.Z) - yaw);
            }
            position += new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * step;
            into[k] = Footprint.At(position, yaw, bodyWidth * scale, bodyLength * scale, bodyCentre * scale).Grown(SideRoom, gap);
        }
        return n;
    }

    /// <summary>
    /// Whether something stands in the stretch ahead. A vehicle blocked for <see cref="GiveWayTime"/> by
    /// others that stand as well (blocked for less time than it, or waiting at a signal) squeezes on past
    /// them, looking only at its very next step, so a knot of vehicles in a crossing that wait for each
    /// other comes undone; the others give way to it meanwhile.
    /// </summary>
    private bool Blocked()
    {
        var now = GameObject.Runtime.Clock.ScaledTime;
        if (_bumper!.Touching.Count == 0)
        {
            _blockedSince = -1.0;
            return false;
        }
        Span<Footprint> ahead = stackalloc Footprint[AheadSteps];
        if (!_bumper.Blocks(this, ahead[..Ahead(ahead)], out var othersStand))
        {
            _blockedSince = -1.0;
            return false;
        }
        if (_blockedSince < 0.0) _blockedSince = now;
        if (!othersStand || now - _blockedSince < GiveWayTime) return true;
        var step = ahead[..1];
        Ahead(step, MathF.Max(speed, 1f) * Time.DeltaTime, 0.5f);
        return _bumper.Blocks(this, step, out _);
    }

    /// <summary>Whether this vehicle has been blocked longer than <paramref name="other"/> (or as long, and was made first).</summary>
    public bool Outwaits(MyCar other)
    {
        if (other._blockedSince < 0.0) return false;
        return _blockedSince < other._blockedSince || (_blockedSince == other._blockedSince && InstanceId < other.InstanceId);
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    protected override void Update()
    {
        if (FPSDisplay.lowfps) return;
        // a vehicle placed by hand, without the spawner's body, is scenery that stands
        if (!_body) _body = GetComponent<Rigidbody>();
        if (!_body) return;

        var t = Transform;
        var plane = GamePlay.GlobalAeroPlane;
        if (plane && Vector3.Distance(t.Position, plane!.Transform.Position) > RemoveDistance) Destroy(GameObject);

        if (_bumper is not null) bumping = Blocked();

        var path = currentPath;
        if (path is not null && currentPathIndex >= 0 && currentPathIndex < path.Count && path[currentPathIndex])
        {
            var marker = path[currentPathIndex].Transform.Position;
            var position = t.Position;
            // a vehicle turns only as it drives: turning on the spot would swing its body into a neighbour
            if (!bumping && speed > 0f)
            {
                var look = VectorMath.LookRotation(marker - position, Vector3.UnitY);
                t.Rotation = VectorMath.Slerp(t.Rotation, look, Time.DeltaTime * TurnRate);
            }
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
            if (!junction.hasVehicle) junction.waitingSince = GameObject.Runtime.Clock.ScaledTime;
            junction.hasVehicle = true;
            if (PastStopLine(other.Transform))
            {
                junction.passingAt = GameObject.Runtime.Clock.ScaledTime;
                speed = carSpeed;
            }
            else if (junction.green) speed = carSpeed;
            else speed *= 0f;
        }
        if (!madeChoice) ChooseRoute(other.GameObject);
    }

    /// <summary>How far past the middle of an approach's trigger a car's middle is past its stop line.</summary>
    public const float StopLine = 5f;

    // A car whose middle is past the far side of the approach's trigger can only have got there on the green: its
    // nose is at the crossing, and stopping there when the green goes would leave it standing in the
    // way of the traffic that gets the green next.
    private bool PastStopLine(Transform approach) =>
        Vector3.Dot(Transform.Position - approach.Position, approach.Forward) > StopLine;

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

    // Only leaving a junction counts: the bumper's contacts come and go all the time, and one ending
    // must not send a car waiting at a red signal into the crossing or make it choose its route again.
    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Junction")) return;
        madeChoice = false;
        speed = carSpeed;
        var junction = other.GameObject.GetComponent<Junction>();
        if (junction is not null)
        {
            junction.lastExit = GameObject.Runtime.Clock.ScaledTime;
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
