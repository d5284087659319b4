namespace Contrail.Desktop.Rendering;

/// <summary>The pointer as the host saw it this frame, in window pixels (y down).</summary>
public struct PointerState
{
    public Vector2 Position;
    public bool Inside;
    public bool Down;
    public bool Pressed;
    public bool Released;
}
