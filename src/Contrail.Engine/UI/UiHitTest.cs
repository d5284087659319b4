namespace Contrail.Engine;

/// <summary>Why a click did or did not reach its button.</summary>
public enum ClickOutcome
{
    Clicked,
    NoSuchButton,
    Inactive,
    NotInteractable,
    OffScreen,
    Covered,
}

/// <summary>
/// The one way a click reaches a button, for the mouse, input scripts, the autopilot and tests alike.
/// The topmost widget under the point in drawing order (canvases by sorting order, children after their
/// parents) decides: if it is, or lies inside, a clickable button, that button gets the click; a panel
/// on top blocks what lies below it, and an active <see cref="ModalPanel"/> blocks everything drawn
/// before it wherever the point is. A click by reference or by name lands at the button's centre on
/// the current layout (<see cref="Runtime.Screen"/>), so it reaches only what a player could reach;
/// a refused click logs one line saying why ("click Pause refused: covered by Dialog").
/// </summary>
public static class UiHitTest
{
    [ThreadStatic] private static List<Canvas>? _canvases;

    /// <summary>What lies on top at a point: the button that would take a click there, or what covers it.</summary>
    public readonly record struct Hit(Button? Button, string? CoveredBy);

    /// <summary>The button a press at this window pixel (y down) reaches, or null.</summary>
    public static Button? ButtonAt(Runtime rt, Vector2 windowPoint)
    {
        var space = rt.Screen.Space;
        return TopmostButton(rt, space.ToCanvas(windowPoint), UiLayout.Root(space));
    }

    /// <summary>The button a press at this canvas point reaches inside a root of the given size, or null.</summary>
    public static Button? TopmostButton(Runtime rt, Vector2 canvasPoint, in Rect root) => Probe(rt, canvasPoint, root).Button;

    /// <summary>The topmost widget at a canvas point: the button it belongs to, or the name of what blocks.</summary>
    public static Hit Probe(Runtime rt, Vector2 canvasPoint, in Rect root) => Probe(rt, canvasPoint, root, null);

    private static Hit Probe(Runtime rt, Vector2 canvasPoint, in Rect root, Button? aim)
    {
        var walk = Walk(rt, canvasPoint, root);
        if (walk.Blocker is null) return new Hit(walk.Found, null);
        // a panel covering a button of its own card reads by its name; one covering what lies below, as the modal
        var modal = walk.BlockerModal;
        var inOwnPanel = modal is not null && aim is not null && IsInside(aim.Transform, modal.Transform);
        return new Hit(null, modal is not null && !inOwnPanel ? modal.Label : walk.Blocker.Name);
    }

    /// <summary>
    /// The topmost widget a press at this canvas point would land on (a graphic that takes clicks, a
    /// button, or an open modal panel covering everything below), or null where nothing is drawn.
    /// </summary>
    public static GameObject? TopmostAt(Runtime rt, Vector2 canvasPoint, in Rect root) => Walk(rt, canvasPoint, root).Top;

    /// <summary>Every canvas in the renderer's own drawing order, so the button that lights up is the one that fires.</summary>
    private static Walker Walk(Runtime rt, Vector2 canvasPoint, in Rect root)
    {
        var walk = new Walker { Point = canvasPoint };
        var canvases = _canvases ??= new List<Canvas>(8);
        UiLayout.SortedCanvases(rt, canvases);
        for (var i = 0; i < canvases.Count; i++)
        {
            var t = canvases[i].Transform;
            walk.Visit(t, UiFrame.Root(root).Child(t), null);
        }
        canvases.Clear();
        return walk;
    }

    /// <summary>Clicks a button as a player would, at its centre; false, with one log line, when refused.</summary>
    public static bool Click(Runtime rt, Button button)
    {
        var outcome = Check(rt, button, out var coveredBy);
        if (outcome != ClickOutcome.Clicked)
        {
            LogRefusal(button.GameObject.Name, outcome, coveredBy);
            return false;
        }
        Invoke(button);
        return true;
    }

    /// <summary>Clicks the button of that name a player could reach (the first, if several could).</summary>
    public static bool Click(Runtime rt, string name) => Click(rt, name, out _) == ClickOutcome.Clicked;

    public static ClickOutcome Click(Runtime rt, string name, out string? coveredBy)
    {
        var best = ClickOutcome.NoSuchButton;
        coveredBy = null;
        Button? target = null;
        // the objects of that name, as a walk over every object in play meets them
        var objects = rt.ClickCandidates;
        objects.Clear();
        if (name is not null) rt.ObjectsNamed(name, objects);
        else
        {
            for (var i = 0; i < rt.Objects.Count; i++)
            {
                if (rt.Objects[i].Name is null) objects.Add(rt.Objects[i]);
            }
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            var button = go.GetComponent<Button>();
            if (button is null) continue;
            var outcome = Check(rt, button, out var by);
            if (outcome == ClickOutcome.Clicked)
            {
                target = button;
                best = outcome;
                break;
            }
            // report the refusal of the candidate closest to being clickable
            if (Rank(outcome) > Rank(best))
            {
                best = outcome;
                coveredBy = by;
            }
        }
        objects.Clear();
        if (target is null)
        {
            LogRefusal(name ?? "", best, coveredBy);
            return best;
        }
        Invoke(target);
        coveredBy = null;
        return ClickOutcome.Clicked;
    }

    /// <summary>Whether a click at the button's centre would reach it now, and if not why (without clicking or logging).</summary>
    public static ClickOutcome Check(Runtime rt, Button button, out string? coveredBy)
    {
        coveredBy = null;
        if (button.IsDestroyed || !button.Enabled || !button.GameObject.ActiveInHierarchy || !OnEnabledCanvas(button.Transform)) return ClickOutcome.Inactive;
        if (!button.Interactable) return ClickOutcome.NotInteractable;
        var space = rt.Screen.Space;
        var root = UiLayout.Root(space);
        if (button.Transform is not RectTransform r) return ClickOutcome.OffScreen;
        var centre = r.ComputeScreenRect(root).Center;
        if (!root.Contains(centre)) return ClickOutcome.OffScreen;
        var hit = Probe(rt, centre, root, button);
        if (ReferenceEquals(hit.Button, button)) return ClickOutcome.Clicked;
        coveredBy = hit.CoveredBy ?? hit.Button?.GameObject.Name ?? "nothing";
        // a button under no canvas is never drawn: nothing on screen to click
        if (hit.Button is null && hit.CoveredBy is null && CanvasOf(button.Transform) is null) return ClickOutcome.OffScreen;
        return ClickOutcome.Covered;
    }

    /// <summary>True when a player's click at its centre would reach the button now.</summary>
    public static bool CanReach(Runtime rt, Button button) => Check(rt, button, out _) == ClickOutcome.Clicked;

    // each listener runs through the guard: one that fails is logged with its owner and the others still run
    private static void Invoke(Button button) => button.OnClick.Invoke(button);

    private static int Rank(ClickOutcome o) => o switch
    {
        ClickOutcome.Covered => 4,
        ClickOutcome.OffScreen => 3,
        ClickOutcome.NotInteractable => 2,
        ClickOutcome.Inactive => 1,
        _ => 0,
    };

    private static void LogRefusal(string name, ClickOutcome outcome, string? coveredBy)
    {
        var why = outcome switch
        {
            ClickOutcome.NoSuchButton => "no such button",
            ClickOutcome.Inactive => "inactive",
            ClickOutcome.NotInteractable => "not interactable",
            ClickOutcome.OffScreen => "off-screen",
            _ => "covered by " + coveredBy,
        };
        Log.Info($"click {name} refused: {why}");
    }

    private static bool OnEnabledCanvas(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c is not null && !c.Enabled) return false;
        }
        return true;
    }

    private static Canvas? CanvasOf(Transform t)
    {
        Canvas? top = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c is not null) top = c;
        }
        return top;
    }

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor)) return true;
        }
        return false;
    }

    private struct Walker
    {
        public Vector2 Point;
        public Button? Found;
        public GameObject? Blocker;
        public ModalPanel? BlockerModal;
        public GameObject? Top;

        public void Visit(Transform t, in UiFrame frame, ModalPanel? modal)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) return;
            var panel = go.GetComponent<ModalPanel>();
            if (panel is not null && !panel.IsDestroyed)
            {
                // everything drawn before an open modal panel is out of reach
                modal = panel;
                Top = go;
                Found = null;
                Blocker = go;
                BlockerModal = panel;
            }
            if (Targets(go) && frame.Drawn.Contains(Point))
            {
                Top = go;
                var button = go.GetComponentInParent<Button>();
                if (button is not null && button.CanBeClicked)
                {
                    Found = button;
                    Blocker = null;
                    BlockerModal = null;
                }
                else if (button is null || !button.Interactable)
                {
                    // a panel or a greyed button on top: nothing below it is reached
                    Found = null;
                    Blocker = button?.GameObject ?? go;
                    BlockerModal = modal;
                }
            }
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                Visit(child, frame.Child(child), modal);
            }
        }

        private static bool Targets(GameObject go)
        {
            var g = go.GetComponent<Graphic>();
            var b = go.GetComponent<Button>();
            return (g is not null && g.Enabled && g.RaycastTarget) || (b is not null && b.Enabled);
        }
    }
}
