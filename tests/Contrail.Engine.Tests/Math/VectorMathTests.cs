/*
 * Checks the steering and blending helpers of VectorMath and the angle helpers of Mathf: capped
 * turns, look rotations, interpolation and wrap-around. Results are mostly compared within a
 * tolerance, but exactly where a move has to end on its target. Units differ between overloads:
 * turning a vector takes its cap in radians, turning a quaternion takes it in degrees, and
 * VectorMath.Angle answers in degrees for both.
 */
namespace Contrail.Engine.Tests.Math;

public class VectorMathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(3f)] // opposite directions: turns by the cap about some perpendicular axis
    public void Vector_rotate_towards_turns_by_at_most_the_cap(float maxRadians)
    {
        var from = new Vector3(2f, 0f, 0f);
        // The targets are a right angle away, directly opposite, and 45° away, with lengths 5, 4
        // and about 1.41, so the length has to grow for two and shrink for one.
        foreach (var to in new[] { new Vector3(0f, 0f, 5f), new Vector3(-4f, 0f, 0f), new Vector3(1f, 1f, 0.001f) })
        {
            var r = VectorMath.RotateTowards(from, to, maxRadians, 0.5f);
            var total = VectorMath.Angle(from, to) * Mathf.Deg2Rad;
            var turned = VectorMath.Angle(from, r) * Mathf.Deg2Rad;
            // For the first target the total is 1.571 radians: a cap of 0.1 turns 0.1, while a cap
            // of 3 stops at 1.571. The opposite target lies 3.142 away, so even 3 falls short.
            Assert.Equal(MathF.Min(total, maxRadians), turned, 3);
            Assert.Equal(Mathf.MoveTowards(2f, to.Length(), 0.5f), r.Length(), 4); // length moves toward the target's by at most 0.5
        }
    }

    [Fact]
    public void Vector_rotate_towards_reaches_a_target_within_the_cap()
    {
        // The target is about 0.01 radians and one unit of length away, both inside the caps, so
        // direction and length arrive together.
        var r = VectorMath.RotateTowards(Vector3.UnitX, new Vector3(1f, 0.01f, 0f) * 3f, 0.5f, 10f);
        Near(new Vector3(1f, 0.01f, 0f) * 3f, r);
    }

    [Fact]
    public void Quaternion_rotate_towards_turns_by_at_most_the_cap_and_lands_on_the_target()
    {
        var from = Quaternion.Identity;
        var to = EulerMath.FromEuler(0f, 90f, 0f);
        var step = VectorMath.RotateTowards(from, to, 30f);
        Assert.Equal(30f, VectorMath.Angle(from, step), 2);
        Assert.Equal(60f, VectorMath.Angle(step, to), 2);
        // With 120° allowed for a 90° turn the target itself must come back, hence no tolerance.
        Assert.Equal(to, VectorMath.RotateTowards(from, to, 120f));
        // the shorter way even when the quaternion signs disagree
        var flipped = new Quaternion(-to.X, -to.Y, -to.Z, -to.W);
        // Negating all four components keeps the rotation but flips the dot product's sign;
        // interpolating without regard to that would go the 270° way round.
        Assert.Equal(30f, VectorMath.Angle(from, VectorMath.RotateTowards(from, flipped, 30f)), 2);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, 0.8f, -0.2f)]
    [InlineData(0f, 1f, 0f)] // parallel to the up hint: still a valid rotation
    public void Look_rotation_puts_forward_on_the_direction_and_up_toward_the_hint(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        // The factor 7 shows that the direction need not be of unit length.
        var q = VectorMath.LookRotation(dir * 7f, Vector3.UnitY);
        Assert.Equal(1f, q.Length(), 4);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(0f, Vector3.Dot(up, dir), 4);
        // Skipped for the vertical direction, where up must be perpendicular to it and so has no
        // upward part.
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(up.Y > 0f);
        // left-handed: right = up × forward
        Near(Vector3.Cross(up, dir), Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void Look_rotation_of_nothing_is_identity()
    {
        // A zero vector has no direction to normalize, so identity is the agreed answer instead of
        // NaN.
        Assert.Equal(Quaternion.Identity, VectorMath.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void Slerp_and_lerp_clamp_the_factor()
    {
        var a = Quaternion.Identity;
        var b = EulerMath.FromEuler(0f, 80f, 0f);
        Assert.Equal(0f, VectorMath.Angle(b, VectorMath.Slerp(a, b, 2f)), 3);
        Assert.Equal(0f, VectorMath.Angle(a, VectorMath.Slerp(a, b, -1f)), 3);
        Assert.Equal(40f, VectorMath.Angle(a, VectorMath.Slerp(a, b, 0.5f)), 2);
        Near(new Vector3(10f, 0f, 0f), VectorMath.Lerp(Vector3.Zero, new Vector3(10f, 0f, 0f), 1.5f));
        Near(Vector3.Zero, VectorMath.Lerp(Vector3.Zero, new Vector3(10f, 0f, 0f), -0.5f));
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 3f));
        Near(new Vector3(0f, 0f, 2f), VectorMath.Slerp(new Vector3(2f, 0f, 0f), new Vector3(0f, 0f, 2f), 7f));
    }

    /// <summary>
    /// Results are not wrapped into 0 to 360: from 350 to 10 the turn is +20, so halfway is 360,
    /// and from 0 to 270 it is -90.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(170f, 190f, 0.25f, 175f)]
    [InlineData(0f, 270f, 1f, -90f)]
    [InlineData(10f, 350f, 2f, -10f)] // factor clamped
    public void Lerp_angle_goes_the_shorter_way(float a, float b, float t, float expected)
    {
        Assert.Equal(expected, Mathf.LerpAngle(a, b, t), 3);
    }

    /// <summary>
    /// Half a turn reads as +180, not -180. From 720 to 5 the raw difference of -715 wraps to 5.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 5f, 5f)]
    public void Delta_angle_is_the_shortest_signed_turn(float current, float target, float expected)
    {
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 3);
    }

    [Fact]
    public void Move_towards_angle_wraps_and_stops_on_the_target()
    {
        // The shorter way from 5 to 300 is -65, so a step of 10 gives -5, unwrapped; adding 360
        // makes it 355.
        Assert.Equal(355f, Mathf.MoveTowardsAngle(5f, 300f, 10f) + 360f, 3);
        // Only 1° remains, less than the step, so the target comes back exactly.
        Assert.Equal(300f, Mathf.MoveTowardsAngle(299f, 300f, 10f));
    }
}
