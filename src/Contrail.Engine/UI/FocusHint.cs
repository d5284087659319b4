namespace Contrail.Engine;

/// <summary>Marks a button as its panel's main or cancel action for keyboard and gamepad players.</summary>
public sealed class FocusHint : Component
{
    public FocusRole Role { get; set; }
}
