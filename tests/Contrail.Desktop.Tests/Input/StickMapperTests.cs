/*
 * Checks how StickMapper.Update turns a pointer drag, held keys or a gamepad stick into one vector
 * no longer than 1, and how Joystick takes or refuses such a vector. A mapper remembers its drag
 * between calls: a press inside the area and off any button starts it, and later held calls
 * measure from that point. Drag tests therefore call Update repeatedly on one instance, while keys
 * and gamepad need a single call on a fresh one.
 */
using Contrail.Desktop.Input;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Input;

public class StickMapperTests
{
    /// <summary>
    /// The presses at (1100, 150) fall inside this area and the one at (200, 150) falls outside.
    /// </summary>
    private static readonly Rect RightArea = StickMapper.Area(JoystickAnchor.BottomRight, 1280, 720);

    /// <summary>
    /// With a radius of 110, a drag of 55 gives 0.5. A drag of (300, 300) is about 424 long, well
    /// past the rim, so it keeps its direction and is cut to length 1, or 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(55f, 0f, 0.5f, 0f)]
    [InlineData(110f, 0f, 1f, 0f)]
    [InlineData(330f, 0f, 1f, 0f)]        // past the rim: clamped to the unit circle
    [InlineData(0f, -110f, 0f, -1f)]
    [InlineData(300f, 300f, 0.70710677f, 0.70710677f)]
    public void A_drag_is_its_offset_over_the_radius_clamped_to_the_circle(float dx, float dy, float ex, float ey)
    {
        var m = new StickMapper();
        var start = new Vector2(1100, 150);
        // This first call only sets the point the drag is measured from; the second one moves the
        // pointer.
        m.Update(start, pressed: true, held: true, onButton: false, RightArea, 110f, Vector2.Zero, false, Vector2.Zero);
        var v = m.Update(start + new Vector2(dx, dy), false, true, false, RightArea, 110f, Vector2.Zero, false, Vector2.Zero);
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }

    [Fact]
    public void Releasing_springs_back_and_a_press_outside_the_corner_or_on_a_button_does_not_drag()
    {
        var m = new StickMapper();
        var p = new Vector2(1100, 150);
        m.Update(p, true, true, false, RightArea, 110, Vector2.Zero, false, Vector2.Zero);
        // The pointer has moved 50 to the side, but with held false the drag ends and the result
        // is zero at once.
        Assert.Equal(Vector2.Zero, m.Update(p + new Vector2(50, 0), false, false, false, RightArea, 110, Vector2.Zero, false, Vector2.Zero));

        m.Update(new Vector2(200, 150), true, true, false, RightArea, 110, Vector2.Zero, false, Vector2.Zero);
        Assert.False(m.Dragging);
        m.Update(p, true, true, onButton: true, RightArea, 110, Vector2.Zero, false, Vector2.Zero);
        Assert.False(m.Dragging);
    }

    /// <summary>
    /// Two keys together would give a length of 1.414, so the diagonal is brought back to 1; the
    /// half flag turns -1 into -0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false, 1f, 0f)]
    [InlineData(-1f, 0f, true, -0.5f, 0f)]
    [InlineData(1f, 1f, false, 0.70710677f, 0.70710677f)]
    public void Keys_give_full_or_half_deflection(float kx, float ky, bool half, float ex, float ey)
    {
        var v = new StickMapper().Update(Vector2.Zero, false, false, false, RightArea, 110, new Vector2(kx, ky), half, Vector2.Zero);
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }

    /// <summary>
    /// The dead zone is 0.15 and the rest is stretched over the full range: (0.16 - 0.15) / 0.85 is
    /// 0.0118, and (0.575 - 0.15) / 0.85 is 0.5. The first row has a length of about 0.112, so it
    /// gives zero.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.05f, 0f, 0f)]          // resting inside the dead zone
    [InlineData(0.16f, 0f, 0.0118f, 0f)]       // just past its edge: a small value, not a jump to 0.15
    [InlineData(0.575f, 0f, 0.5f, 0f)]         // half way out of the dead zone is half deflection
    [InlineData(0f, -1f, 0f, -1f)]             // full travel is full deflection
    [InlineData(0.9f, 0.9f, 0.7071f, 0.7071f)] // a corner beyond the unit circle stays on it, in its direction
    public void The_gamepad_stick_starts_from_zero_at_the_dead_zone_edge(float x, float y, float ex, float ey)
    {
        var v = new StickMapper().Update(Vector2.Zero, false, false, false, RightArea, 110, Vector2.Zero, false, new Vector2(x, y));
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
    }

    [Fact]
    public void The_joystick_ignores_input_while_disabled_and_its_reset_centres_the_stick()
    {
        _ = new Runtime(1);
        var baseGo = GameObject.CreateUi("Joystick");
        var joy = baseGo.AddComponent<Joystick>();
        var stick = GameObject.CreateUi("Stick", baseGo.Transform);
        stick.Tag = "stik";
        joy.Stick = stick;
        Assert.True(joy.SetInput(new Vector2(2f, 0f)));
        // An input of 2 is limited to 1, and the stick's local position shows the accepted value
        // directly.
        Assert.Equal(1f, stick.Transform.LocalPosition.X, 4);
        joy.InputEnabled = false;
        Assert.False(joy.SetInput(new Vector2(-1f, 0f)));
        // Refused input leaves the stick where it was instead of centring it.
        Assert.Equal(1f, stick.Transform.LocalPosition.X, 4);
        // The joystick is still disabled here, so the reset has to work regardless of
        // InputEnabled.
        joy.ResetInput();
        Assert.Equal(Vector3.Zero, stick.Transform.LocalPosition);
    }
}
