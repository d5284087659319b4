namespace Contrail.Engine;

/// <summary>A key (or the pad button standing for it) that presses this button while a click could reach it.</summary>
public sealed class KeyShortcut : Component
{
    public KeyCode Key { get; set; }
}
