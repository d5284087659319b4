/*
 * Builds the world-space sphere and its bounding box from the local centre, the radius and the
 * transform's scale; setting the radius calls ShapeChanged.
 */
namespace Contrail.Engine;

public sealed class SphereCollider : Collider
{
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    private float _radius = 0.5f;

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        shape = default;
        shape.Kind = ShapeKind.Sphere;
        shape.Center = t.TransformPoint(Center);
        // The largest axis scale wins: radius 0.5 under scale (1, -3, 2) gives 1.5.
        shape.Radius = MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var r = new Vector3(shape.Radius);
        shape.Min = shape.Center - r;
        shape.Max = shape.Center + r;
    }
}
