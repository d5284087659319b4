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
        set => _enabled = value;
    }

    public bool IsTrigger { get; set; }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body this collider moves with: on its own object or the nearest ancestor, or null.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    internal int WorldIndex = -1;

    // per-step cache filled by the physics world
    internal WorldShape Shape;
    internal int SeenQuery;
    internal int StampAtInsert = int.MinValue;
    internal Rigidbody? BodyCache;
    internal bool InGrid;
    internal bool InOversize;
    internal (int X, int Z) GridMin;
    internal (int X, int Z) GridMax;

    internal abstract void ComputeShape(out WorldShape shape);

    internal override void OnEnterPlay(Runtime runtime) => runtime.Physics.Add(this);

    internal override void OnLeavePlay(Runtime runtime) => runtime.Physics.Remove(this);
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
}
