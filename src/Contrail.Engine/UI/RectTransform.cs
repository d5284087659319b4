namespace Contrail.Engine;

/// <summary>
/// Layout of a UI widget in its parent's rectangle, in reference pixels (1280×720, y up):
/// the anchors pick a sub-rectangle of the parent (fractions), <see cref="SizeDelta"/> grows it,
/// <see cref="AnchoredPosition"/> moves the pivot away from the anchors' reference point, and the
/// <see cref="Pivot"/> is the point of the widget (fractions of its size) that sits there.
/// A pivot outside [0, 1] is allowed and simply moves the widget.
/// </summary>
public sealed class RectTransform : Transform
{
    public static readonly Rect ReferenceScreen = new(0f, 0f, 1280f, 720f);

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors to one point (a fixed-size widget).</summary>
    public void Anchor(Vector2 point)
    {
        AnchorMin = point;
        AnchorMax = point;
    }

    /// <summary>The widget's rectangle inside <paramref name="parent"/>, before local scale.</summary>
    public Rect ComputeRect(in Rect parent)
    {
        var aMinX = parent.X + parent.Width * AnchorMin.X;
        var aMinY = parent.Y + parent.Height * AnchorMin.Y;
        var aMaxX = parent.X + parent.Width * AnchorMax.X;
        var aMaxY = parent.Y + parent.Height * AnchorMax.Y;
        var w = aMaxX - aMinX + SizeDelta.X;
        var h = aMaxY - aMinY + SizeDelta.Y;
        // the reference point between the anchors that the pivot is placed at
        var refX = aMinX + (aMaxX - aMinX) * Pivot.X;
        var refY = aMinY + (aMaxY - aMinY) * Pivot.Y;
        var px = refX + AnchoredPosition.X;
        var py = refY + AnchoredPosition.Y;
        return new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>The widget's rectangle on the reference screen, walking up through parent widgets, with local scales applied about pivots.</summary>
    public Rect ComputeScreenRect() => ComputeScreenRect(ReferenceScreen);

    /// <summary>As <see cref="ComputeScreenRect()"/>, inside a root canvas of another size (a window that is not 16:9).</summary>
    public Rect ComputeScreenRect(in Rect root) => ComputeFrame(root).Drawn;

    /// <summary>The widget's layout frame inside a root canvas: its unscaled rectangle and the scales of it and its parents.</summary>
    public UiFrame ComputeFrame(in Rect root)
    {
        var parent = Parent is RectTransform p ? p.ComputeFrame(root) : UiFrame.Root(root);
        return parent.Child(this);
    }

    internal override void CopyLocalTo(Transform target)
    {
        base.CopyLocalTo(target);
        if (target is RectTransform rt)
        {
            rt.AnchorMin = AnchorMin;
            rt.AnchorMax = AnchorMax;
            rt.Pivot = Pivot;
            rt.AnchoredPosition = AnchoredPosition;
            rt.SizeDelta = SizeDelta;
        }
    }
}
