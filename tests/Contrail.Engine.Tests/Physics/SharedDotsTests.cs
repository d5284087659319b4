namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// The separating-axis test with its dot products worked out in lanes and its axes judged from them (and its own
/// one-axis-at-a-time way, taken for axes out of square) answers as the old fifteen-axis test does, bit for bit, for
/// pairs placed at the very distance where they start to touch: face to face, edge to edge, corner to face, turned about
/// the vertical only (the traffic), turned alike but for a tiny angle, tilted, flat, far off, and with axes out of square
/// (those must take the old way).
/// </summary>
public class SharedDotsTests
{
    public enum Family
    {
        /// <summary>Both turned about the vertical only, as vehicles, bumpers and footprints are.</summary>
        Yaw,
        /// <summary>Turned about the vertical, one a tiny angle (or nothing, or a right angle and a tiny one) off the other.</summary>
        YawNearlyAlike,
        /// <summary>Any turn at all.</summary>
        Tilted,
        /// <summary>Square to the world or at 45 degrees about one axis, then tilted by a tiny angle about any axis.</summary>
        TinyTilts,
        /// <summary>Flat, thin or empty boxes, huge and tiny ones, far from the origin.</summary>
        FlatAndFar,
        /// <summary>Axes from a turn that is not quite of unit length: a little out of square (judged with a wider margin) or too far (the old way).</summary>
        OutOfSquare,
        /// <summary>Long thin rods whose lengths are a tiny angle off parallel: their crossing is near the length the old test skips.</summary>
        NearlyParallelRods,
    }

    [Theory]
    [InlineData(Family.Yaw, 1)]
    [InlineData(Family.YawNearlyAlike, 2)]
    [InlineData(Family.Tilted, 3)]
    [InlineData(Family.TinyTilts, 4)]
    [InlineData(Family.FlatAndFar, 5)]
    [InlineData(Family.OutOfSquare, 6)]
    [InlineData(Family.NearlyParallelRods, 7)]
    public void Pairs_at_the_touching_distance_answer_as_the_old_test(Family family, int seed)
    {
        var rng = new Random(seed);
        var touching = 0L;
        var apart = 0L;
        for (var pair = 0; pair < 12_000; pair++)
        {
            var a = Shape(family, rng, Vector3.Zero);
            var b = Shape(family, rng, Vector3.Zero);
            var from = family == Family.FlatAndFar ? new Vector3(R(rng, -60000f, 60000f), R(rng, -50f, 50f), R(rng, -60000f, 60000f)) : new Vector3(R(rng, -3000f, 3000f), R(rng, 0f, 30f), R(rng, -3000f, 3000f));
            Move(ref a, from);
            Move(ref b, from);
            var dir = Direction(rng, a);
            // the distance along dir where the old test's answer turns (b starts on a's centre: they overlap)
            var reach = 2f * (Sum(a.HalfExtents) + Sum(b.HalfExtents)) + 1f;
            float lo = 0f, hi = reach;
            for (var k = 0; k < 48; k++)
            {
                var mid = 0.5f * (lo + hi);
                if (SeparatingAxesReference.NoSeparatingAxis(a, At(b, dir * mid))) lo = mid;
                else hi = mid;
            }
            // float steps either side of it, and small shares of the size further out
            for (var k = -24; k <= 24; k++)
            {
                var d = k is >= -16 and <= 16 ? StepsFrom(lo, k) : lo * (1f + MathF.Sign(k) * MathF.Pow(10f, -7f + (MathF.Abs(k) - 16) * 0.5f));
                var moved = At(b, dir * d);
                Same(a, moved);
                Same(moved, a);
                var old = SeparatingAxesReference.NoSeparatingAxis(a, moved);
                if (old) touching++;
                else apart++;
            }
        }
        // the cases sit on the boundary: both answers come up often
        Assert.True(touching > 100_000 && apart > 100_000, $"{touching} touching, {apart} apart");
    }

    /// <summary>Random placements, mostly overlapping boxes (the game's usual case after the early accepts) and some well apart.</summary>
    [Theory]
    [InlineData(Family.Yaw, 11)]
    [InlineData(Family.Tilted, 12)]
    [InlineData(Family.TinyTilts, 13)]
    public void Pairs_anywhere_about_each_other_answer_as_the_old_test(Family family, int seed)
    {
        var rng = new Random(seed);
        for (var pair = 0; pair < 300_000; pair++)
        {
            var a = Shape(family, rng, new Vector3(R(rng, -3000f, 3000f), R(rng, 0f, 30f), R(rng, -3000f, 3000f)));
            var spread = Sum(a.HalfExtents) * 1.5f;
            var b = Shape(family, rng, a.Center + new Vector3(R(rng, -spread, spread), R(rng, -spread, spread) * 0.3f, R(rng, -spread, spread)));
            Same(a, b);
        }
    }

    private static WorldShape Shape(Family family, Random rng, Vector3 center)
    {
        Quaternion turn;
        Vector3 size;
        switch (family)
        {
            case Family.Yaw:
                turn = Quaternion.CreateFromYawPitchRoll(R(rng, 0f, MathF.Tau), 0f, 0f);
                size = new Vector3(R(rng, 0.3f, 6f), R(rng, 0.3f, 3f), R(rng, 0.3f, 12f));
                break;
            case Family.YawNearlyAlike:
            {
                // the first of a pair takes a fresh heading, the second one near it
                if (rng.Next(2) == 0) s_heading = R(rng, 0f, MathF.Tau);
                var off = rng.Next(6) switch { 0 => 0f, 1 => MathF.PI * 0.5f, 2 => MathF.PI, _ => 0f };
                off += rng.Next(3) == 0 ? 0f : MathF.Sign(R(rng, -1f, 1f)) * MathF.Pow(10f, R(rng, -7.5f, -1.5f));
                turn = Quaternion.CreateFromYawPitchRoll(s_heading + off, 0f, 0f);
                size = new Vector3(R(rng, 0.3f, 6f), R(rng, 0.3f, 3f), R(rng, 0.3f, 12f));
                break;
            }
            case Family.Tilted:
                turn = Quaternion.Normalize(new Quaternion(R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f)));
                size = new Vector3(R(rng, 0.05f, 20f), R(rng, 0.05f, 20f), R(rng, 0.05f, 20f));
                break;
            case Family.TinyTilts:
            {
                var start = rng.Next(3) switch
                {
                    0 => Quaternion.Identity,
                    1 => Quaternion.CreateFromAxisAngle(rng.Next(2) == 0 ? Vector3.UnitY : Vector3.UnitX, MathF.PI * 0.25f),
                    _ => Quaternion.CreateFromYawPitchRoll(MathF.PI * 0.5f * rng.Next(4), 0f, 0f),
                };
                var axis = Vector3.Normalize(new Vector3(R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f)));
                var angle = rng.Next(4) == 0 ? 0f : MathF.Pow(10f, R(rng, -7f, -1f));
                turn = Quaternion.CreateFromAxisAngle(axis, angle) * start;
                size = new Vector3(R(rng, 0.1f, 10f), R(rng, 0.1f, 10f), R(rng, 0.1f, 10f));
                break;
            }
            case Family.FlatAndFar:
                turn = rng.Next(2) == 0
                    ? Quaternion.CreateFromYawPitchRoll(R(rng, 0f, MathF.Tau), 0f, 0f)
                    : Quaternion.Normalize(new Quaternion(R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f)));
                size = new Vector3(Flat(rng), Flat(rng), Flat(rng));
                break;
            case Family.OutOfSquare:
                turn = new Quaternion(R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f));
                turn *= (1f + (rng.Next(2) == 0 ? 1f : -1f) * MathF.Pow(10f, R(rng, -6.5f, -1f))) / turn.Length();
                size = new Vector3(R(rng, 0.1f, 10f), R(rng, 0.1f, 10f), R(rng, 0.1f, 10f));
                break;
            default:
            {
                // along z, then a tiny turn off it about a random axis
                var axis = Vector3.Normalize(new Vector3(R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f)));
                turn = Quaternion.CreateFromAxisAngle(axis, MathF.Pow(10f, R(rng, -6f, -2.5f))) * Quaternion.CreateFromYawPitchRoll(0f, 0f, R(rng, 0f, MathF.Tau));
                size = new Vector3(R(rng, 0.01f, 0.5f), R(rng, 0.01f, 0.5f), R(rng, 100f, 2000f));
                break;
            }
        }
        return Box(center, turn, size * 0.5f);
    }

    private static float s_heading;

    private static float Flat(Random rng) => rng.Next(5) switch
    {
        0 => 0f,
        1 => R(rng, 1e-4f, 1e-2f),
        2 => R(rng, 100f, 2000f),
        _ => R(rng, 0.1f, 10f),
    };

    /// <summary>A box's world shape as a box collider makes it: its axes the turned unit axes.</summary>
    private static WorldShape Box(Vector3 center, Quaternion turn, Vector3 half)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, HalfExtents = half };
        s.AxisX = Vector3.Transform(Vector3.UnitX, turn);
        s.AxisY = Vector3.Transform(Vector3.UnitY, turn);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, turn);
        var ext = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    /// <summary>Towards a face, an edge or a corner of <paramref name="a"/> (to meet it there), or anywhere.</summary>
    private static Vector3 Direction(Random rng, in WorldShape a)
    {
        float Sign() => rng.Next(2) == 0 ? -1f : 1f;
        var d = rng.Next(4) switch
        {
            0 => a.AxisX * Sign(),
            1 => a.AxisX * Sign() + a.AxisZ * Sign(),
            2 => a.AxisX * Sign() + a.AxisY * Sign() + a.AxisZ * Sign(),
            _ => new Vector3(R(rng, -1f, 1f), R(rng, -1f, 1f), R(rng, -1f, 1f)),
        };
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitX;
    }

    private static void Move(ref WorldShape s, Vector3 by)
    {
        s.Center += by;
        s.Min += by;
        s.Max += by;
    }

    private static WorldShape At(WorldShape s, Vector3 by)
    {
        Move(ref s, by);
        return s;
    }

    private static float StepsFrom(float x, int k)
    {
        var bits = BitConverter.SingleToInt32Bits(x) + k;
        return bits < 0 ? 0f : BitConverter.Int32BitsToSingle(bits);
    }

    private static float Sum(Vector3 v) => v.X + v.Y + v.Z;

    private static float R(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    private static void Same(in WorldShape a, in WorldShape b)
    {
        var old = SeparatingAxesReference.NoSeparatingAxis(a, b);
        if (old != Overlap.NoSeparatingAxis(a, b) || old != Overlap.NoSeparatingAxisAsEver(a, b))
            Assert.Fail($"the old test says {(old ? "touching" : "apart")}, the one-axis-at-a-time way {(old == Overlap.NoSeparatingAxisAsEver(a, b) ? "agrees" : "differs")}: a {Text(a)}; b {Text(b)}");
    }

    private static string Text(in WorldShape s) =>
        $"centre {V(s.Center)} axes {V(s.AxisX)} {V(s.AxisY)} {V(s.AxisZ)} half {V(s.HalfExtents)}";

    private static string V(Vector3 v) => $"({v.X:R}, {v.Y:R}, {v.Z:R})";
}
