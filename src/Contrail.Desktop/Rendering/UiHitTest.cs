using Contrail.Engine;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Which button a pointer is over, walking the canvases exactly in drawing order: the
/// last graphic drawn under the point that takes pointer hits decides, and the click
/// goes to the nearest button at or above it. A button covered by a panel is not hit.
/// </summary>
public static class UiHitTest
{
    [ThreadStatic] private static List<Canvas>? _canvases;

    /// <summary>The button under a point in canvas units (y up), or null.</summary>
    public static Button? ButtonAt(Runtime rt, Vector2 canvasPoint, in UiSpace ui)
    {
        var canvases = _canvases ??= new List<Canvas>(8);
        UiLayout.SortedCanvases(rt, canvases);
        Graphic? top = null;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            Visit(canvas.Transform, UiLayout.Root(ui), canvasPoint, ref top);
        }
        if (top is null) return null;
        for (var t = top.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b is not null) return b.CanBeClicked ? b : null;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>Same, from a window pixel (y down).</summary>
    public static Button? ButtonAtPixel(Runtime rt, Vector2 windowPixel, in UiSpace ui) =>
        ButtonAt(rt, ui.ToCanvas(windowPixel), ui);

    private static void Visit(Transform t, in Rect parentRect, Vector2 p, ref Graphic? top)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rect = t is RectTransform rt ? UiLayout.Resolve(rt, parentRect) : parentRect;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && !g.IsDestroyed && g.Enabled && g.RaycastTarget && rect.Contains(p)) top = g;
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), rect, p, ref top);
    }
}
