namespace Contrail.Engine;

/// <summary>
/// Where widgets sit, in canvas units (y up). The root is the whole window measured in
/// reference pixels at the window's UI scale, so anchored widgets follow the window's
/// edges and keep their shapes. Drawing and pointer hit tests both go through here.
/// </summary>
public static class UiLayout
{
    public static Rect Root(in UiSpace ui) => new(0f, 0f, ui.CanvasWidth, ui.CanvasHeight);

    /// <summary>The rectangle of the canvas root object itself.</summary>
    public static Rect CanvasRect(Canvas canvas, in UiSpace ui)
    {
        var root = Root(ui);
        return canvas.Transform is RectTransform rt ? UiFrame.Root(root).Child(rt).Drawn : root;
    }

    /// <summary>Rectangle of any widget, walking up to its canvas (or the window).</summary>
    public static Rect RectOf(Transform t, in UiSpace ui) =>
        t is RectTransform rt ? rt.ComputeScreenRect(Root(ui)) : Root(ui);

    /// <summary>A widget's rectangle as drawn: window pixels from the top-left, y down.</summary>
    public static Rect WindowRect(Transform t, in UiSpace ui) => ui.ToScreen(RectOf(t, ui));

    /// <summary>
    /// The enabled, active canvases of a runtime in drawing order (sorting order, then
    /// the order they entered play), into a reused list.
    /// </summary>
    public static void SortedCanvases(Runtime rt, List<Canvas> into)
    {
        into.Clear();
        var all = rt.Lists.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            // A canvas nested in another is drawn as part of its parent's tree.
            if (HasCanvasAbove(c)) continue;
            int k = into.Count;
            into.Add(c);
            while (k > 0 && into[k - 1].SortingOrder > c.SortingOrder)
            {
                into[k] = into[k - 1];
                k--;
            }
            into[k] = c;
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            var other = t.GameObject.GetComponent<Canvas>();
            if (other is not null) return true;
        }
        return false;
    }
}
