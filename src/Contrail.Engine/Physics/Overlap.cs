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

    /// <summary>
    /// The separating-axis test (true when no axis separates them): the faces of both boxes, then the crossings of their
    /// edges. It answers as <see cref="SeparatedOnEdges"/> after the face tests does, bit for bit: each dot product the face
    /// tests take is taken once (a dot product is the same float either way round), and the crossings are judged from those
    /// dot products as for two exact frames, which lands within <see cref="EdgeMargin"/> of the normalized test's value; a
    /// crossing judged closer than that, or too near parallel to know whether the normalized test skips it, is tested as ever.
    /// </summary>
    internal static bool NoSeparatingAxis(in WorldShape a, in WorldShape b)
    {
        Vector3 a0 = a.AxisX, a1 = a.AxisY, a2 = a.AxisZ, b0 = b.AxisX, b1 = b.AxisY, b2 = b.AxisZ;
        Vector3 ha = a.HalfExtents, hb = b.HalfExtents;
        var t = b.Center - a.Center;
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        float ga00 = Vector3.Dot(a0, a0), ga01 = Vector3.Dot(a0, a1), ga02 = Vector3.Dot(a0, a2);
        float ga11 = Vector3.Dot(a1, a1), ga12 = Vector3.Dot(a1, a2), ga22 = Vector3.Dot(a2, a2);
        float gb00 = Vector3.Dot(b0, b0), gb01 = Vector3.Dot(b0, b1), gb02 = Vector3.Dot(b0, b2);
        float gb11 = Vector3.Dot(b1, b1), gb12 = Vector3.Dot(b1, b2), gb22 = Vector3.Dot(b2, b2);
        float ta0 = Vector3.Dot(t, a0), ta1 = Vector3.Dot(t, a1), ta2 = Vector3.Dot(t, a2);
        float tb0 = Vector3.Dot(t, b0), tb1 = Vector3.Dot(t, b1), tb2 = Vector3.Dot(t, b2);
        float ar00 = MathF.Abs(r00), ar01 = MathF.Abs(r01), ar02 = MathF.Abs(r02);
        float ar10 = MathF.Abs(r10), ar11 = MathF.Abs(r11), ar12 = MathF.Abs(r12);
        float ar20 = MathF.Abs(r20), ar21 = MathF.Abs(r21), ar22 = MathF.Abs(r22);

        // the faces, each sum in the order Separated adds it
        if (MathF.Abs(ta0) > MathF.Abs(ga00) * ha.X + MathF.Abs(ga01) * ha.Y + MathF.Abs(ga02) * ha.Z + (ar00 * hb.X + ar01 * hb.Y + ar02 * hb.Z)) return false;
        if (MathF.Abs(ta1) > MathF.Abs(ga01) * ha.X + MathF.Abs(ga11) * ha.Y + MathF.Abs(ga12) * ha.Z + (ar10 * hb.X + ar11 * hb.Y + ar12 * hb.Z)) return false;
        if (MathF.Abs(ta2) > MathF.Abs(ga02) * ha.X + MathF.Abs(ga12) * ha.Y + MathF.Abs(ga22) * ha.Z + (ar20 * hb.X + ar21 * hb.Y + ar22 * hb.Z)) return false;
        if (MathF.Abs(tb0) > ar00 * ha.X + ar10 * ha.Y + ar20 * ha.Z + (MathF.Abs(gb00) * hb.X + MathF.Abs(gb01) * hb.Y + MathF.Abs(gb02) * hb.Z)) return false;
        if (MathF.Abs(tb1) > ar01 * ha.X + ar11 * ha.Y + ar21 * ha.Z + (MathF.Abs(gb01) * hb.X + MathF.Abs(gb11) * hb.Y + MathF.Abs(gb12) * hb.Z)) return false;
        if (MathF.Abs(tb2) > ar02 * ha.X + ar12 * ha.Y + ar22 * ha.Z + (MathF.Abs(gb02) * hb.X + MathF.Abs(gb12) * hb.Y + MathF.Abs(gb22) * hb.Z)) return false;

        // how far each box's axes are from unit length and square to each other (about one float step as a turn makes them)
        var skew = MathF.Max(MathF.Max(MathF.Max(MathF.Abs(ga00 - 1f), MathF.Abs(ga11 - 1f)), MathF.Max(MathF.Abs(ga22 - 1f), MathF.Abs(ga01))), MathF.Max(MathF.Abs(ga02), MathF.Abs(ga12)))
            + MathF.Max(MathF.Max(MathF.Max(MathF.Abs(gb00 - 1f), MathF.Abs(gb11 - 1f)), MathF.Max(MathF.Abs(gb22 - 1f), MathF.Abs(gb01))), MathF.Max(MathF.Abs(gb02), MathF.Abs(gb12)));
        var size = MathF.Abs(t.X) + MathF.Abs(t.Y) + MathF.Abs(t.Z) + (ha.X + ha.Y + ha.Z) + (hb.X + hb.Y + hb.Z);
        // out of square, vanishing or not numbers at all (NaN fails both): every crossing as ever
        if (!(skew <= SkewLimit) || !(size >= 1e-20f && size <= 1e30f)) return !SeparatedOnEdges(a, b);
        var m = (EdgeMargin + EdgeSkewFactor * skew) * size;

        // the crossing of a's axis i with b's axis j, from i's two other axes (i1, i2) and j's (j1, j2):
        // t·L = ta[i2] r[i1][j] - ta[i1] r[i2][j], a's reach ha[i1] |r[i2][j]| + ha[i2] |r[i1][j]|, b's hb[j1] |r[i][j2]| + hb[j2] |r[i][j1]|,
        // all |L| times the normalized test's; |L|² = |a_i|² |b_j|² - r[i][j]²
        if (Apart(ta2 * r10 - ta1 * r20, ha.Y * ar20 + ha.Z * ar10, hb.Y * ar02 + hb.Z * ar01, ga00 * gb00 - r00 * r00, m, a0, b0, t, a, b)) return false;
        if (Apart(ta2 * r11 - ta1 * r21, ha.Y * ar21 + ha.Z * ar11, hb.Z * ar00 + hb.X * ar02, ga00 * gb11 - r01 * r01, m, a0, b1, t, a, b)) return false;
        if (Apart(ta2 * r12 - ta1 * r22, ha.Y * ar22 + ha.Z * ar12, hb.X * ar01 + hb.Y * ar00, ga00 * gb22 - r02 * r02, m, a0, b2, t, a, b)) return false;
        if (Apart(ta0 * r20 - ta2 * r00, ha.Z * ar00 + ha.X * ar20, hb.Y * ar12 + hb.Z * ar11, ga11 * gb00 - r10 * r10, m, a1, b0, t, a, b)) return false;
        if (Apart(ta0 * r21 - ta2 * r01, ha.Z * ar01 + ha.X * ar21, hb.Z * ar10 + hb.X * ar12, ga11 * gb11 - r11 * r11, m, a1, b1, t, a, b)) return false;
        if (Apart(ta0 * r22 - ta2 * r02, ha.Z * ar02 + ha.X * ar22, hb.X * ar11 + hb.Y * ar10, ga11 * gb22 - r12 * r12, m, a1, b2, t, a, b)) return false;
        if (Apart(ta1 * r00 - ta0 * r10, ha.X * ar10 + ha.Y * ar00, hb.Y * ar22 + hb.Z * ar21, ga22 * gb00 - r20 * r20, m, a2, b0, t, a, b)) return false;
        if (Apart(ta1 * r01 - ta0 * r11, ha.X * ar11 + ha.Y * ar01, hb.Z * ar20 + hb.X * ar22, ga22 * gb11 - r21 * r21, m, a2, b1, t, a, b)) return false;
        if (Apart(ta1 * r02 - ta0 * r12, ha.X * ar12 + ha.Y * ar02, hb.X * ar21 + hb.Y * ar20, ga22 * gb22 - r22 * r22, m, a2, b2, t, a, b)) return false;
        return true;
    }

    /// <summary>
    /// Past this share of the pair's size (the centres' distance along the world axes and the half sizes, summed) a
    /// crossing judged from the face tests' dot products is known to go as the normalized test goes: rounding in either
    /// moves the two apart by some 45 float steps of that size at most, this is about 330.
    /// </summary>
    internal const float EdgeMargin = 2e-5f;

    /// <summary>The further margin per unit of <c>skew</c>: axes that far from square move the exact-frame judgment by some 21 times as much.</summary>
    internal const float EdgeSkewFactor = 64f;

    /// <summary>Axes further out of square than this (a few hundred float steps) are all tested as ever.</summary>
    internal const float SkewLimit = 1e-4f;

    /// <summary>
    /// Below this |L|² a crossing may be near enough parallel that the normalized test skips it (under 1e-8 after its
    /// own rounding), so it is tested as ever; the judgment's |L|² is off by some 15 float steps of one at most.
    /// </summary>
    internal const float ParallelLimit = 1e-5f;

    /// <summary>
    /// Whether the normalized test of this crossing separates the boxes: told from the judgment <paramref name="d"/> against
    /// <paramref name="ra"/> + <paramref name="rb"/> when it lies beyond the margin, else by the test itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(float d, float ra, float rb, float lengthSquared, float margin, Vector3 ai, Vector3 bj, Vector3 t, in WorldShape a, in WorldShape b)
    {
        if (lengthSquared > ParallelLimit)
        {
            var gap = MathF.Abs(d) - (ra + rb);
            if (gap < -margin) return false;
            if (gap > margin) return true;
        }
        return SeparatedOnEdge(ai, bj, t, a, b);
    }

    /// <summary>The crossing of two edges as the normalized test takes it: skipped when near parallel, else along its unit axis.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool SeparatedOnEdge(Vector3 ai, Vector3 bj, Vector3 t, in WorldShape a, in WorldShape b)
    {
        var axis = Vector3.Cross(ai, bj);
        if (axis.LengthSquared() < 1e-8f) return false; // parallel edges: covered by the face axes
        return Separated(Vector3.Normalize(axis), t, a, b);
    }

    /// <summary>Whether one of the nine crossings of the boxes' edges, each along its unit axis, separates them.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static bool SeparatedOnEdges(in WorldShape a, in WorldShape b)
    {
        var t = b.Center - a.Center;
        return SeparatedOnEdge(a.AxisX, b.AxisX, t, a, b) || SeparatedOnEdge(a.AxisX, b.AxisY, t, a, b) || SeparatedOnEdge(a.AxisX, b.AxisZ, t, a, b)
            || SeparatedOnEdge(a.AxisY, b.AxisX, t, a, b) || SeparatedOnEdge(a.AxisY, b.AxisY, t, a, b) || SeparatedOnEdge(a.AxisY, b.AxisZ, t, a, b)
            || SeparatedOnEdge(a.AxisZ, b.AxisX, t, a, b) || SeparatedOnEdge(a.AxisZ, b.AxisY, t, a, b) || SeparatedOnEdge(a.AxisZ, b.AxisZ, t, a, b);
    }

    private static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b)
    {
        var ra = MathF.Abs(Vector3.Dot(a.AxisX, axis)) * a.HalfExtents.X + MathF.Abs(Vector3.Dot(a.AxisY, axis)) * a.HalfExtents.Y + MathF.Abs(Vector3.Dot(a.AxisZ, axis)) * a.HalfExtents.Z;
        var rb = MathF.Abs(Vector3.Dot(b.AxisX, axis)) * b.HalfExtents.X + MathF.Abs(Vector3.Dot(b.AxisY, axis)) * b.HalfExtents.Y + MathF.Abs(Vector3.Dot(b.AxisZ, axis)) * b.HalfExtents.Z;
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}
