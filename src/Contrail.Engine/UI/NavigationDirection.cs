namespace Contrail.Engine;

/// <summary>A step of the focus between buttons, on screen (up is up).</summary>
public enum NavigationDirection
{
    Left,
    Right,
    Up,
    Down,
}
