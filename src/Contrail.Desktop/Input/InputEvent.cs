namespace Contrail.Desktop.Input;

public enum InputEventKind
{
    Stick,
    Click,
    Key,
}

/// <summary>One scripted input: at unscaled time <see cref="Time"/> (or at frame <see cref="Frame"/> in a recording).</summary>
public readonly record struct InputEvent(InputEventKind Kind, double Time, int Frame, float X, float Y, string Name);
