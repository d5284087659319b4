namespace Contrail.Engine;

public enum JoystickAnchor
{
    BottomLeft,
    BottomRight,
}

/// <summary>
/// The on-screen joystick. Its stick is a child object tagged "stik" whose local position (x, y) is the
/// control input, about ±1 at full deflection and never outside the unit circle. The host maps drags,
/// keys and gamepads onto it with <see cref="SetInput"/>; nothing moves it while its input is disabled.
/// </summary>
public sealed class Joystick : Component
{
    public GameObject? Stick { get; set; }

    /// <summary>The base's radius in reference pixels: a drag of this length is full deflection.</summary>
    public float Radius { get; set; } = 110f;

    public JoystickAnchor Anchor { get; set; } = JoystickAnchor.BottomRight;

    public bool InputEnabled { get; set; } = true;

    /// <summary>True while a pointer drag holds the stick (the host sets it).</summary>
    public bool Held { get; set; }

    public Vector2 Value => Stick is { } s && s ? new Vector2(s.Transform.LocalPosition.X, s.Transform.LocalPosition.Y) : Vector2.Zero;

    /// <summary>Clamps a drag offset (in radii) to the unit circle.</summary>
    public static Vector2 Clamp(Vector2 input)
    {
        var len = input.Length();
        if (float.IsNaN(len)) return Vector2.Zero;
        return len > 1f ? input / len : input;
    }

    /// <summary>Moves the stick; ignored while input is disabled or the joystick is not active.</summary>
    public bool SetInput(Vector2 input)
    {
        if (!InputEnabled || IsDestroyed || !GameObject.ActiveInHierarchy || Stick is not { } s || !s) return false;
        var v = Clamp(input);
        s.Transform.LocalPosition = new Vector3(v.X, v.Y, 0f);
        return true;
    }

    /// <summary>Springs the stick back to the centre and forgets any drag in progress.</summary>
    public void ResetInput()
    {
        Held = false;
        if (Stick is { } s && s) s.Transform.LocalPosition = Vector3.Zero;
    }

    internal override void OnCloned(CloneMap map) => Stick = map.Remap(Stick);

    internal override void OnEnterPlay(Runtime runtime) => ComponentLists.Enter(runtime.Lists.Joysticks, this);

    internal override void OnLeavePlay(Runtime runtime)
    {
        ComponentLists.Leave(runtime.Lists.Joysticks, this);
    }
}
