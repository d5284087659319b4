using Contrail.Engine;

namespace Contrail.Desktop.Input;

/// <summary>
/// Turns the player's devices into one joystick value. A press inside the joystick's corner starts a
/// drag; the drag offset from the press point divided by the base radius is the value, clamped to the
/// unit circle. Without a drag, arrow keys or WASD give full deflection (Shift for half), and a
/// gamepad's left stick gives its position past the dead zone. Releasing everything springs back to 0.
/// </summary>
public sealed class StickMapper
{
    private const float GamepadDeadZone = 0.15f;
    private bool _dragging;
    private Vector2 _origin;

    public bool Dragging => _dragging;

    /// <summary>The bottom corner of the screen (reference units, y up) that the anchor names: a third of the width, half the height.</summary>
    public static Rect Area(JoystickAnchor anchor, float canvasWidth, float canvasHeight) =>
        anchor == JoystickAnchor.BottomLeft
            ? new Rect(0f, 0f, canvasWidth / 3f, canvasHeight / 2f)
            : new Rect(canvasWidth * 2f / 3f, 0f, canvasWidth / 3f, canvasHeight / 2f);

    /// <param name="pointer">Pointer in reference units, y up.</param>
    /// <param name="pressed">The button went down this frame.</param>
    /// <param name="held">The button is down.</param>
    /// <param name="onButton">The press landed on a UI button (which then takes it instead).</param>
    public Vector2 Update(Vector2 pointer, bool pressed, bool held, bool onButton, in Rect area, float radius,
        Vector2 keys, bool halfKeys, Vector2 gamepad)
    {
        if (pressed && !onButton && area.Contains(pointer))
        {
            _dragging = true;
            _origin = pointer;
        }
        if (!held) _dragging = false;
        if (_dragging) return Joystick.Clamp((pointer - _origin) / MathF.Max(1f, radius));
        if (keys != Vector2.Zero) return Joystick.Clamp(keys * (halfKeys ? 0.5f : 1f));
        return RescaleDeadZone(gamepad);
    }

    /// <summary>
    /// A radial dead zone whose edge reads 0: past it the stick's travel is stretched over the whole
    /// range, so a small push gives a small turn instead of a jump to 0.15.
    /// </summary>
    public static Vector2 RescaleDeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (!(length > GamepadDeadZone)) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - GamepadDeadZone) / (1f - GamepadDeadZone));
        return stick * (scaled / length);
    }

    public void Reset() => _dragging = false;
}
