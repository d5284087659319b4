using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Keeps the booster in the bottom corner opposite the joystick at any window width. The joystick-side
/// setting moves the booster by its pivot alone (far right of the anchor for the right-hand side); this
/// anchors it to the corner that pivot names and offsets it so it keeps the same distance from that
/// corner's edge, whatever the window's aspect.
/// </summary>
public sealed class BoosterCorner : Behaviour
{
    /// <summary>Canvas units between the booster and the side edge of its corner.</summary>
    public float Margin = 67.5f;

    protected override void OnEnable() => Place();

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (GameObject.Transform is not RectTransform r) return;
        var pivot = r.Pivot;
        var right = pivot.X < -1f;
        var anchor = right ? UiKit.BottomRight : UiKit.BottomLeft;
        // the widget's left edge is anchor + x - width * pivot.x
        var w = r.SizeDelta.X;
        var x = right ? -Margin - w + w * pivot.X : Margin + w * pivot.X;
        if (r.AnchorMin != anchor || r.AnchorMax != anchor) r.Anchor(anchor);
        var at = new Vector2(x, r.AnchoredPosition.Y);
        if (r.AnchoredPosition != at) r.AnchoredPosition = at;
    }
}
