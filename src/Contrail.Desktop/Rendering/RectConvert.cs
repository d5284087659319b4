using Contrail.Engine;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>The engine's window rectangles handed to raylib.</summary>
public static class RectConvert
{
    public static Rectangle ToRectangle(this in Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
