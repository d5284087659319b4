/*
 * Checks the conversion between Euler angles in degrees and quaternions, both directly through
 * EulerMath and through Transform.EulerAngles. Where angles are unambiguous they are compared one
 * by one; near the vertical, where several triples describe one rotation, the triple is turned
 * back into a quaternion and the rotations are compared. The self-levelling test feeds read angles
 * back in frame after frame, the way steering code would.
 */
namespace Contrail.Engine.Tests.Math;

public class EulerTests
{
    /// <summary>
    /// Includes headings close to either side of the 0/360 seam, where a wrapping mistake shows.
    /// </summary>
    private static readonly float[] Yaws = { 0f, 0.5f, 45f, 123f, 180f, 270f, 359.5f };

    /// <summary>Same rotation within <paramref name="degrees"/>, whatever the sign of the quaternion.</summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        // Abs makes q and -q count as equal, since both are the same rotation. Min keeps a dot
        // rounded just above 1 from turning Acos into NaN, which would fail the assertion.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))));
        var apart = 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        Assert.True(apart < degrees, $"{apart} degrees apart: {expected} vs {actual}");
    }

    /// <summary>
    /// DeltaAngle measures across the seam, so 359.999 read for 0 is 0.001 off and not 359.999.
    /// </summary>
    private static void AssertAngle(float expected, float actual, float tolerance = 2e-3f) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) < tolerance, $"expected {expected}, read {actual}");

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(359.5f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0f, 359.5f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(0.5f, 359.5f)]
    [InlineData(10f, 350f)]
    [InlineData(350f, 10f)]
    [InlineData(80f, 0f)]
    [InlineData(280f, 0f)]
    [InlineData(80f, 355f)]
    [InlineData(280f, 270f)]
    [InlineData(45f, 100f)]
    [InlineData(315f, 200f)]
    public void Angles_the_aircraft_passes_through_read_back_as_set(float pitch, float roll)
    {
        var w = new World();
        var t = new GameObject("plane").Transform;
        foreach (var yaw in Yaws)
        {
            t.EulerAngles = new Vector3(pitch, yaw, roll);
            var e = t.EulerAngles;
            foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.99999f);
            AssertAngle(pitch, e.X);
            AssertAngle(yaw, e.Y);
            AssertAngle(roll, e.Z);
        }
    }

    [Fact]
    public void Composition_is_roll_then_pitch_then_yaw()
    {
        var q = EulerMath.FromEuler(30f, 40f, 50f);
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        // The innermost transform acts first: 50° about Z, then 30° about X, then 40° about Y,
        // although FromEuler takes its arguments in x, y, z order.
        var expected = Vector3.Transform(
            Vector3.Transform(Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50f * Mathf.Deg2Rad)),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * Mathf.Deg2Rad)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40f * Mathf.Deg2Rad));
        var actual = Vector3.Transform(v, q);
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // positive yaw turns forward toward +x
    [InlineData(0f, 270f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // positive pitch puts the nose down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll leaves forward alone
    public void Forward_for_euler_angles(float x, float y, float z, float fx, float fy, float fz)
    {
        var w = new World();
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), t.Forward) < 1e-5f, t.Forward.ToString());
    }

    [Fact]
    public void A_full_loop_about_the_own_pitch_axis_round_trips_through_the_vertical()
    {
        var w = new World();
        var t = new GameObject("plane").Transform;
        t.EulerAngles = new Vector3(0f, 30f, 0f);
        // 120 turns of 3° make the full loop, meeting the vertical at steps 30 and 90. At step 40
        // the pitch has gone 120°, which reads as pitch 60 with yaw 210 and roll 180.
        for (var i = 0; i < 120; i++)
        {
            t.Rotate(3f, 0f, 0f);
            var e = t.EulerAngles;
            AssertSameRotation(t.Rotation, EulerMath.FromEuler(e), 0.05f);
            Assert.InRange(e.X, 0f, 359.99999f);
            // pitch reads within a quarter turn of level; past the vertical yaw and roll flip instead
            Assert.True(e.X <= 90.001f || e.X >= 269.999f, e.ToString());
        }
    }

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(15f, 0f)]
    [InlineData(345f, 0f)]
    [InlineData(359.5f, 0.5f)]
    [InlineData(0f, 40f)]
    [InlineData(60f, 300f)]
    public void Self_levelling_reaches_exactly_level_and_keeps_the_heading(float pitch, float roll)
    {
        var w = new World();
        var t = new GameObject("plane").Transform;
        t.EulerAngles = new Vector3(pitch, 123f, roll);
        const float dt = 1f / 30f;
        for (var frame = 0; frame < 30; frame++)
        {
            // Each frame starts from the angles read back, so conversion errors would carry over
            // into the next frame.
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(Level(e.X, dt), e.Y, Level(e.Z, dt));
        }
        var end = t.EulerAngles;
        // Level has written a plain 0 by now, so exact equality checks that zero survives being
        // set and read. The steepest case, 60°, gets there in 8 of the 30 frames.
        Assert.Equal(0f, end.X);
        Assert.Equal(0f, end.Z);
        AssertAngle(123f, end.Y);
    }

    /// <summary>
    /// Moves the angle toward level at 200° a second, about 6.67° a frame here, and snaps to 0 once
    /// within 10° of it. 15 becomes 8.33 and so 0; 345 becomes 351.67 and so 0. An angle already at
    /// 0 steps to -6.67 and is snapped back.
    /// </summary>
    private static float Level(float angle, float dt)
    {
        var v = angle >= 180f ? angle + 200f * dt : angle - 200f * dt;
        return v > 10f && v < 350f ? v : 0f;
    }

    [Fact]
    public void Looking_straight_down_or_up_still_gives_the_same_rotation()
    {
        foreach (var pitch in new[] { 90f, 270f, 89.9f, 90.1f })
        {
            foreach (var yaw in Yaws)
            {
                // At 90° and 270° yaw and roll turn about the same line, so the angles read may
                // differ from those given; only the rotation has to match.
                var q = EulerMath.FromEuler(pitch, yaw, 20f);
                AssertSameRotation(q, EulerMath.FromEuler(EulerMath.ToEuler(q)), 0.05f);
            }
        }
    }

    /// <summary>
    /// In the last case -1e-6 + 360 rounds to 360 in a float, yet 0 is expected. 725 loses two full
    /// turns and gives 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(360f, 0f)]
    [InlineData(-0.5f, 359.5f)]
    [InlineData(725f, 5f)]
    [InlineData(-1e-6f, 0f)]
    public void Wrap360_maps_into_0_to_360(float input, float expected)
    {
        var r = EulerMath.Wrap360(input);
        Assert.InRange(r, 0f, 359.99999f);
        Assert.Equal(expected, r, 3);
    }
}
