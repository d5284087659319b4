namespace Contrail.Engine;

/// <summary>Base of drawn widgets.</summary>
public abstract class Graphic : Component
{
    public bool Enabled { get; set; } = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>False lets clicks pass through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;
}
