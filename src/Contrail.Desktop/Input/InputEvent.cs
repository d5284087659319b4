namespace Contrail.Desktop.Input;

public enum InputEventKind
{
    Stick,
    Click,

    /// <summary>A key pressed for one frame (scripts).</summary>
    Key,

    /// <summary>A key going down and staying down (the player's keys, in recordings).</summary>
    KeyDown,

    /// <summary>A key coming up.</summary>
    KeyUp,
}

/// <summary>One scripted input: at unscaled time <see cref="Time"/> (or at frame <see cref="Frame"/> in a recording).</summary>
public readonly record struct InputEvent(InputEventKind Kind, double Time, int Frame, float X, float Y, string Name);
