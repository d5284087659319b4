/*
 * Checks the components that turn scenery: Rotate, which writes angles it stores itself, and the
 * two wing rotators, which turn an object about its own axes. Each test sets the starting rotation
 * before adding the component, runs the host for a known time and compares the result with a
 * rotation worked out by hand.
 */
using Contrail.Engine;

namespace Contrail.Tests.Ambience;

public class SceneryAnimatorTests
{
    /// <summary>
    /// Compares by angle because a quaternion and its negative are the same rotation, which a check
    /// of components would call different.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) => VectorMath.Angle(a, b);

    [Fact]
    public void Rotate_spins_about_the_world_vertical_keeping_its_tilt_and_overrides_any_other_rotation()
    {
        var world = new AmbienceWorld();
        var dish = new GameObject("RadarDish");
        dish.Transform.EulerAngles = new Vector3(25f, 40f, 0f);
        var r = dish.AddComponent<Rotate>();
        world.Host.RunSeconds(1f);
        Assert.True(AngleBetween(EulerMath.FromEuler(25f, 140f, 0f), dish.Transform.Rotation) < 0.05f);

        // whatever else turns it, the next frame writes the stored angles back
        dish.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        world.Host.RunFrames(1);
        Assert.True(AngleBetween(EulerMath.FromEuler(25f, 140f + 100f / 30f, 0f), dish.Transform.Rotation) < 0.05f);

        // the stored angle grows without wrapping
        world.Host.RunSeconds(9f);
        // The yaw starts at 40 and gains 100 degrees a second, so after 10 s and one frame it is
        // about 1043.3. The rotation itself could not show this, as it looks the same as 323.3.
        Assert.Equal(40f + 100f * (10f + 1f / 30f), r.angle.Y, 1);
    }

    [Fact]
    public void Rotate_stands_still_while_time_is_stopped()
    {
        var world = new AmbienceWorld();
        var dish = new GameObject("RadarDish");
        dish.AddComponent<Rotate>();
        // Lets the component start and turn a little first, so the rotation compared is one it
        // wrote itself.
        world.Host.RunFrames(3);
        var before = dish.Transform.Rotation;
        Time.TimeScale = 0f;
        world.Host.RunSeconds(1f);
        Assert.True(AngleBetween(before, dish.Transform.Rotation) < 0.001f);
    }

    [Theory]
    [InlineData(50f, 100f)]
    [InlineData(-50f, -100f)]
    [InlineData(0f, 0f)]
    [InlineData(20f, 40f)]
    public void Wing_rotators_turn_twice_their_speed_in_degrees_a_second_about_their_own_axis(float speed, float degreesInASecond)
    {
        var world = new AmbienceWorld();
        var tilt = EulerMath.FromEuler(0f, 0f, 30f); // a leaning mast: the turn is about its own axes, not the world's
        var turbine = new GameObject("Turbine");
        turbine.Transform.Rotation = tilt;
        turbine.AddComponent<wingrotation>().speed = speed;
        var wheel = new GameObject("WaterWheel");
        wheel.Transform.Rotation = tilt;
        wheel.AddComponent<wingrotateX>().speed = speed;
        world.Host.RunSeconds(1f);

        var rad = degreesInASecond * MathF.PI / 180f;
        // The right-hand factor is applied first, so the turn is about the object's own axis and
        // the tilt follows; swapping the factors would turn it about the world's axis. A speed of
        // 50 gives 100 degrees, about 1.745 radians.
        var expectedY = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitY, rad);
        var expectedX = tilt * Quaternion.CreateFromAxisAngle(Vector3.UnitX, rad);
        Assert.True(AngleBetween(expectedY, turbine.Transform.Rotation) < 0.05f);
        Assert.True(AngleBetween(expectedX, wheel.Transform.Rotation) < 0.05f);
    }
}
