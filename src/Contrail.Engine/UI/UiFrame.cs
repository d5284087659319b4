namespace Contrail.Engine;

/// <summary>
/// A widget's place while a tree is laid out top-down: its rectangle in its own layout units (before
/// any scale), and the scale and offset that map those units to the canvas. A widget's local scale
/// (about its pivot) carries down to everything inside it, so a card that is shrunk to fit shrinks
/// with its labels and buttons, as drawn and as clicked.
/// </summary>
public readonly struct UiFrame
{
    public readonly Rect Layout;
    public readonly float ScaleX;
    public readonly float ScaleY;
    public readonly float OffsetX;
    public readonly float OffsetY;

    public UiFrame(in Rect layout, float scaleX, float scaleY, float offsetX, float offsetY)
    {
        Layout = layout;
        ScaleX = scaleX;
        ScaleY = scaleY;
        OffsetX = offsetX;
        OffsetY = offsetY;
    }

    public static UiFrame Root(in Rect root) => new(root, 1f, 1f, 0f, 0f);

    /// <summary>The rectangle as drawn, in canvas units.</summary>
    public Rect Drawn => Map(Layout);

    /// <summary>A rectangle in this frame's layout units, in canvas units.</summary>
    public Rect Map(in Rect r) => new(r.X * ScaleX + OffsetX, r.Y * ScaleY + OffsetY, r.Width * ScaleX, r.Height * ScaleY);

    /// <summary>The frame of a child widget laid out in this one.</summary>
    public UiFrame Child(RectTransform rt)
    {
        var r = rt.ComputeRect(Layout);
        var s = rt.LocalScale;
        var sx = ScaleX;
        var sy = ScaleY;
        var ox = OffsetX;
        var oy = OffsetY;
        if (s.X != 1f || s.Y != 1f)
        {
            // the child's scale about its pivot, then this frame's mapping: p -> (pivot + (p - pivot) s) S + O
            var px = r.X + r.Width * rt.Pivot.X;
            var py = r.Y + r.Height * rt.Pivot.Y;
            ox += px * (1f - s.X) * sx;
            oy += py * (1f - s.Y) * sy;
            sx *= s.X;
            sy *= s.Y;
        }
        return new UiFrame(r, sx, sy, ox, oy);
    }

    /// <summary>The frame of any transform below this one: a plain transform takes its parent's.</summary>
    public UiFrame Child(Transform t) => t is RectTransform rt ? Child(rt) : this;
}
