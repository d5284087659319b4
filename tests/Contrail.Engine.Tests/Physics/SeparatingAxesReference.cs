namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// The separating-axis test as it stood before the shared dot products: fifteen axes, each with its own dot products, the
/// crossings of the edges normalized (near-parallel ones skipped). The fast test must answer as this does, bit for bit.
/// </summary>
internal static class SeparatingAxesReference
{
    public static bool NoSeparatingAxis(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> axesB = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var t = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], t, a, b)) return false;
            if (Separated(axesB[i], t, a, b)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axesA[i], axesB[j]);
                if (axis.LengthSquared() < 1e-8f) continue;
                if (Separated(Vector3.Normalize(axis), t, a, b)) return false;
            }
        }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b)
    {
        var ra = MathF.Abs(Vector3.Dot(a.AxisX, axis)) * a.HalfExtents.X + MathF.Abs(Vector3.Dot(a.AxisY, axis)) * a.HalfExtents.Y + MathF.Abs(Vector3.Dot(a.AxisZ, axis)) * a.HalfExtents.Z;
        var rb = MathF.Abs(Vector3.Dot(b.AxisX, axis)) * b.HalfExtents.X + MathF.Abs(Vector3.Dot(b.AxisY, axis)) * b.HalfExtents.Y + MathF.Abs(Vector3.Dot(b.AxisZ, axis)) * b.HalfExtents.Z;
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}
