/*
 * Checks how the aircraft answers the stick, its height limits and a stopped clock. A test starts
 * play through a fixture, places the stick object, steps the host, then reads the transform, so an
 * expected angle or height is a per-frame or per-second rate multiplied by the frames run. Stick
 * position persists between steps until it is set again. The last test builds its own fixture,
 * because the shared helper insists that the stick has been found.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class FlightTests
{
    /// <summary>
    /// Asserts the stick was found, since the flight step does nothing without it and the tests
    /// would then measure a still aircraft. The default height of 300 lies between the 220 floor
    /// and the 400 ceiling, so neither limit alters the result.
    /// </summary>
    private static RunFixture Flying(Vector3? start = null)
    {
        var f = RunFixture.Build(new RunFixture.Options { PlaneStart = start ?? new Vector3(0f, 300f, 0f) });
        f.StartPlay();
        Assert.NotNull(f.Aircraft!.JoyObject);
        return f;
    }

    private static void Stick(RunFixture f, float x, float y) => f.Stick.Transform.LocalPosition = new Vector3(x, y, 0f);

    /// <summary>
    /// Euler angles read back as 0 to 360, so a pitch of -2.1 arrives as 357.9 and is turned into
    /// -2.1 here; exactly 180 stays 180.
    /// </summary>
    private static float Signed(float angle) => angle > 180f ? angle - 360f : angle;

    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(0.76f, true)]
    [InlineData(-0.75f, false)]
    [InlineData(-0.76f, true)]
    public void Only_a_stick_beyond_three_quarters_is_a_hard_turn(float x, bool hard)
    {
        using var f = Flying();
        Stick(f, x, 0f);
        f.Host.Step();
        Assert.Equal(hard, f.Aircraft!.followornot);
    }

    /// <summary>
    /// The aircraft starts level and flies one frame, so the angle equals one frame's turn: 0.7 × 3
    /// = 2.1 and -1 × 6 = -6. Both thresholds are inclusive.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f, 2.1f, 0f)]   // 0.7 pitches, 3 degrees per frame per unit
    [InlineData(0f, 0.69f, 0f, 0f)]   // below it the aircraft levels itself
    [InlineData(0f, -0.7f, -2.1f, 0f)]
    [InlineData(0.4f, 0f, 0f, 2.4f)]  // 0.4 yaws, 6 degrees per frame per unit
    [InlineData(0.39f, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, -6f)]
    public void Pitch_and_yaw_start_at_their_thresholds_and_turn_per_frame(float x, float y, float pitch, float yaw)
    {
        using var f = Flying();
        Stick(f, x, y);
        f.Host.Step();
        var e = f.Run.Plane!.Transform.EulerAngles;
        Assert.Equal(pitch, Signed(e.X), 2);
        Assert.Equal(yaw, Signed(e.Y), 2);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.8f, -0.8f)]
    public void While_time_is_stopped_the_stick_neither_turns_nor_pitches_the_aircraft(float x, float y)
    {
        using var f = Flying();
        var t = f.Run.Plane!.Transform;
        var rotation = t.Rotation;
        var position = t.Position;
        Time.TimeScale = 0f; // paused, or a prompt is open
        Stick(f, x, y);
        f.Host.RunFrames(30);
        Assert.Equal(rotation, t.Rotation);
        Assert.Equal(position, t.Position);
    }

    /// <summary>
    /// Sinking runs at 100 units per second, so one frame from 401 gives about 397.67, already
    /// under the ceiling. The floor acts at once instead: even 50 becomes 220 in a single frame.
    /// </summary>
    [Theory]
    [InlineData(400f, 400f)]
    [InlineData(401f, 401f - 100f / 30f)]
    [InlineData(220f, 220f)]
    [InlineData(219f, 220f)]
    [InlineData(50f, 220f)]
    public void The_aircraft_sinks_above_400_and_never_flies_below_220(float startY, float expectedY)
    {
        using var f = Flying();
        Stick(f, 0f, 0f);
        var t = f.Run.Plane!.Transform;
        t.Position = new Vector3(t.Position.X, startY, t.Position.Z);
        f.Host.Step();
        Assert.Equal(expectedY, t.Position.Y, 3);
    }

    /// <summary>
    /// Levelling runs at 200 degrees per second, 6.667 per frame. From 30 the pitch goes 23.333,
    /// 16.667, then about 10, so by the fourth frame it has snapped to 0. Yaw must stay at 40
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 1, 0f, 0f)]        // 15 - 200/30 is within 10 of level: snapped
    [InlineData(30f, 0f, 1, 23.333f, 0f)]
    [InlineData(30f, 0f, 2, 16.667f, 0f)]
    [InlineData(30f, 0f, 4, 0f, 0f)]
    [InlineData(345f, 0f, 1, 0f, 0f)]       // 345 + 200/30 passes 350: snapped
    [InlineData(0f, 20f, 1, 0f, 13.333f)]
    [InlineData(0f, 330f, 1, 0f, 336.667f)]
    public void With_the_stick_centred_pitch_and_roll_ease_back_and_snap_to_level(float pitch, float roll, int frames, float expectedPitch, float expectedRoll)
    {
        using var f = Flying();
        Stick(f, 0f, 0f);
        var t = f.Run.Plane!.Transform;
        t.EulerAngles = new Vector3(pitch, 40f, roll);
        f.Frames(frames);
        var e = t.EulerAngles;
        Assert.Equal(expectedPitch, e.X, 1);
        Assert.Equal(expectedRoll, e.Z, 1);
        Assert.Equal(40f, e.Y, 1);
    }

    [Fact]
    public void The_model_banks_a_quarter_turn_right_less_left_and_settles_back()
    {
        using var f = Flying();
        var model = f.Aircraft!.shipModel!.Transform;
        Stick(f, 0.5f, 0f);
        f.Seconds(2f);
        // A right bank is a negative roll, so 263 to 270 means 90 to 97 degrees to the right.
        Assert.InRange(model.LocalEulerAngles.Z, 263f, 270f);
        Stick(f, 0f, 0f);
        f.Seconds(2f);
        Assert.InRange(model.LocalEulerAngles.Z, 355f, 360f);
        // Levels the model by hand, so that the left bank starts from exactly zero and not from
        // what remains of the right one.
        model.LocalEulerAngles = Vector3.Zero;
        Stick(f, -0.5f, 0f);
        f.Seconds(2f);
        Assert.InRange(model.LocalEulerAngles.Z, 70f, 74f);
    }

    [Fact]
    public void Without_the_stick_found_the_flight_step_waits()
    {
        using var f = RunFixture.Build();
        // The tag has to go before play starts, so that the lookup of the stick finds nothing and
        // JoyObject stays null.
        f.Stick.Tag = "Untagged";
        f.StartPlay();
        var t = f.Run.Plane!.Transform;
        var before = t.Position;
        f.Seconds(1f);
        Assert.Null(f.Aircraft!.JoyObject);
        Assert.Equal(before, t.Position);
    }
}
