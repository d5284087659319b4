namespace Contrail.Engine;

/// <summary>
/// Keyboard and gamepad play of the interface: one focused button among those a player could click
/// now (so only the top panel's, as <see cref="UiHitTest"/> decides), moved by direction or in screen
/// order, pressed through the same hit test as a mouse click. The ring shows from the first key or pad
/// input and hides when the mouse moves; a button that stops being reachable (its panel closed, another
/// opened over it) hands the focus to the new top panel's main button.
/// </summary>
public sealed class FocusNavigator
{
    private readonly Runtime _runtime;
    private readonly List<Button> _candidates = new(32);
    private readonly List<Canvas> _canvases = new(8);

    private readonly Comparison<Button> _screenOrder;

    public FocusNavigator(Runtime runtime)
    {
        _runtime = runtime;
        _screenOrder = CompareScreenOrder;
    }

    /// <summary>The focused button, or null before any key or pad input.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the renderer draws the focus ring (the last input was a key or the pad, not the mouse).</summary>
    public bool RingVisible { get; private set; }

    /// <summary>
    /// A key or the pad has worked the interface: from then on a panel that opens takes the focus to its
    /// main button. Unlike the ring, the mouse never clears it, so where the focus goes depends only on
    /// recorded input and a replay moves it alike.
    /// </summary>
    private bool _keysInUse;

    /// <summary>How often, in frames, a keyboard player's focus looks for a newly opened panel while it has none.</summary>
    private const int LookEvery = 6;

    /// <summary>
    /// Moves the focus one step. With nothing focused yet (or the focused button gone) the first step
    /// lands on the top panel's main button instead. Whether the ring shows never changes where the focus
    /// goes, so a replay without the mouse's movements moves it alike.
    /// </summary>
    public void Move(NavigationDirection direction)
    {
        RingVisible = true;
        _keysInUse = true;
        if (Focused is null || !UiHitTest.CanReach(_runtime, Focused))
        {
            Focused = DefaultFocus();
            return;
        }
        Focused = Nearest(Focused, direction) ?? Focused;
    }

    /// <summary>Moves the focus to the next (or previous) reachable button in screen order, wrapping round.</summary>
    public void Cycle(bool backwards)
    {
        RingVisible = true;
        _keysInUse = true;
        Collect();
        if (_candidates.Count == 0)
        {
            Focused = null;
            return;
        }
        var index = Focused is null ? -1 : _candidates.IndexOf(Focused);
        if (index < 0) Focused = DefaultFrom(_candidates);
        else Focused = _candidates[(index + (backwards ? _candidates.Count - 1 : 1)) % _candidates.Count];
        _candidates.Clear();
    }

    /// <summary>Presses the focused button (or the top panel's main one if none is focused) as a click would.</summary>
    public bool Press()
    {
        RingVisible = true;
        _keysInUse = true;
        // with nothing focused, Enter presses only a panel's main button: never a close button by chance
        if (Focused is null || !UiHitTest.CanReach(_runtime, Focused)) Focused = DefaultFocus(primaryOnly: true);
        return Focused is not null && UiHitTest.Click(_runtime, Focused);
    }

    /// <summary>Presses the top panel's cancel button; false when no panel on top has one (the caller pauses instead).</summary>
    public bool Cancel()
    {
        Collect();
        Button? cancel = null;
        for (var i = 0; i < _candidates.Count && cancel is null; i++)
        {
            var hint = _candidates[i].GameObject.GetComponent<FocusHint>();
            if (hint is not null && (hint.Role & FocusRole.Cancel) != 0) cancel = _candidates[i];
        }
        _candidates.Clear();
        return cancel is not null && UiHitTest.Click(_runtime, cancel);
    }

    /// <summary>
    /// A key just went down (a pad button arrives as the key it stands for). True when the interface took
    /// it: a button's own key, or, while <see cref="Navigating"/>, the arrows, Tab, Enter and Space; Escape
    /// presses the top panel's cancel button wherever one is on top.
    /// </summary>
    public bool OnKey(KeyCode key, bool shift)
    {
        if (key == KeyCode.Escape) return Cancel();
        if (PressShortcut(key)) return true;
        if (key is not (KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.Tab or KeyCode.Return or KeyCode.Space)) return false;
        if (!Navigating) return false;
        switch (key)
        {
            case KeyCode.LeftArrow: Move(NavigationDirection.Left); break;
            case KeyCode.RightArrow: Move(NavigationDirection.Right); break;
            case KeyCode.UpArrow: Move(NavigationDirection.Up); break;
            case KeyCode.DownArrow: Move(NavigationDirection.Down); break;
            case KeyCode.Tab: Cycle(shift); break;
            default: Press(); break;
        }
        return true;
    }

    private bool PressShortcut(KeyCode key)
    {
        Collect(key);
        var hit = _candidates.Count > 0 ? _candidates[0] : null;
        _candidates.Clear();
        return hit is not null && UiHitTest.Click(_runtime, hit);
    }

    /// <summary>The mouse moved: the player points again, so the ring goes.</summary>
    public void PointerMoved() => RingVisible = false;

    /// <summary>
    /// Once a frame, after the frame's updates: a focused button that can no longer be reached hands the
    /// focus to the main button of whatever is on top now. Nothing to do (and nothing spent) until a key
    /// or the pad has focused something.
    /// </summary>
    public void Refresh()
    {
        if (Focused is null)
        {
            // in flight nothing has a main button; look again now and then for a panel that opened
            if (_keysInUse && _runtime.FrameCount % LookEvery == 0) Focused = DefaultFocus(primaryOnly: true);
            return;
        }
        if (UiHitTest.CanReach(_runtime, Focused)) return;
        Focused = DefaultFocus(primaryOnly: true);
    }

    /// <summary>
    /// Whether keys and the pad work the interface rather than the aircraft: no joystick is there to steer
    /// (none on screen, or a menu, card or modal panel over it). In flight the arrows steer and Enter does nothing.
    /// </summary>
    public bool Navigating
    {
        get
        {
            var joysticks = _runtime.Lists.Joysticks;
            var steering = false;
            for (var i = 0; i < joysticks.Count && !steering; i++) steering = Steerable(joysticks[i]);
            return !steering;
        }
    }

    /// <summary>
    /// A joystick the player can see and steer with: active, taking input, its base drawn (the menu hides
    /// it), and on top at its centre (not under a card or a modal panel's backdrop: nothing else that
    /// takes clicks is drawn there).
    /// </summary>
    private bool Steerable(Joystick joystick)
    {
        if (joystick.IsDestroyed || !joystick.InputEnabled || !joystick.GameObject.ActiveInHierarchy) return false;
        if (!BaseShows(joystick.Transform, joystick.Stick)) return false;
        if (joystick.Transform is not RectTransform r) return false;
        var root = _runtime.Screen.Root;
        var top = UiHitTest.TopmostAt(_runtime, r.ComputeScreenRect(root).Center, root);
        // nothing that takes clicks over it, or a part of the joystick itself
        if (top is null) return true;
        for (var t = top.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, joystick.Transform)) return true;
        return false;
    }

    /// <summary>The top panel's main button; else, unless only a main button will do, the first in screen order.</summary>
    /// <summary>Whether a graphic of the joystick other than its knob is drawn.</summary>
    private static bool BaseShows(Transform t, GameObject? knob)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed || ReferenceEquals(go, knob)) return false;
        var g = go.GetComponent<Graphic>();
        if (g is not null && g.Enabled && g.Color.A > 0f) return true;
        for (var i = 0; i < t.ChildCount; i++)
            if (BaseShows(t.GetChild(i), knob)) return true;
        return false;
    }

    private Button? DefaultFocus(bool primaryOnly = false)
    {
        Collect();
        var pick = DefaultFrom(_candidates, primaryOnly);
        _candidates.Clear();
        return pick;
    }

    private static Button? DefaultFrom(List<Button> reachable, bool primaryOnly = false)
    {
        for (var i = 0; i < reachable.Count; i++)
        {
            var hint = reachable[i].GameObject.GetComponent<FocusHint>();
            if (hint is not null && (hint.Role & FocusRole.Primary) != 0) return reachable[i];
        }
        return reachable.Count > 0 && !primaryOnly ? reachable[0] : null;
    }

    private Button? Nearest(Button from, NavigationDirection direction)
    {
        Collect();
        var origin = Centre(from);
        Button? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var b = _candidates[i];
            if (ReferenceEquals(b, from)) continue;
            var d = Centre(b) - origin;
            // along: how far in the asked direction; across: how far off its line (canvas y is up)
            var (along, across) = direction switch
            {
                NavigationDirection.Right => (d.X, d.Y),
                NavigationDirection.Left => (-d.X, d.Y),
                NavigationDirection.Up => (d.Y, d.X),
                _ => (-d.Y, d.X),
            };
            if (along <= 1f) continue;
            var score = along + 2f * MathF.Abs(across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        _candidates.Clear();
        return best;
    }

    private Vector2 Centre(Button b) =>
        b.Transform is RectTransform r ? r.ComputeScreenRect(_runtime.Screen.Root).Center : Vector2.Zero;

    /// <summary>
    /// Every button a click could reach now (only those of <paramref name="shortcut"/>'s key, when one is
    /// named, so a key press in flight does not probe every button), in screen order: top row first, left to right.
    /// </summary>
    private void Collect(KeyCode shortcut = KeyCode.None)
    {
        _candidates.Clear();
        UiLayout.SortedCanvases(_runtime, _canvases);
        for (var i = 0; i < _canvases.Count; i++) Gather(_canvases[i].Transform, shortcut);
        _canvases.Clear();
        _candidates.Sort(_screenOrder);
    }

    private void Gather(Transform t, KeyCode shortcut)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var button = go.GetComponent<Button>();
        if (button is not null && button.CanBeClicked && (shortcut == KeyCode.None || go.GetComponent<KeyShortcut>()?.Key == shortcut)
            && UiHitTest.CanReach(_runtime, button))
            _candidates.Add(button);
        for (var i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i), shortcut);
    }

    private int CompareScreenOrder(Button a, Button b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        // buttons whose centres are within a few units share a row
        if (MathF.Abs(ca.Y - cb.Y) > 8f) return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }
}
