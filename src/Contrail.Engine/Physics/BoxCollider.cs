/*
 * Places a local box in the world as an oriented box plus the axis-aligned bounds that pair
 * searches test, while a resize stamps the collider so it is placed again.
 */
namespace Contrail.Engine;

public sealed class BoxCollider : Collider
{
    /// <summary>Size in the object's local space (a unit cube by default).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private Vector3 _size = Vector3.One;

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        // Zeroes Radius, which a box never sets, so WorldShape.Same can compare bytes.
        shape = default;
        shape.Kind = ShapeKind.Box;
        shape.Center = t.TransformPoint(Center);
        shape.AxisX = VectorMath.Rotate(Vector3.UnitX, rot);
        shape.AxisY = VectorMath.Rotate(Vector3.UnitY, rot);
        shape.AxisZ = VectorMath.Rotate(Vector3.UnitZ, rot);
        // Abs keeps extents non-negative under mirrored scale: size 2 at scale -3 gives 3.
        shape.HalfExtents = Vector3.Abs(Size * scale) * 0.5f;
        var h = shape.HalfExtents;
        // Sums each axis's reach along world X, Y and Z; a unit cube turned 45° about Y reaches
        // 0.707 in X.
        var ext = Vector3.Abs(shape.AxisX) * h.X + Vector3.Abs(shape.AxisY) * h.Y + Vector3.Abs(shape.AxisZ) * h.Z;
        shape.Min = shape.Center - ext;
        shape.Max = shape.Center + ext;
    }
}
