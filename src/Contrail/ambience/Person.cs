using Contrail.Engine;

namespace Contrail;

/// <summary>
/// A pedestrian: walks its path's four corners in turn for as long as it lives, stands while there is
/// neither an aircraft nor a parachute, and is removed once the parachute (after a crash) or else the
/// aircraft is far away.
/// </summary>
public class Person : Behaviour
{
    public const float WalkSpeed = 10f;
    public const float CornerReach = 1f;
    public const float StartReach = 3f;
    public const float RemoveDistance = 1500f;

    public int currentSpawnPoint;
    public int nextPoint;
    public List<Transform> loopPoints = new(4);

    protected override void Start()
    {
        // each clone has its own list (the cloner copies lists), kept and emptied again by a reused one
        loopPoints.Clear();
        var spawnPoint = Transform.Parent;
        var path = spawnPoint?.Parent;
        if (path is not null) CollectCorners(path);
        nextPoint = currentSpawnPoint == 3 ? 0 : currentSpawnPoint + 1;
        FaceNext();
    }

    private void CollectCorners(Transform node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var index = CornerIndex(child.GameObject.Name);
            // a corner listed before a lower one has nowhere to go yet; it is left out
            if (index >= 0 && index <= loopPoints.Count)
            {
                loopPoints.Insert(index, child);
                if (Vector3.Distance(child.Position, Transform.Position) <= StartReach) currentSpawnPoint = index;
            }
            CollectCorners(child);
        }
    }

    private static int CornerIndex(string name) => name switch
    {
        "0" => 0,
        "1" => 1,
        "2" => 2,
        "3" => 3,
        _ => -1,
    };

    private static readonly float CornerReachSquared = SquaredBounds.LargestWithRootAtMost(CornerReach);
    private static readonly float RemoveSquared = SquaredBounds.SmallestWithRootAbove(RemoveDistance);

    // Kept between frames, each with what it was worked out from: a pedestrian walks under its spawn point, which
    // stays put, so a step's move works out the same parent values every frame.
    private Transform? _transform;
    private TimeState? _clock;
    private Transform? _parent;
    private long _parentStamp = long.MinValue;
    private Matrix4x4 _parentInverse;
    private Quaternion _parentTurn;
    private long _placeStamp = long.MinValue;
    private Vector3 _place;
    private Quaternion _turnLocal;
    private Quaternion _turn;
    private Transform? _corner;
    private long _cornerStamp = long.MinValue;
    private Vector3 _cornerAt;

    protected override void Awake()
    {
        _transform = Transform;
        _clock = GameObject.Runtime.Clock;
    }

    protected override void Update()
    {
        var plane = GamePlay.GlobalAeroPlane;
        var parachute = GamePlay.sParachute;
        var hasPlane = plane.Exists();
        var hasParachute = parachute.Exists();
        if (!hasPlane && !hasParachute) return;

        var t = _transform!;
        var position = Walk(t, WalkSpeed * _clock!.DeltaTime);

        var corner = Corner(nextPoint);
        if (corner is not null && Vector3.DistanceSquared(position, CornerAt(corner)) <= CornerReachSquared)
        {
            currentSpawnPoint = currentSpawnPoint + 1 > 3 ? 0 : currentSpawnPoint + 1;
            nextPoint = currentSpawnPoint == 3 ? 0 : currentSpawnPoint + 1;
            FaceNext();
        }

        // a turn leaves the place as it was
        var watcher = hasParachute ? parachute! : plane!;
        if (Vector3.DistanceSquared(position, watcher.Transform.Position) >= RemoveSquared) Destroy(GameObject);
    }

    // The step forward the transform's own move takes (the place, turned and moved in the world, then put back under
    // the parent), and the place after it. What depends only on the parent, and the place and turn the step starts
    // from, are kept from the last frame while neither the parent nor this pedestrian changed since.
    private Vector3 Walk(Transform t, float distance)
    {
        var parent = t.Parent;
        if (parent is null || TrafficShortcuts.Off)
        {
            t.Translate(0f, 0f, distance);
            return t.Position;
        }
        var parentStamp = parent.WorldVersion;
        if (!ReferenceEquals(parent, _parent) || parentStamp != _parentStamp)
        {
            _parent = parent;
            _parentStamp = parentStamp;
            Matrix4x4.Invert(parent.LocalToWorldMatrix, out _parentInverse);
            _parentTurn = parent.Rotation;
            _placeStamp = long.MinValue;
            _turnLocal = new Quaternion(float.NaN, 0f, 0f, 0f);
        }
        var stamp = t.WorldVersion;
        var from = stamp == _placeStamp ? _place : parent.TransformPoint(t.LocalPosition);
        var local = t.LocalRotation;
        if (!SameBits(local, _turnLocal))
        {
            _turnLocal = local;
            _turn = Quaternion.Normalize(_parentTurn * local);
        }
        t.LocalPosition = Vector3.Transform(from + Vector3.Transform(new Vector3(0f, 0f, distance), _turn), _parentInverse);
        _place = parent.TransformPoint(t.LocalPosition);
        _placeStamp = t.WorldVersion;
        return _place;
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    // Where a corner stands, kept while it stays put.
    private Vector3 CornerAt(Transform corner)
    {
        var stamp = corner.WorldVersion;
        if (!ReferenceEquals(corner, _corner) || stamp != _cornerStamp || TrafficShortcuts.Off)
        {
            _corner = corner;
            _cornerStamp = stamp;
            _cornerAt = corner.Position;
        }
        return _cornerAt;
    }

    private Transform? Corner(int index) =>
        index >= 0 && index < loopPoints.Count && loopPoints[index] is { } c && c ? c : null;

    private void FaceNext()
    {
        var corner = Corner(nextPoint);
        if (corner is not null) Transform.LookAt(corner.Position);
    }
}
