using System.Runtime.InteropServices;

namespace Contrail.Engine;

/// <summary>
/// A collision volume in the object's local space (scaled and rotated with it). Contacts are reported
/// only for triggers: a pair where at least one side is a trigger and at least one side belongs to a
/// <see cref="Rigidbody"/> (on its own object or an ancestor), and whose layers may meet.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObjectOrNull is { } owner) owner.StampHierarchy();
            if (GameObjectOrNull is { IsStatic: true } go) go.Runtime.Physics.StructureVersion++;
        }
    }

    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged(); // the grid keeps the flag beside the box
        }
    }

    private Vector3 _center;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Stamped (like a transform change) when the volume itself changes, so still colliders are placed again.</summary>
    internal long ShapeStamp;

    internal void MarkShapeChanged() => ShapeChanged();

    protected void ShapeChanged()
    {
        ShapeStamp = Transform.NextStamp();
        Report(hierarchy: false);
        if (GameObjectOrNull is { IsStatic: true } go) go.Runtime.Physics.StructureVersion++;
    }

    /// <summary>The body this collider moves with: on its own object or the nearest ancestor, or null.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var comps = t.GameObject.ComponentList;
                for (var i = 0; i < comps.Count; i++)
                {
                    // a body that is being destroyed already counts as gone
                    if (comps[i] is Rigidbody rb && !rb.IsDestroyed && !rb.PendingDestroy) return rb;
                }
            }
            return null;
        }
    }

    /// <summary>
    /// <see cref="AttachedRigidbody"/>, kept while no object up the chain has had its components or parent changed
    /// (the newest <see cref="GameObject.HierarchyStamp"/> of the chain tells) and the body is not being destroyed.
    /// </summary>
    internal Rigidbody? KeptBody()
    {
        var stamp = long.MinValue;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var s = t.GameObject.HierarchyStamp;
            if (s > stamp) stamp = s;
        }
        var body = _keptBody;
        if (stamp == _keptBodyStamp && (body is null || (!body.IsDestroyed && !body.PendingDestroy))) return body;
        _keptBody = body = AttachedRigidbody;
        _keptBodyStamp = stamp;
        return body;
    }

    private Rigidbody? _keptBody;
    private long _keptBodyStamp = long.MinValue;

    internal int WorldIndex = -1;

    /// <summary>The world this collider is in while it tells it its changes (see <see cref="Transform.DepHead"/>).</summary>
    internal PhysicsWorld? World;

    /// <summary>On the world's list of colliders changed since its last step.</summary>
    internal bool Reported;

    /// <summary>Among its changes was one that may change whether it takes part or which body it moves with (not only its place or volume).</summary>
    internal bool ReportedHierarchy;

    /// <summary>Puts it on its world's list of colliders to look at again in the next step (once).</summary>
    internal void Report(bool hierarchy)
    {
        if (Reported)
        {
            if (hierarchy) ReportedHierarchy = true;
            return;
        }
        if (World is null || !World.TakesReport(this)) return;
        Reported = true;
        ReportedHierarchy = hierarchy;
    }

    /// <summary>
    /// Its place in the <see cref="Transform.DepHead"/> lists of the transforms up its chain, from its own, while it is
    /// registered (<see cref="RegDepth"/> of them). The chain is the one it registered with: a change of parent takes the
    /// colliders below out of the old chain's lists first. The first few places sit in the collider itself, so a spare
    /// collider made new (its fields copied from a new one) registers again without allocating.
    /// </summary>
    private RegSlots _reg;
    private int[]? _regMore;
    internal int RegDepth;

    internal const int InlineRegSlots = 4;

    internal ref int RegAt(int depth)
    {
        if (depth < InlineRegSlots) return ref _reg[depth];
        var more = depth - InlineRegSlots;
        if (_regMore is null || more >= _regMore.Length) Array.Resize(ref _regMore, Math.Max(4, more * 2));
        return ref _regMore[more];
    }

    /// <summary>Its place in the order of the world's colliders that are not static scenery (the order movers are paired in).</summary>
    internal long OthersSeq;

    /// <summary>Which of the world's lists of the step it is on: none, the movers or the loose still colliders.</summary>
    internal byte Role;
    internal const byte NoRole = 0, MoverRole = 1, StillRole = 2;
    /// <summary>The last step that gave it its role by a look at every collider.</summary>
    internal int RoleStep = int.MinValue;

    /// <summary>Its trigger receivers: a run of the world's receiver buffer, found in that buffer's round, with the chain's stamp and the body's object of then.</summary>
    internal int ReceiversStart;
    internal int ReceiversCount;
    internal int ReceiversRound = -1;
    internal long ReceiversStamp;
    internal GameObject? ReceiversOf;
    /// <summary>Of those receivers' stay calls: whether one takes them about any collider, else the one tag they are all limited to (none: no stay call).</summary>
    internal bool StaysFromAny;
    internal string? StaysTag;

    /// <summary>On the physics world's list of colliders that are not static scenery.</summary>
    internal bool InOthers;

    // per-step cache filled by the physics world
    internal WorldShape Shape;
    internal int SeenQuery;
    internal long StampAtInsert = long.MinValue;
    /// <summary>The transform-and-volume stamp <see cref="Shape"/> was last computed at as a mover, so a mover that stood still keeps it.</summary>
    internal long StampAtShape = long.MinValue;
    internal Rigidbody? BodyCache;
    internal bool InGrid;
    internal bool InOversize;
    internal (int X, int Z) GridMin;
    internal (int X, int Z) GridMax;

    // kept answers of the pair search (see MoverPairs): this collider's place among the step's movers
    internal int MoverIndex;
    /// <summary>The last step its pairs were found again.</summary>
    internal int DirtyStep = int.MinValue;
    /// <summary>The volume stamp and the body its pairs were last found with.</summary>
    internal long PairShapeStamp = long.MinValue;
    internal Rigidbody? PairBody;
    internal bool PairPlaced;
    /// <summary>Its number among the placed movers while placed (the pair search keeps what it knows of it by this).</summary>
    internal int PairId;
    /// <summary>Its place in the physics world's flat array of the movers' still-grid answers while it is a mover (-1: none).</summary>
    internal int StillSide = -1;

    internal abstract void ComputeShape(out WorldShape shape);

    internal override void OnCloned(CloneMap map)
    {
        // the copy starts outside every physics structure; the world places it when it enters play
        WorldIndex = -1;
        Shape = default;
        SeenQuery = 0;
        StampAtInsert = long.MinValue;
        StampAtShape = long.MinValue;
        BodyCache = null;
        InGrid = false;
        InOversize = false;
        _keptBody = null;
        _keptBodyStamp = long.MinValue;
        ReceiversRound = -1;
        ReceiversOf = null;
        World = null;
        Reported = false;
        ReportedHierarchy = false;
        _reg = default;
        _regMore = null;
        RegDepth = 0;
        Role = NoRole;
        RoleStep = int.MinValue;
        DirtyStep = int.MinValue;
        PairShapeStamp = long.MinValue;
        PairBody = null;
        PairPlaced = false;
        StillSide = -1;
    }

    internal override void OnEnterPlay(Runtime runtime) => runtime.Physics.Add(this);

    internal override void OnLeavePlay(Runtime runtime) => runtime.Physics.Remove(this);
}

[System.Runtime.CompilerServices.InlineArray(Collider.InlineRegSlots)]
internal struct RegSlots
{
    private int _first;
}

internal enum ShapeKind
{
    Sphere,
    Box,
}

/// <summary>A collider's volume in world space: an oriented box or a sphere, and its bounding box.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ; // unit axes of a box
    public Vector3 HalfExtents;         // along the box axes
    public float Radius;                // of a sphere
    public Vector3 Min, Max;            // world bounding box

    /// <summary>Bit for bit the same volume, so every test against it answers as before.</summary>
    public static bool Same(in WorldShape a, in WorldShape b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<WorldShape>(in b)));
}
