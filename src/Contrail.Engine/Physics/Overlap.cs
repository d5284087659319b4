using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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
    /// edges. It answers as <see cref="NoSeparatingAxisAsEver"/> (each axis with its own dot products, the crossings
    /// normalized) does, bit for bit, with far fewer sums: the dot products are worked out in lanes (each of a's axes against
    /// b's three at once, each box's axes against its own, the centres' offset against both boxes' axes), and every axis is
    /// judged from them as for two exact frames. A judgment decides only beyond a margin far above what rounding in either
    /// way can move it; an axis judged closer than that, or a crossing too near parallel to know whether the other way
    /// skips it, is tested as ever.
    /// </summary>
    internal static bool NoSeparatingAxis(in WorldShape a, in WorldShape b)
    {
        Vector3 ha = a.HalfExtents, hb = b.HalfExtents;
        var t = b.Center - a.Center;
        // each box's axes across the lanes: ax = (a_x.x, a_y.x, a_z.x, 0)
        var ax = Vector128.Create(a.AxisX.X, a.AxisY.X, a.AxisZ.X, 0f);
        var ay = Vector128.Create(a.AxisX.Y, a.AxisY.Y, a.AxisZ.Y, 0f);
        var az = Vector128.Create(a.AxisX.Z, a.AxisY.Z, a.AxisZ.Z, 0f);
        var bx = Vector128.Create(b.AxisX.X, b.AxisY.X, b.AxisZ.X, 0f);
        var by = Vector128.Create(b.AxisX.Y, b.AxisY.Y, b.AxisZ.Y, 0f);
        var bz = Vector128.Create(b.AxisX.Z, b.AxisY.Z, b.AxisZ.Z, 0f);
        // row i: a_i against b_0..2, r[i][j]; column j: b_j against a_0..2
        var row0 = Lanes(a.AxisX, bx, by, bz);
        var row1 = Lanes(a.AxisY, bx, by, bz);
        var row2 = Lanes(a.AxisZ, bx, by, bz);
        var col0 = Lanes(b.AxisX, ax, ay, az);
        var col1 = Lanes(b.AxisY, ax, ay, az);
        var col2 = Lanes(b.AxisZ, ax, ay, az);
        var ga0 = Lanes(a.AxisX, ax, ay, az);
        var ga1 = Lanes(a.AxisY, ax, ay, az);
        var ga2 = Lanes(a.AxisZ, ax, ay, az);
        var gb0 = Lanes(b.AxisX, bx, by, bz);
        var gb1 = Lanes(b.AxisY, bx, by, bz);
        var gb2 = Lanes(b.AxisZ, bx, by, bz);
        var ta = Lanes(t, ax, ay, az);
        var tb = Lanes(t, bx, by, bz);

        // how far each box's axes are from unit length and square to each other (about a float step as a turn makes them)
        var one0 = Vector128.Create(1f, 0f, 0f, 0f);
        var one1 = Vector128.Create(0f, 1f, 0f, 0f);
        var one2 = Vector128.Create(0f, 0f, 1f, 0f);
        var skewLanes = Vector128.Max(Vector128.Max(Vector128.Abs(ga0 - one0), Vector128.Abs(ga1 - one1)), Vector128.Abs(ga2 - one2))
            + Vector128.Max(Vector128.Max(Vector128.Abs(gb0 - one0), Vector128.Abs(gb1 - one1)), Vector128.Abs(gb2 - one2));
        var skew = MathF.Max(MathF.Max(skewLanes.GetElement(0), skewLanes.GetElement(1)), skewLanes.GetElement(2));
        var size = MathF.Abs(t.X) + MathF.Abs(t.Y) + MathF.Abs(t.Z) + (ha.X + ha.Y + ha.Z) + (hb.X + hb.Y + hb.Z);
        // out of square, vanishing, huge or not numbers at all (NaN fails each test): every axis as ever
        if (!(skew <= SkewLimit) || !(size >= 1e-20f && size <= 1e30f)) return NoSeparatingAxisAsEver(a, b);

        var hax = Vector128.Create(ha.X);
        var hay = Vector128.Create(ha.Y);
        var haz = Vector128.Create(ha.Z);
        var hbx = Vector128.Create(hb.X);
        var hby = Vector128.Create(hb.Y);
        var hbz = Vector128.Create(hb.Z);
        var arow0 = Vector128.Abs(row0);
        var arow1 = Vector128.Abs(row1);
        var arow2 = Vector128.Abs(row2);

        // the faces: a's in lanes i, b's in lanes j
        var faceA = Vector128.Abs(ta) - (Vector128.Abs(ga0) * hax + Vector128.Abs(ga1) * hay + Vector128.Abs(ga2) * haz + (Vector128.Abs(col0) * hbx + Vector128.Abs(col1) * hby + Vector128.Abs(col2) * hbz));
        var faceB = Vector128.Abs(tb) - (arow0 * hax + arow1 * hay + arow2 * haz + (Vector128.Abs(gb0) * hbx + Vector128.Abs(gb1) * hby + Vector128.Abs(gb2) * hbz));
        var fm = Vector128.Create(FaceMargin * size);
        if (((Vector128.GreaterThan(faceA, fm) | Vector128.GreaterThan(faceB, fm)).ExtractMostSignificantBits() & 7) != 0) return false;

        // the crossings of a's axis i with b's three, in lanes j, from i's two other axes (i1, i2) and j's (j1, j2):
        // t·L = ta[i2] r[i1][j] - ta[i1] r[i2][j], a's reach ha[i1] |r[i2][j]| + ha[i2] |r[i1][j]|, b's hb[j1] |r[i][j2]| + hb[j2] |r[i][j1]|,
        // all |L| times the normalized test's; |L|² = |a_i|² |b_j|² - r[i][j]²; lane j of hb1 is hb[j1], of Next2(v) v[j2]
        var m = Vector128.Create((EdgeMargin + EdgeSkewFactor * skew) * size);
        var hb1 = Vector128.Create(hb.Y, hb.Z, hb.X, 0f);
        var hb2 = Vector128.Create(hb.Z, hb.X, hb.Y, 0f);
        var ta0 = Vector128.Create(ta.GetElement(0));
        var ta1 = Vector128.Create(ta.GetElement(1));
        var ta2 = Vector128.Create(ta.GetElement(2));
        var edge0 = Vector128.Abs(ta2 * row1 - ta1 * row2) - (hay * arow2 + haz * arow1 + (hb1 * Next2(arow0) + hb2 * Next1(arow0)));
        var edge1 = Vector128.Abs(ta0 * row2 - ta2 * row0) - (haz * arow0 + hax * arow2 + (hb1 * Next2(arow1) + hb2 * Next1(arow1)));
        var edge2 = Vector128.Abs(ta1 * row0 - ta0 * row1) - (hax * arow1 + hay * arow0 + (hb1 * Next2(arow2) + hb2 * Next1(arow2)));
        var gbd = Vector128.Create(gb0.GetElement(0), gb1.GetElement(1), gb2.GetElement(2), 0f);
        var limit = Vector128.Create(ParallelLimit);
        var known0 = Vector128.GreaterThan(Vector128.Create(ga0.GetElement(0)) * gbd - row0 * row0, limit);
        var known1 = Vector128.GreaterThan(Vector128.Create(ga1.GetElement(1)) * gbd - row1 * row1, limit);
        var known2 = Vector128.GreaterThan(Vector128.Create(ga2.GetElement(2)) * gbd - row2 * row2, limit);
        var apart = (known0 & Vector128.GreaterThan(edge0, m)) | (known1 & Vector128.GreaterThan(edge1, m)) | (known2 & Vector128.GreaterThan(edge2, m));
        if ((apart.ExtractMostSignificantBits() & 7) != 0) return false;

        // what the lanes could not tell: bit k set where the axis surely does not separate
        var faces = (Vector128.LessThan(faceA, -fm).ExtractMostSignificantBits() & 7) | (Vector128.LessThan(faceB, -fm).ExtractMostSignificantBits() & 7) << 3;
        var edges = ((known0 & Vector128.LessThan(edge0, -m)).ExtractMostSignificantBits() & 7)
            | ((known1 & Vector128.LessThan(edge1, -m)).ExtractMostSignificantBits() & 7) << 3
            | ((known2 & Vector128.LessThan(edge2, -m)).ExtractMostSignificantBits() & 7) << 6;
        if (faces == 0x3F)
        {
            // a crossing of two equal axes (turned about the same vertical) is one the normalized test skips: its cross
            // product is nothing, or under a float step of one with a fused multiply-add
            for (var left = ~edges & 0x1FF; left != 0; left &= left - 1)
            {
                var k = BitOperations.TrailingZeroCount(left);
                if (AxisOf(a, k / 3) == AxisOf(b, k % 3)) edges |= 1u << k;
            }
            if (edges == 0x1FF) return true;
        }
        return !SeparatedAsEver(a, b, t, faces, edges);
    }

    /// <summary>A box's axis by its number (x, y, z: the shape holds them in that order).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 AxisOf(in WorldShape s, int i) => Unsafe.Add(ref Unsafe.AsRef(in s.AxisX), i);

    /// <summary>v against three axes in lanes 0..2 (<paramref name="x"/> holds their x components): x products plus y products, then plus z products.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Lanes(Vector3 v, Vector128<float> x, Vector128<float> y, Vector128<float> z) =>
        Vector128.Create(v.X) * x + Vector128.Create(v.Y) * y + Vector128.Create(v.Z) * z;

    /// <summary>Lane j takes lane j + 2 of three.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Next2(Vector128<float> v) => Vector128.Shuffle(v, Vector128.Create(2, 0, 1, 3));

    /// <summary>Lane j takes lane j + 1 of three.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Next1(Vector128<float> v) => Vector128.Shuffle(v, Vector128.Create(1, 2, 0, 3));

    /// <summary>
    /// Whether one of the axes the lanes could not tell about separates the boxes, tested as ever: bit i of
    /// <paramref name="faces"/> for a's face i, bit 3 + j for b's face j, bit 3i + j of <paramref name="edges"/> for the
    /// crossing of a_i and b_j, each set where the axis is known not to separate them.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool SeparatedAsEver(in WorldShape a, in WorldShape b, Vector3 t, uint faces, uint edges)
    {
        for (var i = 0; i < 3; i++)
        {
            if ((faces & (1u << i)) == 0 && Separated(AxisOf(a, i), t, a, b)) return true;
            if ((faces & (1u << (3 + i))) == 0 && Separated(AxisOf(b, i), t, a, b)) return true;
        }
        for (var left = ~edges & 0x1FF; left != 0; left &= left - 1)
        {
            var k = BitOperations.TrailingZeroCount(left);
            if (SeparatedOnEdge(AxisOf(a, k / 3), AxisOf(b, k % 3), t, a, b)) return true;
        }
        return false;
    }

    /// <summary>The separating-axis test one axis at a time, each with its own dot products: the faces, then the crossings of the edges.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static bool NoSeparatingAxisAsEver(in WorldShape a, in WorldShape b) => !SeparatedAsEver(a, b, b.Center - a.Center, 0u, 0u);

    /// <summary>
    /// Past this share of the pair's size a face judged in lanes goes as the face's own test goes: the two add the same
    /// products (in the same order on this kind of machine), so rounding moves them apart by some 16 float steps of that
    /// size at most; this is about 170.
    /// </summary>
    internal const float FaceMargin = 1e-5f;

    /// <summary>
    /// Past this share of the pair's size (the centres' distance along the world axes and the half sizes, summed) a
    /// crossing judged from the lanes' dot products is known to go as the normalized test goes: rounding in either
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

    /// <summary>The crossing of two edges as the normalized test takes it: skipped when near parallel, else along its unit axis.</summary>
    private static bool SeparatedOnEdge(Vector3 ai, Vector3 bj, Vector3 t, in WorldShape a, in WorldShape b)
    {
        var axis = Vector3.Cross(ai, bj);
        if (axis.LengthSquared() < 1e-8f) return false; // parallel edges: covered by the face axes
        return Separated(Vector3.Normalize(axis), t, a, b);
    }

    private static bool Separated(Vector3 axis, Vector3 t, in WorldShape a, in WorldShape b)
    {
        var ra = MathF.Abs(Vector3.Dot(a.AxisX, axis)) * a.HalfExtents.X + MathF.Abs(Vector3.Dot(a.AxisY, axis)) * a.HalfExtents.Y + MathF.Abs(Vector3.Dot(a.AxisZ, axis)) * a.HalfExtents.Z;
        var rb = MathF.Abs(Vector3.Dot(b.AxisX, axis)) * b.HalfExtents.X + MathF.Abs(Vector3.Dot(b.AxisY, axis)) * b.HalfExtents.Y + MathF.Abs(Vector3.Dot(b.AxisZ, axis)) * b.HalfExtents.Z;
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}
