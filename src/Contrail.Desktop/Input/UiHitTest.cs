using Contrail.Engine;

namespace Contrail.Desktop.Input;

/// <summary>
/// Which button a pointer press reaches: the topmost widget under the pointer in drawing order
/// (canvases by sorting order, children after their parents) decides. If it is, or lies inside, a
/// clickable button, that button gets the click; a panel on top blocks what lies below it.
/// </summary>
public static class UiHitTest
{
    [ThreadStatic] private static List<Canvas>? _canvases;

    public static Button? TopmostButton(Runtime rt, Vector2 point, in Rect root)
    {
        Button? found = null;
        var blocked = false;
        var canvases = _canvases ??= new List<Canvas>(8);
        // the renderer's own drawing order, so the button that lights up is the one that fires
        Rendering.UiLayout.SortedCanvases(rt, canvases);
        for (var i = 0; i < canvases.Count; i++) Walk(canvases[i].Transform, point, root, ref found, ref blocked);
        canvases.Clear();
        return blocked ? null : found;
    }

    private static void Walk(Transform t, Vector2 point, in Rect root, ref Button? found, ref bool blocked)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (t is RectTransform rt && Hits(go, rt, point, root))
        {
            var button = go.GetComponentInParent<Button>();
            if (button is not null && button.CanBeClicked)
            {
                found = button;
                blocked = false;
            }
            else if (button is null || !button.Interactable)
            {
                // a panel or a greyed button on top: nothing below it is reached
                found = null;
                blocked = true;
            }
        }
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), point, root, ref found, ref blocked);
    }

    private static bool Hits(GameObject go, RectTransform rt, Vector2 point, in Rect root)
    {
        var g = go.GetComponent<Graphic>();
        var b = go.GetComponent<Button>();
        var isTarget = (g is not null && g.Enabled && g.RaycastTarget) || (b is not null && b.Enabled);
        return isTarget && rt.ComputeScreenRect(root).Contains(point);
    }
}
