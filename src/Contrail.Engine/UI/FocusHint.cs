namespace Contrail.Engine;

/// <summary>Marks a button as its panel's main or cancel action (or both) for keyboard and gamepad players.</summary>
public sealed class FocusHint : Component
{
    public FocusRole Role { get; set; }

    /// <summary>Adds a role to the button's hint, making the hint if it has none.</summary>
    public static void Mark(Button button, FocusRole role)
    {
        var hint = button.GameObject.GetComponent<FocusHint>() ?? button.GameObject.AddComponent<FocusHint>();
        hint.Role |= role;
    }
}
