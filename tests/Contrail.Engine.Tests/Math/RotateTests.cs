namespace Contrail.Engine.Tests.Math;

/// <summary>
/// <see cref="VectorMath.Rotate"/> stands in for <c>Vector3.Transform(v, q)</c> all over the game, so it must give the
/// library's bits for every input, not merely a close result: a headless run and its replay would drift apart otherwise.
/// </summary>
public class RotateTests
{
    private static void SameBits(Vector3 v, Quaternion q)
    {
        var expected = Vector3.Transform(v, q);
        var actual = VectorMath.Rotate(v, q);
        Assert.True(Bits(expected) == Bits(actual), $"{v} by {q}: library {expected} {Bits(expected)}, own {actual} {Bits(actual)}");
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    public static TheoryData<Vector3, Quaternion> Edges()
    {
        var half = MathF.Sqrt(0.5f);
        var turns = new[]
        {
            Quaternion.Identity,
            new Quaternion(0f, 0f, 0f, -1f), // the identity's other sign
            new Quaternion(0f, 1f, 0f, 0f), // half a turn about up
            new Quaternion(half, 0f, 0f, half),
            new Quaternion(-0f, -0f, -0f, 1f),
            Quaternion.CreateFromYawPitchRoll(2.1f, -0.4f, 0.9f),
            Quaternion.CreateFromYawPitchRoll(2.1f, -0.4f, 0.9f) * 3f, // not of unit length
            new Quaternion(0f, 0f, 0f, 0f),
            new Quaternion(float.NaN, 0f, 0f, 1f),
            new Quaternion(0f, float.PositiveInfinity, 0f, 1f),
            new Quaternion(0f, 0f, 1e-40f, 1f), // subnormal
            new Quaternion(1e20f, 1e20f, 0f, 1f), // products overflow
        };
        var vectors = new[]
        {
            Vector3.Zero,
            new Vector3(-0f, -0f, -0f),
            new Vector3(0f, -0f, 0f),
            Vector3.UnitZ,
            new Vector3(-3.5f, 1e-3f, 250f),
            new Vector3(1e-42f, -1e-39f, 0f),
            new Vector3(3e38f, -3e38f, 1f),
            new Vector3(float.NaN, 1f, 2f),
            new Vector3(1f, float.NegativeInfinity, 2f),
            new Vector3(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity),
        };
        var data = new TheoryData<Vector3, Quaternion>();
        foreach (var q in turns)
        {
            foreach (var v in vectors) data.Add(v, q);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Edges))]
    public void Gives_the_library_bits_at_the_edges(Vector3 v, Quaternion q) => SameBits(v, q);

    [Fact]
    public void Gives_the_library_bits_for_random_turns_and_vectors()
    {
        // enough calls for the library's own code to be recompiled optimised part way through
        var random = new Random(18);
        for (var i = 0; i < 400_000; i++)
        {
            var q = (i % 4) switch
            {
                0 => Quaternion.Normalize(new Quaternion(Any(random, 1f), Any(random, 1f), Any(random, 1f), Any(random, 1f))),
                1 => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Any(random, 10f)), // the game's usual turn about up
                2 => new Quaternion(Any(random, 2f), Any(random, 2f), Any(random, 2f), Any(random, 2f)),
                _ => new Quaternion(Wide(random), Wide(random), Wide(random), Wide(random)),
            };
            var v = i % 3 == 0
                ? new Vector3(Wide(random), Wide(random), Wide(random))
                : new Vector3(Any(random, 3000f), Any(random, 300f), Any(random, 3000f));
            SameBits(v, q);
        }
    }

    private static float Any(Random r, float range) => (float)(r.NextDouble() * 2 - 1) * range;

    /// <summary>Any sign and any scale from 1e-30 to 1e30, now and then an exact zero of either sign.</summary>
    private static float Wide(Random r)
    {
        var pick = r.Next(40);
        if (pick == 0) return 0f;
        if (pick == 1) return -0f;
        return (r.Next(2) == 0 ? -1f : 1f) * MathF.Pow(10f, (float)(r.NextDouble() * 60 - 30));
    }
}
