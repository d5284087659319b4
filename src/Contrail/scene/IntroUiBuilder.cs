/*
 * Builds the menu, settings, pause and frame-rate interface in code and hooks its buttons to
 * behaviours that act on them later. Build runs the steps in order, because later ones use what
 * earlier ones made: the joystick-side behaviour is shared by the menu's settings button and the
 * settings panel, and the pause card also carries a frame-rate text. Objects from other builders
 * are looked up by name through Find; where one is missing its wiring is left out, so those
 * builders must have run first.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The main menu (title, Play, the sound toggle, settings), the settings panel with the joystick side,
/// the pause overlay and the frame-rate texts, wired to the behaviours that own them.
/// </summary>
public static class IntroUiBuilder
{
    /// <summary>
    /// Serves both as the toggle's starting icon and as the first entry of the pair handed to
    /// Splash.
    /// </summary>
    public static readonly Sprite SoundOn = UiKit.Icon("icon.sound.on");
    public static readonly Sprite SoundOff = UiKit.Icon("icon.sound.off");

    /// <summary>
    /// The board's object must already carry a Splash component, since MainMenu uses it without a
    /// check.
    /// </summary>
    public static void Build(SceneContext ctx, BGSound board)
    {
        var menus = Find(ctx, "MenuStateManager")?.GetComponent<MenuStateManager>();
        var side = ctx.Register(new GameObject("JoystickPosition")).AddComponent<joystickposition>();
        var menu = MainMenu(ctx, board, menus, side);
        // The two refer to each other: the menu's Play button needs the manager's method, so the
        // manager is found first and gets the finished menu afterwards.
        if (menus) menus!.MainMenu = menu;
        SettingsPanel(ctx, side);
        var pauseCard = PauseOverlay(ctx);
        FrameRateMeter(ctx, pauseCard);
    }

    private static GameObject MainMenu(SceneContext ctx, BGSound board, MenuStateManager? menus, joystickposition side)
    {
        var menu = ctx.Register(UiKit.Stretch(ctx.UiRoot, "MainMenu"));
        var m = menu.Transform;
        UiKit.Label(m, "Title", UiKit.TopCentre, new Vector2(0f, -170f), new Vector2(900f, 130f), "CONTRAIL", 112, Palette.Accent);
        UiKit.Label(m, "Tagline", UiKit.TopCentre, new Vector2(0f, -258f), new Vector2(900f, 50f), "outfly the missiles over the city", 32, Palette.Text);
        var play = UiKit.Button(m, "Play", UiKit.Centre, new Vector2(0f, -150f), new Vector2(320f, 104f), "PLAY", 48, primary: true);
        // Without a manager, Play is still drawn but a click does nothing.
        if (menus) play.OnClick.AddPersistentListener(menus!.HideMainMenu);
        ctx.Register(play.GameObject);

        var toggle = board.GameObject.GetComponent<Splash>()!;
        var sound = IconButton(m, "SoundToggle", UiKit.BottomLeft, new Vector2(100f, 100f), 104f, SoundOn, toggle.musicOnOff, out var icon);
        ctx.Register(sound.GameObject);
        // Splash gets the icon's image, not the round background, so a change of sprite leaves the
        // disc as it is.
        toggle.SoundON_OFF = icon;
        toggle.SoundT = new[] { SoundOn, SoundOff };

        // The handler belongs to the behaviour whose canvas and close button are filled in only by
        // SettingsPanel, so that must run before the first click.
        ctx.Register(IconButton(m, "Settings", UiKit.BottomRight, new Vector2(-100f, 100f), 104f, UiKit.Icon("icon.settings"), side.settingclick, out _).GameObject);
        return menu;
    }

    private static void SettingsPanel(SceneContext ctx, joystickposition side)
    {
        // overlays are canvases of their own, not children of the main one, so that a hidden overlay
        // is neither drawn nor in the way of clicks on the canvas below it
        var root = ctx.Register(UiKit.Stretch(null, "SettingsCanvas"));
        var canvas = root.AddComponent<Canvas>();
        // Lower than the pause canvas at 30, so the pause overlay comes out on top if both are
        // showing.
        canvas.SortingOrder = 20;
        UiKit.Modal(root, "Settings");
        var card = UiKit.Fit(UiKit.Panel(root.Transform, "SettingsCard", UiKit.Centre, Vector2.Zero, new Vector2(660f, 420f)));
        card.Color = Palette.Card;
        var c = card.Transform;
        UiKit.Label(c, "SettingsTitle", UiKit.TopCentre, new Vector2(0f, -56f), new Vector2(600f, 60f), "JOYSTICK SIDE", 40, Palette.Text);

        var chosen = Look("side_chosen", Palette.Accent, Palette.Text);
        var other = Look("side_other", Palette.PanelDark.WithAlpha(1f), Palette.TextDim);
        // Index 0 is the chosen look and index 1 the other; keep this order, as the behaviour
        // receives only the array.
        side.joybuttontex = new[] { chosen, other };
        // The first looks present the right side as chosen; the left button starts with the dim
        // one.
        side.joyrawleft = SideButton(ctx, c, "JoystickLeft", -150f, "LEFT", side.JoystickLeft, other);
        side.joyrawright = SideButton(ctx, c, "JoystickRight", 150f, "RIGHT", side.JoystickRight, chosen);

        var close = IconButton(c, "SettingsClose", UiKit.TopRight, new Vector2(-44f, -44f), 64f, UiKit.Icon("icon.close"), side.settingClose, out _, Palette.ButtonSecondary);
        FocusHint.Mark(close, FocusRole.Cancel);
        ctx.Register(close.GameObject);
        side.settingcanvas = canvas;
        side.closebtn = close;

        var joystick = Find(ctx, "Joystick");
        if (joystick)
        {
            side.joystickk = joystick;
            side.mainjoystick = joystick;
        }
        // A copy taken now: anything added to the context's list afterwards doesn't reach the
        // behaviour.
        side.stickbase = ctx.StickBase.ToArray();
        var booster = Find(ctx, "Booster");
        if (booster) side.booster = booster!.GetComponent<Image>();
    }

    /// <summary>
    /// Returns the RawImage so that the behaviour can swap its texture when the side changes. The
    /// sign of x also decides where the glyph goes.
    /// </summary>
    private static RawImage SideButton(SceneContext ctx, Transform card, string name, float x, string caption, Action onClick, Texture2D look)
    {
        var size = new Vector2(240f, 150f);
        var go = UiKit.Rect(card, name, UiKit.Centre, new Vector2(x, -30f), size);
        var raw = go.AddComponent<RawImage>();
        raw.Texture = look;
        var b = go.AddComponent<Button>();
        b.TargetGraphic = raw;
        b.OnClick.AddPersistentListener(onClick);
        UiKit.Label(go.Transform, "Caption", UiKit.Centre, new Vector2(0f, -40f), new Vector2(220f, 44f), caption, 34, Palette.Text);
        // a small joystick drawn in the button's corner shows which side it stands for
        var corner = new Vector2(x < 0f ? 0.28f : 0.72f, 0.62f);
        UiKit.Image(go.Transform, "Glyph", corner, Vector2.Zero, new Vector2(54f, 54f), UiKit.CircleSprite, Palette.Text.WithAlpha(0.55f));
        ctx.Register(go);
        return raw;
    }

    /// <summary>
    /// Returns the card's transform so that FrameRateMeter can put its second text there, where it
    /// shows and hides with the overlay.
    /// </summary>
    private static Transform PauseOverlay(SceneContext ctx)
    {
        var root = ctx.Register(UiKit.Stretch(null, "PauseCanvas"));
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 30;
        UiKit.Modal(root, "Pause");
        var card = UiKit.Fit(UiKit.Panel(root.Transform, "PauseCard", UiKit.Centre, Vector2.Zero, new Vector2(520f, 420f)));
        card.Color = Palette.Card;
        var c = card.Transform;
        UiKit.Label(c, "PauseTitle", UiKit.TopCentre, new Vector2(0f, -64f), new Vector2(480f, 70f), "PAUSED", 52, Palette.Accent);

        // The behaviour sits on an object of its own, apart from the canvas it is given to
        // control.
        var overlay = ctx.Register(new GameObject("PauseOverlay")).AddComponent<calling>();
        overlay.Pause_canvas = canvas;
        var resume = UiKit.Button(c, "Resume", UiKit.Centre, new Vector2(0f, 0f), new Vector2(320f, 90f), "RESUME", 36, primary: true);
        resume.OnClick.AddPersistentListener(overlay.Resume_Click);
        FocusHint.Mark(resume, FocusRole.Cancel);
        ctx.Register(resume.GameObject);
        var quit = UiKit.Button(c, "Quit", UiKit.Centre, new Vector2(0f, -115f), new Vector2(320f, 90f), "QUIT", 36, primary: false);
        quit.OnClick.AddPersistentListener(overlay.Quit);
        ctx.Register(quit.GameObject);

        // The button that opens the overlay is made elsewhere and only wired here.
        var pause = Find(ctx, "Pause")?.GetComponent<Button>();
        if (pause)
        {
            pause!.OnClick.AddPersistentListener(overlay.Pause_Click);
            overlay.pauseButton = pause;
        }
        return c;
    }

    private static void FrameRateMeter(SceneContext ctx, Transform pauseCard)
    {
        var meter = ctx.Register(new GameObject("FPSDisplay")).AddComponent<FPSDisplay>();
        // a slow machine gives up the scenery that costs draw calls and changes no rule
        var scenery = new List<GameObject>();
        AddIfFound(scenery, GameObject.Find("Trees"));
        AddIfFound(scenery, GameObject.Find("Crests"));
        meter.hideobj = scenery.ToArray();
        meter.FPS = UiKit.Label(ctx.UiRoot, "FPS", new Vector2(0f, 1f), new Vector2(86f, -22f), new Vector2(150f, 28f), "FPS: 0", 18, Palette.TextDim, TextAnchor.MiddleLeft);
        meter.FPS2 = UiKit.Label(pauseCard, "FPS2", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(300f, 30f), "FPS: 0", 20, Palette.TextDim);
    }

    /// <summary>
    /// Skips what wasn't found, so the meter's array may be short or empty but holds no null.
    /// </summary>
    private static void AddIfFound(List<GameObject> into, GameObject? go)
    {
        if (go) into.Add(go!);
    }

    /// <summary>A round button showing an icon; the icon's image is handed back for buttons that change it.</summary>
    private static Button IconButton(Transform parent, string name, Vector2 anchor, Vector2 pos, float size, Sprite icon, Action onClick, out Image iconImage, Color? colour = null)
    {
        var go = UiKit.Rect(parent, name, anchor, pos, new Vector2(size, size));
        var bg = UiKit.AddImage(go, UiKit.CircleSprite, colour ?? Palette.PanelDark);
        var b = go.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.OnClick.AddPersistentListener(onClick);
        // The icon takes 60% of the disc: 62.4 units on a 104 button, 38.4 on the 64 close button.
        iconImage = UiKit.Image(go.Transform, "Icon", UiKit.Centre, Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f), icon, Palette.Text);
        return b;
    }

    /// <summary>A flat texture with a border: the looks of the side buttons.</summary>
    private static Texture2D Look(string name, Color fill, Color border)
    {
        const int size = 32;
        var tex = new Texture2D(size, size) { Name = name };
        var f = ToColor32(fill);
        var e = ToColor32(border);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // True for the outer two pixels on each side (0, 1, 30 and 31), leaving a 28 by 28
                // fill.
                var edge = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                // Pixels are stored row by row: x = 3, y = 1 lands at index 35.
                tex.Pixels[y * size + x] = edge ? e : f;
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Clamping comes first because a float outside 0 to 255 has no dependable byte value. The cast
    /// drops the fraction, so 0.5 becomes 127.
    /// </summary>
    private static Color32 ToColor32(Color c) =>
        new((byte)(Mathf.Clamp01(c.R) * 255f), (byte)(Mathf.Clamp01(c.G) * 255f), (byte)(Mathf.Clamp01(c.B) * 255f), (byte)(Mathf.Clamp01(c.A) * 255f));

    /// <summary>A scene object by the name another builder gave it: first the registry, then below the canvas.</summary>
    internal static GameObject? Find(SceneContext ctx, string name)
    {
        // A registered entry that tests false doesn't end the search; the canvas is still tried.
        if (ctx.Named.TryGetValue(name, out var go) && go) return go;
        return FindBelow(ctx.UiRoot, name);
    }

    /// <summary>
    /// Depth-first: a child's whole subtree is searched before its next sibling, so with duplicate
    /// names a deep match under an early child beats a later direct child. The starting transform
    /// itself isn't tested, and null means no match.
    /// </summary>
    private static GameObject? FindBelow(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.Name == name) return child.GameObject;
            var found = FindBelow(child, name);
            if (found) return found;
        }
        return null;
    }
}
