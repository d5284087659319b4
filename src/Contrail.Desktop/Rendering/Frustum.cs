namespace Contrail.Desktop.Rendering;

/// <summary>The six planes of a view-projection, for culling chunks by their boxes.</summary>
public struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 viewProjection)
    {
        // Rows and columns swap compared with the usual column-vector derivation
        // because System.Numerics multiplies row vectors.
        ref readonly var m = ref viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(c4 + c1);
        _right = Make(c4 - c1);
        _bottom = Make(c4 + c2);
        _top = Make(c4 - c2);
        _near = Make(c4 + c3);
        _far = Make(c4 - c3);
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(Vector3 min, Vector3 max) =>
        Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max)
        && Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public readonly bool IntersectsSphere(Vector3 centre, float radius) =>
        Plane.DotCoordinate(_left, centre) >= -radius && Plane.DotCoordinate(_right, centre) >= -radius
        && Plane.DotCoordinate(_bottom, centre) >= -radius && Plane.DotCoordinate(_top, centre) >= -radius
        && Plane.DotCoordinate(_near, centre) >= -radius && Plane.DotCoordinate(_far, centre) >= -radius;

    private static bool Inside(in Plane p, Vector3 min, Vector3 max)
    {
        // The box corner furthest along the plane normal decides.
        var v = new Vector3(p.Normal.X >= 0 ? max.X : min.X, p.Normal.Y >= 0 ? max.Y : min.Y, p.Normal.Z >= 0 ? max.Z : min.Z);
        return Vector3.Dot(p.Normal, v) + p.D >= 0f;
    }

    /// <summary>Distance from a point to the nearest point of a box (0 inside).</summary>
    public static float DistanceToBox(Vector3 point, Vector3 min, Vector3 max)
    {
        var clamped = Vector3.Clamp(point, min, max);
        return Vector3.Distance(point, clamped);
    }
}
