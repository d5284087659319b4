using Contrail.Engine;

namespace Contrail.Desktop.Input;

/// <summary>
/// Turns the player's devices into one joystick value. A press inside the joystick's corner starts a
/// drag; the drag offset from the press point divided by the base radius is the value, clamped to the
/// unit circle. Without a drag, arrow keys or WASD give full deflection (Shift for half), and a
/// gamepad's left stick gives its own position. Releasing everything springs back to 0.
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
        if (gamepad.Length() > GamepadDeadZone) return Joystick.Clamp(gamepad);
        return Vector2.Zero;
    }

    public void Reset() => _dragging = false;
}
