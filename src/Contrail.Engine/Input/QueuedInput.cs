namespace Contrail.Engine;

public enum QueuedInputKind
{
    /// <summary>The joystick moves to <see cref="QueuedInput.Value"/>.</summary>
    Stick,

    /// <summary>A click on the button object named <see cref="QueuedInput.Name"/>.</summary>
    Click,

    /// <summary>A key goes down and stays down until its <see cref="KeyUp"/>.</summary>
    KeyDown,

    /// <summary>A key comes up.</summary>
    KeyUp,

    /// <summary>A key goes down for one frame (scripts): it comes up at the next frame's delivery.</summary>
    KeyPress,

    /// <summary>The pointer is at <see cref="QueuedInput.Value"/> (reference pixels, y up), held or not.</summary>
    Pointer,
}

/// <summary>One input event waiting for its frame: devices, scripts and the autopilot queue them; the frame delivers them.</summary>
public readonly record struct QueuedInput(QueuedInputKind Kind, Vector2 Value, KeyCode Key, string Name, bool Held)
{
    public static QueuedInput Stick(Vector2 value) => new(QueuedInputKind.Stick, value, KeyCode.None, "", false);

    public static QueuedInput Click(string buttonName) => new(QueuedInputKind.Click, default, KeyCode.None, buttonName, false);

    public static QueuedInput KeyDown(KeyCode key) => new(QueuedInputKind.KeyDown, default, key, "", true);

    public static QueuedInput KeyUp(KeyCode key) => new(QueuedInputKind.KeyUp, default, key, "", false);

    public static QueuedInput KeyPress(KeyCode key) => new(QueuedInputKind.KeyPress, default, key, "", true);

    public static QueuedInput Pointer(Vector2 referencePosition, bool held) => new(QueuedInputKind.Pointer, referencePosition, KeyCode.None, "", held);
}
