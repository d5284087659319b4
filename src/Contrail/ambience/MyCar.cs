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

    private static readonly float RemoveSquared = SquaredBounds.SmallestWithRootAbove(RemoveDistance);

    // Kept answers, each with what it was worked out from; a vehicle that stands (blocked, or waiting at a signal)
    // asks the same questions every frame. Numbers from one counter name each footprint worked out, so another
    // vehicle's bumper can keep which of its stretch's footprints it found a body in.
    private static long _lastPrint;

    private long _bodyStamp = long.MinValue;
    private float _bodyWidth, _bodyLength, _bodyCentre;
    private Footprint _bodyPrint;

    /// <summary>Names the footprint <see cref="Body"/> last gave: a new number whenever it was worked out again.</summary>
    internal long BodyId { get; private set; }

    private FootprintRun _ahead;
    private long _aheadId;
    private long _aheadStamp = long.MinValue;
    private List<GameObject>? _aheadPath;
    private int _aheadIndex, _aheadPathCount;
    private float _aheadSpeed, _aheadWidth, _aheadLength, _aheadCentre;
    // for each step: the index looked at (or -1), the marker there, and whether it was there to steer by (1, or -1);
    // the markers steered by are watched, so while the watched version stands none of them moved or went
    private StepNumbers _stepIndex;
    private MarkerRun _stepMarker;
    private StepNumbers _stepLive;
    private long _aheadWatched = long.MinValue;

    // The marker last steered by and where it stands. A marker read anew is watched from then on, so while the watched
    // version stands it has neither moved nor been destroyed (either grows the version), and neither the marker nor
    // its parents need be looked at to tell.
    private GameObject? _marker;
    private long _markerWatched = long.MinValue;
    private Vector3 _markerAt;

    // The body seen alive, and the count of components destroyed on their own then: destroyed with its object, the
    // body would take this vehicle along, so while the count stands it is alive still.
    private bool _bodyLive;
    private long _bodySeen;
    private Runtime? _runtime;

    protected override void Awake()
    {
        speed = carSpeed;
        _bumper = GetComponentInChildren<Bumper>();
        if (_bumper is not null)
        {
            _bumper.Owner = this;
            BumperTouches = _bumper.Touching.Count;
        }
        _transform = Transform;
        _runtime = GameObject.Runtime;
        _clock = _runtime.Clock;
    }

    // read every frame: kept here, so a frame reads this vehicle, its transform and its body, and nothing on the way
    private Transform? _transform;
    private TimeState? _clock;

    /// <summary>How many colliders the bumper touches (the bumper keeps it up to date).</summary>
    internal int BumperTouches;

    // the approach whose trigger this vehicle was last in, and its trigger
    private Collider? _stayCollider;
    private Junction? _stayJunction;

    /// <summary>The ground the body covers now.</summary>
    public Footprint Body()
    {
        var t = Transform;
        var stamp = t.WorldVersion;
        if (stamp == _bodyStamp && bodyWidth == _bodyWidth && bodyLength == _bodyLength && bodyCentre == _bodyCentre && !TrafficShortcuts.Off) return _bodyPrint;
        var scale = t.LocalScale.X;
        _bodyPrint = Footprint.Facing(t.Position, t.Forward, bodyWidth * scale, bodyLength * scale, bodyCentre * scale);
        _bodyStamp = stamp;
        _bodyWidth = bodyWidth;
        _bodyLength = bodyLength;
        _bodyCentre = bodyCentre;
        BodyId = ++_lastPrint;
        return _bodyPrint;
    }

    // Whether a marker is there to steer by (not destroyed), and where it stands, kept while it stays put (markers
    // never move in play).
    private bool MarkerLive(GameObject? marker, out Vector3 at)
    {
        if (ReferenceEquals(marker, _marker) && marker is not null && Transform.WatchedVersion == _markerWatched && !TrafficShortcuts.Off)
        {
            at = _markerAt;
            return true;
        }
        if (!marker)
        {
            at = default;
            return false;
        }
        var t = marker!.Transform;
        t.Watch();
        _marker = marker;
        _markerAt = t.Position;
        _markerWatched = Transform.WatchedVersion;
        at = _markerAt;
        return true;
    }

    /// <summary>
    /// The body's footprints over the next <see cref="LookAhead"/> of its drive, turning as its route will
    /// turn it, each grown by the gap ahead and the room at the sides.
    /// </summary>
    public int Ahead(Span<Footprint> into) => Ahead(into, LookAhead, Gap);

    /// <summary>The footprints over the next <paramref name="distance"/>, in as many steps as <paramref name="into"/> holds (at most four), grown by <paramref name="gap"/> ahead.</summary>
    public int Ahead(Span<Footprint> into, float distance, float gap) => AheadInto(into, distance, gap, keep: false);

    // With keep, what each step steered by goes into the kept stretch's record, so the stretch can be kept while none
    // of it changes.
    private int AheadInto(Span<Footprint> into, float distance, float gap, bool keep)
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
        // the heading's sine and cosine, worked out again only when the heading turned
        var sin = MathF.Sin(yaw);
        var cos = MathF.Cos(yaw);
        var sinYaw = yaw;
        for (var k = 0; k < n; k++)
        {
            if (keep)
            {
                _stepIndex[k] = -1;
                _stepMarker[k] = null;
                _stepLive[k] = -1;
            }
            if (path is not null && index >= 0 && index < path.Count)
            {
                var marker = path[index];
                if (keep)
                {
                    _stepIndex[k] = index;
                    _stepMarker[k] = marker;
                }
                if (MarkerLive(marker, out var markerAt))
                {
                    if (keep) _stepLive[k] = 1;
                    var to = markerAt - position;
                    if (new Vector2(to.X, to.Z).Length() <= MarkerReach) index++;
                    else yaw += turn * Wrap(MathF.Atan2(to.X, to.Z) - yaw);
                }
            }
            if (BitConverter.SingleToInt32Bits(yaw) != BitConverter.SingleToInt32Bits(sinYaw))
            {
                sin = MathF.Sin(yaw);
                cos = MathF.Cos(yaw);
                sinYaw = yaw;
            }
            position += new Vector3(sin, 0f, cos) * step;
            into[k] = Footprint.At(position, sin, cos, bodyWidth * scale, bodyLength * scale, bodyCentre * scale).Grown(SideRoom, gap);
        }
        return n;
    }

    // The stretch ahead at the look-ahead distance, kept while the vehicle stands, its route and the markers it steers
    // by stay as they were.
    private ReadOnlySpan<Footprint> AheadNow()
    {
        var stamp = Transform.WorldVersion;
        if (!AheadStill(stamp))
        {
            Span<Footprint> run = _ahead;
            AheadInto(run, LookAhead, Gap, keep: true);
            _aheadId = ++_lastPrint;
            _aheadStamp = stamp;
            _aheadPath = currentPath;
            _aheadIndex = currentPathIndex;
            _aheadPathCount = currentPath?.Count ?? 0;
            _aheadSpeed = carSpeed;
            _aheadWidth = bodyWidth;
            _aheadLength = bodyLength;
            _aheadCentre = bodyCentre;
            _aheadWatched = Transform.WatchedVersion; // read after the markers were watched
        }
        return _ahead;
    }

    private bool AheadStill(long stamp)
    {
        if (stamp != _aheadStamp || TrafficShortcuts.Off) return false;
        if (!ReferenceEquals(currentPath, _aheadPath) || currentPathIndex != _aheadIndex) return false;
        if (carSpeed != _aheadSpeed || bodyWidth != _aheadWidth || bodyLength != _aheadLength || bodyCentre != _aheadCentre) return false;
        var path = currentPath;
        if (path is null) return true;
        if (path.Count != _aheadPathCount || Transform.WatchedVersion != _aheadWatched) return false;
        for (var k = 0; k < AheadSteps; k++)
        {
            var i = (int)_stepIndex[k];
            if (i < 0) continue; // that step had no marker to steer by, and the same index still has none
            var marker = path[i];
            if (!ReferenceEquals(marker, _stepMarker[k])) return false;
            // a live one was watched, so had it gone the watched version would have grown; a gone one must still be gone
            if (_stepLive[k] < 0 && marker) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether something stands in the stretch ahead. A vehicle blocked for <see cref="GiveWayTime"/> by
    /// others that stand as well (blocked for less time than it, or waiting at a signal) squeezes on past
    /// them, looking only at its very next step, so a knot of vehicles in a crossing that wait for each
    /// other comes undone; the others give way to it meanwhile.
    /// </summary>
    private bool Blocked(double now, float deltaTime)
    {
        if (BumperTouches == 0)
        {
            _blockedSince = -1.0;
            return false;
        }
        if (!_bumper!.Blocks(this, AheadNow(), _aheadId, out var othersStand))
        {
            _blockedSince = -1.0;
            return false;
        }
        if (_blockedSince < 0.0) _blockedSince = now;
        if (!othersStand || now - _blockedSince < GiveWayTime) return true;
        Span<Footprint> step = stackalloc Footprint[1];
        Ahead(step, MathF.Max(speed, 1f) * deltaTime, 0.5f);
        return _bumper.Blocks(this, step, 0, out _);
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
        var destroyed = _runtime!.ComponentsDestroyed;
        if (!_bodyLive || destroyed != _bodySeen || TrafficShortcuts.Off)
        {
            if (!_body) _body = GetComponent<Rigidbody>();
            _bodyLive = _body;
            _bodySeen = destroyed;
            if (!_bodyLive) return;
        }

        var t = _transform!;
        var clock = _clock!;
        var dt = clock.DeltaTime; // what Time.DeltaTime gives in an update
        var plane = GamePlay.GlobalAeroPlane;
        if (plane && Vector3.DistanceSquared(t.Position, plane!.Transform.Position) >= RemoveSquared) Destroy(GameObject);

        if (_bumper is not null) bumping = Blocked(clock.ScaledTime, dt);

        var path = currentPath;
        if (path is not null && currentPathIndex >= 0 && currentPathIndex < path.Count && MarkerLive(path[currentPathIndex], out var marker))
        {
            var position = t.Position;
            // a vehicle turns only as it drives: turning on the spot would swing its body into a neighbour
            if (!bumping && speed > 0f)
            {
                var look = VectorMath.LookRotation(marker - position, Vector3.UnitY);
                t.Rotation = VectorMath.Slerp(t.Rotation, look, dt * TurnRate);
            }
            Distance = Vector3.Distance(position, marker);
            if (Distance <= MarkerReach)
            {
                currentPathIndex++;
                if (currentPathIndex >= path.Count) currentPath = null;
            }
        }

        if (!bumping) Drive(t, speed * dt);
    }

    // A vehicle waiting at a signal moves by nothing: its place is left as it is (a move by nothing would give the
    // same place, but would count as a move), unless a part of it is a negative zero, which the move would turn into
    // a positive one, or its turn is not a number, which the move would spread to its place.
    private static void Drive(Transform t, float distance)
    {
        if (distance == 0f && !TrafficShortcuts.Off)
        {
            var p = t.LocalPosition;
            var q = t.LocalRotation;
            if (t.Parent is null && !NegativeZero(p.X) && !NegativeZero(p.Y) && !NegativeZero(p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W)) return;
        }
        t.Translate(0f, 0f, distance);
    }

    private static bool NegativeZero(float v) => BitConverter.SingleToInt32Bits(v) == int.MinValue;

    [OnlyTagged("Junction")]
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Junction")) return;
        var junction = JunctionOf(other);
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

    // The approach of a trigger, kept while the car stays in it: a live one stays the first of its object's.
    private Junction? JunctionOf(Collider trigger)
    {
        if (ReferenceEquals(trigger, _stayCollider) && _stayJunction is { IsDestroyed: false } && !TrafficShortcuts.Off) return _stayJunction;
        var junction = trigger.GameObject.GetComponent<Junction>();
        _stayCollider = trigger;
        _stayJunction = junction;
        return junction;
    }

    /// <summary>How far past the middle of an approach's trigger a car's middle is past its stop line.</summary>
    public const float StopLine = 5f;

    // A car whose middle is past the far side of the approach's trigger can only have got there on the green: its
    // nose is at the crossing, and stopping there when the green goes would leave it standing in the
    // way of the traffic that gets the green next.
    private bool PastStopLine(Transform approach)
    {
        // the approach's place and heading, kept while nothing watched moved (approaches never move in play)
        if (!ReferenceEquals(approach, _approach) || Transform.WatchedVersion != _approachWatched || TrafficShortcuts.Off)
        {
            approach.Watch();
            _approach = approach;
            _approachAt = approach.Position;
            _approachForward = approach.Forward;
            _approachWatched = Transform.WatchedVersion;
        }
        return Vector3.Dot(_transform!.Position - _approachAt, _approachForward) > StopLine;
    }

    private Transform? _approach;
    private long _approachWatched = long.MinValue;
    private Vector3 _approachAt, _approachForward;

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
    [OnlyTagged("Junction")]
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
