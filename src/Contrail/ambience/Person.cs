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
    // stays put, so a step's move works out the same parent values every frame. The parent and the corners are watched
    // once read anew, so while the watched version stands none of them (nor their parents) moved or was destroyed, and
    // they need not be looked at to tell; while the pedestrian's own version stands as its last step left it, it was
    // neither moved nor put under another parent. The parents' own placements are kept here as well, so the step works
    // out where the pedestrian stands without reading them.
    private Transform? _transform;
    private TimeState? _clock;
    private Transform? _parent;
    private long _ownVersion = long.MinValue;
    private long _parentWatched = long.MinValue;
    private Matrix4x4 _parentInverse;
    private Quaternion _parentTurn;
    private ParentChain _chain;
    private int _chainDepth;
    private bool _placeKnown;
    private Vector3 _place;
    private Quaternion _turnLocal;
    private Quaternion _turn;
    private Transform? _corner;
    private long _cornerWatched = long.MinValue;
    private Vector3 _cornerAt;

    /// <summary>The parents' placements, nearest first, as far up as a pedestrian keeps them.</summary>
    [System.Runtime.CompilerServices.InlineArray(ChainKept)]
    private struct ParentChain
    {
        private Placement _first;
    }

    private readonly record struct Placement(Vector3 Scale, Quaternion Turn, Vector3 Place);

    private const int ChainKept = 3;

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

        if (CornerLive(nextPoint, out var cornerAt) && Vector3.DistanceSquared(position, cornerAt) <= CornerReachSquared)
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
        if (!ReferenceEquals(parent, _parent) || t.LocalVersion != _ownVersion || Transform.WatchedVersion != _parentWatched)
        {
            parent.Watch();
            _parent = parent;
            Matrix4x4.Invert(parent.LocalToWorldMatrix, out _parentInverse);
            _parentTurn = parent.Rotation;
            _chainDepth = KeepChain(parent);
            _parentWatched = Transform.WatchedVersion; // read after the parent was watched
            _placeKnown = false;
            _turnLocal = new Quaternion(float.NaN, 0f, 0f, 0f);
        }
        var from = _placeKnown ? _place : PlaceUnder(parent, t.LocalPosition);
        var local = t.LocalRotation;
        if (!SameBits(local, _turnLocal))
        {
            _turnLocal = local;
            _turn = Quaternion.Normalize(_parentTurn * local);
        }
        var next = Vector3.Transform(from + VectorMath.Rotate(new Vector3(0f, 0f, distance), _turn), _parentInverse);
        t.LocalPosition = next;
        _ownVersion = t.LocalVersion;
        _place = PlaceUnder(parent, next);
        _placeKnown = true;
        return _place;
    }

    // The parents' placements up to the root, or 0 when there are more than are kept.
    private int KeepChain(Transform parent)
    {
        var depth = 0;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (depth == ChainKept) return 0;
            _chain[depth++] = new Placement(p.LocalScale, p.LocalRotation, p.LocalPosition);
        }
        return depth;
    }

    // What parent.TransformPoint gives, level by level in the same steps, from the kept placements.
    private Vector3 PlaceUnder(Transform parent, Vector3 local)
    {
        var depth = _chainDepth;
        if (depth == 0) return parent.TransformPoint(local);
        for (var i = 0; i < depth; i++)
        {
            var level = _chain[i];
            local = VectorMath.Rotate(local * level.Scale, level.Turn) + level.Place;
        }
        return local;
    }


    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    // Whether the corner at an index is there (not destroyed), and where it stands, kept while it stays put.
    private bool CornerLive(int index, out Vector3 at)
    {
        var corner = index >= 0 && index < loopPoints.Count ? loopPoints[index] : null;
        if (ReferenceEquals(corner, _corner) && corner is not null && Transform.WatchedVersion == _cornerWatched && !TrafficShortcuts.Off)
        {
            at = _cornerAt;
            return true;
        }
        if (!corner)
        {
            at = default;
            return false;
        }
        corner!.Watch();
        _corner = corner;
        _cornerAt = corner.Position;
        _cornerWatched = Transform.WatchedVersion;
        at = _cornerAt;
        return true;
    }

    private Transform? Corner(int index) =>
        index >= 0 && index < loopPoints.Count && loopPoints[index] is { } c && c ? c : null;

    private void FaceNext()
    {
        var corner = Corner(nextPoint);
        if (corner is not null) Transform.LookAt(corner.Position);
    }
}
