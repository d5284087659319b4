using System.Runtime.CompilerServices;

namespace Contrail.Engine;

/// <summary>Exact overlap tests between world shapes (separating axes for boxes).</summary>
internal static class Overlap
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Bounds(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    public static bool Test(in WorldShape a, in WorldShape b)
    {
        if (!Bounds(a, b)) return false;
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere)
        {
            var r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.Kind == ShapeKind.Sphere) return SphereBox(a, b);
        if (b.Kind == ShapeKind.Sphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(in WorldShape s, in WorldShape box)
    {
        var d = s.Center - box.Center;
        var closest = box.Center;
        closest += box.AxisX * Math.Clamp(Vector3.Dot(d, box.AxisX), -box.HalfExtents.X, box.HalfExtents.X);
        closest += box.AxisY * Math.Clamp(Vector3.Dot(d, box.AxisY), -box.HalfExtents.Y, box.HalfExtents.Y);
        closest += box.AxisZ * Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.HalfExtents.Z, box.HalfExtents.Z);
        return Vector3.DistanceSquared(closest, s.Center) <= s.Radius * s.Radius;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // a centre deep inside the other box (a car in a zone, a car under the bumper behind it): they overlap, and
        // the margin, far above what rounding can move any of the fifteen tests below, means none of them could say otherwise
        var t = b.Center - a.Center;
        var margin = MarginOf(a, b);
        if (DeepInside(t, b, margin) || DeepInside(t, a, margin)) return true;
        if (ShareDeepPoint(a, b, margin)) return true;
        return NoSeparatingAxis(a, b);
    }

    /// <summary>
    /// Whether the middle of the two bounding boxes' common part lies deep inside both boxes (a bumper over the back of
    /// the car ahead, both along one street). A point inside both by the margin keeps their shadows on any axis
    /// overlapping by twice the margin, which no rounding in the fifteen tests can undo: they would all find no gap.
    /// </summary>
    internal static bool ShareDeepPoint(in WorldShape a, in WorldShape b, float margin)
    {
        var p = (Vector3.Max(a.Min, b.Min) + Vector3.Min(a.Max, b.Max)) * 0.5f;
        return DeepInside(p - a.Center, a, margin) && DeepInside(p - b.Center, b, margin);
    }

    /// <summary>The margin <see cref="BoxBox"/> holds points inside a box by.</summary>
    internal static float MarginOf(in WorldShape a, in WorldShape b) =>
        InsideMargin * (MaxAbs(a.Center) + MaxAbs(b.Center) + Sum(a.HalfExtents) + Sum(b.HalfExtents));

    /// <summary>The share of the pair's size a centre must lie inside the other box by: some 80 float steps.</summary>
    internal const float InsideMargin = 1e-5f;

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private static float Sum(Vector3 v) => v.X + v.Y + v.Z;

    /// <summary>Whether a point <paramref name="d"/> from the box's centre lies inside it by at least <paramref name="margin"/> on each of its axes.</summary>
    private static bool DeepInside(Vector3 d, in WorldShape box, float margin) =>
        MathF.Abs(Vector3.Dot(d, box.AxisX)) + margin <= box.HalfExtents.X &&
        MathF.Abs(Vector3.Dot(d, box.AxisY)) + margin <= box.HalfExtents.Y &&
        MathF.Abs(Vector3.Dot(d, box.AxisZ)) + margin <= box.HalfExtents.Z;

    /// <summary>The separating-axis test (true when no axis separates them): the faces of both boxes, then the crossings of their edges.</summary>
    internal static bool NoSeparatingAxis(in WorldShape a, in WorldShape b)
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
                if (axis.LengthSquared() < 1e-8f) continue; // parallel edges: covered by the face axes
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
