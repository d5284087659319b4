namespace Contrail.Engine.Tests.Math;

/// <summary>
/// The steering turn answered without acos must give the very bits the acos form gave: the threats' paths and
/// the autopilot's decisions are compared bit for bit between builds.
/// </summary>
[Collection(MeasuresAllocations.Name)]
public class TurnLimitTests
{
    // the caps the game turns by: the fast missiles' 2 and 4 rad/s, the standard missile's 4°, the helicopters'
    // rate, at 30 and 20 frames a second; a full half turn; none at all
    public static TheoryData<float> Caps => new() { 2f / 30f, 4f / 30f, 4f * Mathf.Deg2Rad, 2f / 20f, 4f / 20f, 0.37f, MathF.PI, 0f, 1e-7f };

    /// <summary>The steering turn as it was written before the limits were kept: the reference.</summary>
    private static Vector3 Reference(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        var curLen = current.Length();
        var tarLen = target.Length();
        if (curLen < 1e-6f || tarLen < 1e-6f) return VectorMath.MoveTowards(current, target, maxMagnitudeDelta);
        var from = current / curLen;
        var to = target / tarLen;
        var dot = Mathf.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(dot);
        var newLen = Mathf.MoveTowards(curLen, tarLen, maxMagnitudeDelta);
        if (angle <= maxRadiansDelta || angle < 1e-6f) return to * newLen;
        var axis = dot < -0.9999f ? Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY) : Vector3.Cross(from, to);
        axis = Vector3.Normalize(axis);
        return Vector3.Transform(from, Quaternion.CreateFromAxisAngle(axis, maxRadiansDelta)) * newLen;
    }

    private static void SameBits(Vector3 expected, Vector3 actual, string what)
    {
        var same = BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
                   && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
                   && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z);
        Assert.True(same, $"{what}: expected {expected:R}, got {actual:R}");
    }

    [Theory]
    [MemberData(nameof(Caps))]
    public void The_least_dot_is_exactly_where_acos_comes_within_the_cap(float cap)
    {
        TurnLimit.Find(cap, out _);
        Assert.True(TurnLimit.Find(cap, out var limit)); // asked for twice in a row: kept
        Assert.True(TurnLimit.Within(limit.LeastDot, cap));
        if (limit.LeastDot > -1f) Assert.False(TurnLimit.Within(MathF.BitDecrement(limit.LeastDot), cap));
        var reference = Quaternion.CreateFromAxisAngle(Vector3.UnitY, cap);
        Assert.Equal(reference, new Quaternion(Vector3.UnitY * limit.SinHalf, limit.CosHalf));
    }

    [Fact]
    public void Keeping_new_caps_in_place_of_old_ones_makes_nothing_new()
    {
        // more caps than are kept, each asked for twice in a row, round and round: every one is kept in turn, pushing
        // out another (the first round runs the code's first calls)
        var caps = new float[20];
        for (var i = 0; i < caps.Length; i++) caps[i] = 0.01f * (i + 1);
        var before = 0L;
        var missed = 0;
        for (var round = 0; round < 3; round++)
        {
            if (round == 1) before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < caps.Length; i++)
            {
                TurnLimit.Find(caps[i], out _);
                if (!TurnLimit.Find(caps[i], out var limit) || limit.Bits != BitConverter.SingleToInt32Bits(caps[i])) missed++;
            }
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, missed);
        Assert.Equal(0, bytes);
    }

    [Theory]
    [MemberData(nameof(Caps))]
    public void Turning_gives_the_bits_of_the_acos_form_near_the_cap_and_anywhere(float cap)
    {
        var rnd = new Random(7);
        var limit = TurnLimit.Of(cap); // a caller's own, turned by without a look-up
        for (var i = 0; i < 4000; i++)
        {
            var from = new Vector3(rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f, rnd.NextSingle() * 2f - 1f) * (0.5f + rnd.NextSingle() * 300f);
            var axis = Vector3.Cross(from, new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f));
            if (axis.LengthSquared() < 1e-8f) continue;
            // most targets sit a few millionths of a radian either side of the cap, where the answer flips
            var angle = i % 4 == 0 ? rnd.NextSingle() * MathF.PI : cap + (rnd.NextSingle() - 0.5f) * 4e-6f;
            var target = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)) * (0.2f + rnd.NextSingle() * 5f);
            var magnitude = i % 3 == 0 ? 0f : rnd.NextSingle() * 2f;
            SameBits(Reference(from, target, cap, magnitude), VectorMath.RotateTowards(from, target, cap, magnitude), $"case {i}");
            SameBits(Reference(from, target, cap, 0f), VectorMath.TurnTowards(from, target, limit), $"case {i}, the caller's limit");
        }
        // head-on, parallel and degenerate vectors
        SameBits(Reference(Vector3.UnitX, -Vector3.UnitX, cap, 0f), VectorMath.RotateTowards(Vector3.UnitX, -Vector3.UnitX, cap, 0f), "opposite");
        SameBits(Reference(Vector3.UnitZ, Vector3.UnitZ * 4f, cap, 0f), VectorMath.RotateTowards(Vector3.UnitZ, Vector3.UnitZ * 4f, cap, 0f), "parallel");
        SameBits(Reference(Vector3.Zero, Vector3.UnitZ, cap, 0.5f), VectorMath.RotateTowards(Vector3.Zero, Vector3.UnitZ, cap, 0.5f), "no length");
        SameBits(Reference(Vector3.UnitX, -Vector3.UnitX, cap, 0f), VectorMath.TurnTowards(Vector3.UnitX, -Vector3.UnitX, limit), "opposite, the caller's limit");
        SameBits(Reference(Vector3.UnitZ, Vector3.UnitZ * 4f, cap, 0f), VectorMath.TurnTowards(Vector3.UnitZ, Vector3.UnitZ * 4f, limit), "parallel, the caller's limit");
        SameBits(Reference(Vector3.Zero, Vector3.UnitZ, cap, 0f), VectorMath.TurnTowards(Vector3.Zero, Vector3.UnitZ, limit), "no length, the caller's limit");
        SameBits(Reference(Vector3.UnitZ, Vector3.Zero, cap, 0f), VectorMath.TurnTowards(Vector3.UnitZ, Vector3.Zero, limit), "no target, the caller's limit");
    }

    [Fact]
    public void Caps_that_take_turns_each_get_their_own_answer()
    {
        // two caps kept side by side must never answer for each other; a cap seen once is answered with acos
        var from = new Vector3(0f, 0f, 1f);
        var target = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f));
        for (var round = 0; round < 3; round++)
        {
            // the last two lie a few hundred floats either side of the target's angle: one reaches it, one does not
            foreach (var cap in new[] { 0.05f, 0.05f, 0.2f, 0.2f, 0.11f, 0.09f, 0.2f, 0.05f, 0.09999f, 0.09999f, 0.10001f, 0.10001f, 0.09999f })
            {
                SameBits(Reference(from, target, cap, 0f), VectorMath.RotateTowards(from, target, cap, 0f), $"cap {cap}");
            }
        }
    }
}
