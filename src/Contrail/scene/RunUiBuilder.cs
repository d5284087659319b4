/*
 * Builds the widget tree for a run under one canvas, entirely from code. Build makes the canvas,
 * publishes it as the context's UI root, then passes it to one method per section, and each hangs
 * its widgets beneath it. Widgets that other code must reach go through ctx.Register, while
 * captions, icons and dividers are mostly left out. Two ways of hiding are used: whole panels are
 * deactivated once built, but the alert images and the new-best badge stay active with only their
 * RawImage disabled. Positions are fixed numbers that depend on one another, so moving one widget
 * often means checking its neighbours.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The run's interface on the main canvas: the alert vignette and warning sign, the game menu (score,
/// bonus, pause, the booster with its ring gauge), the on-screen joystick, the continue panel with its
/// draining ring and the video-not-available notice, the resume countdown and the game-over panel.
/// Panels that wait for their moment start inactive. Every widget the run needs is recorded by name.
/// </summary>
public static class RunUiBuilder
{
    /// <summary>
    /// The button and its rings scale with this value, the rings being 34 and 50 units larger. The
    /// centre disc, the percentage and the caption have fixed sizes, so a much smaller button would
    /// leave them too large for it.
    /// </summary>
    public const float BoosterSize = 135f;

    public static void Build(SceneContext ctx)
    {
        var canvasGo = UiKit.Stretch(null, "Canvas");
        canvasGo.AddComponent<Canvas>();
        ctx.UiRoot = canvasGo.Transform;
        ctx.Register(canvasGo);
        var root = canvasGo.Transform;

        Alerts(ctx, root);
        GameMenu(ctx, root);
        JoystickWidgets(ctx, root);
        ContinuePanel(ctx, root);
        ResumeCountdown(ctx, root);
        GameOverPanel(ctx, root);
    }

    /// <summary>
    /// Both images start hidden through Enabled on the RawImage, not by deactivating the object, so
    /// activating the object alone does not show them. Neither is a raycast target, so the
    /// full-screen vignette does not take presses meant for the controls.
    /// </summary>
    private static void Alerts(SceneContext ctx, Transform root)
    {
        var vignette = UiKit.Stretch(root, "AlertImage");
        var v = vignette.AddComponent<RawImage>();
        v.Texture = TexturePainter.Vignette(160, 90, Palette.AlertRed);
        v.RaycastTarget = false;
        v.Enabled = false;
        ctx.Register(vignette);

        // The pivot is the sign's top edge, so it hangs from 150 to 262 units below the top of the
        // canvas.
        var sign = UiKit.Rect(root, "AlertImage2", UiKit.TopCentre, new Vector2(0f, -150f), new Vector2(112f, 112f), new Vector2(0.5f, 1f));
        var s = sign.AddComponent<RawImage>();
        s.Texture = TexturePainter.Warning(96);
        s.RaycastTarget = false;
        s.Enabled = false;
        ctx.Register(sign);
    }

    /// <summary>
    /// The score, bonus, pause button and booster share one parent, so switching that parent on or
    /// off covers the whole set at once.
    /// </summary>
    private static void GameMenu(SceneContext ctx, Transform root)
    {
        var menu = UiKit.Stretch(root, "GamePlayMenu");
        ctx.Register(menu);
        var m = menu.Transform;

        var score = UiKit.Panel(m, "ScorePanel", UiKit.TopCentre, new Vector2(0f, -16f), new Vector2(240f, 88f), new Vector2(0.5f, 1f)).Transform;
        UiKit.Label(score, "ScoreCaption", UiKit.TopCentre, new Vector2(0f, -14f), new Vector2(220f, 22f), "SCORE", 18, Palette.TextDim);
        ctx.Register(UiKit.Label(score, "ScoreText", UiKit.Centre, new Vector2(0f, -10f), new Vector2(220f, 56f), "0", 46, Palette.Accent).GameObject);

        // Placed by its top left corner, 134 right of centre. The score panel is 240 wide and
        // centred, so it ends at 120 and a gap of 14 remains; widening the score panel by more
        // than 28 would make them overlap.
        var bonus = UiKit.Panel(m, "BonusPanel", UiKit.TopCentre, new Vector2(134f, -22f), new Vector2(150f, 70f), new Vector2(0f, 1f)).Transform;
        UiKit.Image(bonus, "BonusStar", new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(38f, 38f), UiKit.Icon("icon.star"), Palette.Accent);
        UiKit.Label(bonus, "BonusCaption", UiKit.TopCentre, new Vector2(18f, -12f), new Vector2(100f, 18f), "BONUS", 15, Palette.TextDim);
        ctx.Register(UiKit.Label(bonus, "BonusText", UiKit.Centre, new Vector2(18f, -8f), new Vector2(100f, 40f), "0", 32, Palette.Text).GameObject);
        // just under the counter, in the accent colour: a bonus just paid, not the running total
        var popup = UiKit.Label(bonus, "BonusPopup", new Vector2(0.5f, 0f), new Vector2(18f, -40f), new Vector2(110f, 40f), "", 30, Palette.Accent);
        // The popup component sits on the label's own object and is handed that label here.
        popup.GameObject.AddComponent<BonusPopup>().label = popup;
        ctx.Register(popup.GameObject);

        var pause = UiKit.Rect(m, "Pause", UiKit.TopRight, new Vector2(-22f, -22f), new Vector2(76f, 76f), new Vector2(1f, 1f));
        var pauseImg = UiKit.AddImage(pause, UiKit.CircleSprite, Palette.PanelDark);
        // The button's target graphic is the round backing, not the pause icon laid over it.
        pause.AddComponent<Button>().TargetGraphic = pauseImg;
        UiKit.Image(pause.Transform, "PauseIcon", UiKit.Centre, Vector2.Zero, new Vector2(40f, 40f), UiKit.Icon("icon.pause"), Palette.Text);
        ctx.Register(pause);

        Booster(ctx, m);
        // the menu switcher shows the game menu when play begins
        menu.SetActive(false);
    }

    /// <summary>
    /// The booster sits in the bottom corner away from the joystick. The joystick-side setting moves it by
    /// changing its pivot; <see cref="BoosterCorner"/> anchors it to the corner that pivot stands for.
    /// </summary>
    private static void Booster(SceneContext ctx, Transform parent)
    {
        var size = new Vector2(BoosterSize, BoosterSize);
        // The negative pivot does the work of a margin: with a zero offset, the left edge lands
        // 0.5 * 135 = 67.5 units right of the corner and the bottom edge 0.85 * 135 = 114.75 above
        // it. The margin therefore grows with the button's size.
        var booster = UiKit.Rect(parent, "Booster", UiKit.BottomLeft, Vector2.Zero, size, new Vector2(-0.5f, -0.85f));
        var img = UiKit.AddImage(booster, UiKit.CircleSprite, Palette.PanelSolid);
        booster.AddComponent<Button>().TargetGraphic = img;
        // B on the keyboard, X or a shoulder on a gamepad
        booster.AddComponent<KeyShortcut>().Key = KeyCode.B;
        ctx.Register(booster);
        var b = booster.Transform;
        // At 135 this is 169, so the track and gauge stand 17 units outside the button on each
        // side; the faint outer ring below adds 16 more, making 185.
        var ring = new Vector2(BoosterSize + 34f, BoosterSize + 34f);
        ctx.Register(UiKit.Image(b, "BoosterRing", UiKit.Centre, Vector2.Zero, ring + new Vector2(16f, 16f), UiKit.RingSprite, Palette.Text.WithAlpha(0.3f)).GameObject);
        ctx.Register(UiKit.Image(b, "BoosterTrack", UiKit.Centre, Vector2.Zero, ring, UiKit.RingSprite, Palette.Text.WithAlpha(0.18f)).GameObject);
        // Same size and place as the track, so the filled part of the gauge lies exactly along it.
        // It starts empty, in step with the "0%" label.
        var gauge = UiKit.Image(b, "BoosterGauge", UiKit.Centre, Vector2.Zero, ring, UiKit.RingSprite, Palette.Accent);
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillAmount = 0f;
        ctx.Register(gauge.GameObject);
        ctx.Register(UiKit.Image(b, "BoosterCentre", UiKit.Centre, Vector2.Zero, new Vector2(96f, 96f), UiKit.CircleSprite, Palette.Accent).GameObject);
        var text = UiKit.Label(b, "BoosterText", UiKit.Centre, new Vector2(0f, 0f), new Vector2(110f, 40f), "0%", 26, Palette.PanelSolid.WithAlpha(1f));
        ctx.Register(text.GameObject);
        var caption = UiKit.Label(b, "BoosterCaption", UiKit.Centre, new Vector2(0f, 22f), new Vector2(100f, 20f), "BOOST", 14, Palette.PanelSolid.WithAlpha(0.8f));
        booster.AddComponent<BoosterCorner>();
        // The sync component gets its widgets as direct references, not by name. The caption is
        // reachable only this way, as it is not registered.
        var sync = booster.AddComponent<BoosterWidgetSync>();
        sync.button = img;
        sync.gauge = gauge;
        sync.label = text;
        sync.caption = caption;
    }

    /// <summary>
    /// The root carries the joystick components, and the base, its ring and the stick are centred
    /// children, so they move together with it.
    /// </summary>
    private static void JoystickWidgets(SceneContext ctx, Transform root)
    {
        var size = new Vector2(JoystickView.BaseSize, JoystickView.BaseSize);
        var joy = UiKit.Rect(root, "Joystick", UiKit.BottomRight, new Vector2(-JoystickView.Inset, JoystickView.Inset), size);
        var baseImg = UiKit.Image(joy.Transform, "StickBase", UiKit.Centre, Vector2.Zero, size, UiKit.CircleSprite, Palette.PanelDark.WithAlpha(0.45f));
        var ringImg = UiKit.Image(joy.Transform, "StickBaseRing", UiKit.Centre, Vector2.Zero, size + new Vector2(8f, 8f), UiKit.RingSprite, Palette.Text.WithAlpha(0.5f));
        var stick = UiKit.Rect(joy.Transform, "Stick", UiKit.Centre, Vector2.Zero, new Vector2(88f, 88f));
        // The tag is stored exactly as spelled here, so a lookup by tag has to use the same
        // spelling.
        stick.Tag = "stik";
        UiKit.AddImage(stick, UiKit.CircleSprite, Palette.Text, raycast: false);
        var joystick = joy.AddComponent<Joystick>();
        joystick.Stick = stick;
        // Repeats the corner the rectangle was anchored to above; change the two together.
        joystick.Anchor = JoystickAnchor.BottomRight;
        joystick.Radius = 110f;
        joy.AddComponent<JoystickView>();
        ctx.Register(joy);
        ctx.Register(stick);
        ctx.Register(baseImg.GameObject);
        ctx.Register(ringImg.GameObject);
        // The list holds the three visible pieces, the stick included, but not the root that
        // carries the components.
        ctx.StickBase.Add(baseImg.GameObject);
        ctx.StickBase.Add(ringImg.GameObject);
        ctx.StickBase.Add(stick);
    }

    /// <summary>
    /// The offer and the notice share one card. The notice is a child stretched over that card,
    /// with its own active state inside the panel's.
    /// </summary>
    private static void ContinuePanel(SceneContext ctx, Transform root)
    {
        var panel = UiKit.Stretch(root, "ContinuePanel");
        ctx.Register(panel);
        UiKit.Modal(panel, "Continue offer");
        var card = UiKit.Fit(UiKit.Panel(panel.Transform, "ContinueCard", UiKit.Centre, new Vector2(0f, 10f), new Vector2(520f, 420f))).Transform;
        // Only the transform was kept above, so the image is fetched back from the object to
        // recolour it.
        card.GameObject.GetComponent<Image>()!.Color = Palette.Card;
        UiKit.Label(card, "ContinueTitle", UiKit.TopCentre, new Vector2(0f, -44f), new Vector2(480f, 50f), "CONTINUE?", 40, Palette.Text);

        var ringSize = new Vector2(150f, 150f);
        var ringAt = new Vector2(0f, 50f);
        UiKit.Image(card, "CountdownTrack", UiKit.Centre, ringAt, ringSize, UiKit.RingSprite, Palette.Text.WithAlpha(0.15f));
        var countdown = UiKit.Image(card, "CountdownRing", UiKit.Centre, ringAt, ringSize, UiKit.RingSprite, Palette.Accent);
        countdown.Type = ImageType.Filled;
        countdown.FillMethod = FillMethod.Radial360;
        // Starts full, unlike the booster's gauge, because this ring drains.
        countdown.FillAmount = 1f;
        ctx.Register(countdown.GameObject);
        UiKit.Image(card, "CountdownIcon", UiKit.Centre, ringAt, new Vector2(62f, 62f), UiKit.Icon("icon.play"), Palette.Text);

        ctx.Register(UiKit.Button(card, "Continue", UiKit.Centre, new Vector2(0f, -84f), new Vector2(320f, 76f), "WATCH VIDEO", 28, primary: true).GameObject);
        ctx.Register(UiKit.Button(card, "Skip", UiKit.Centre, new Vector2(0f, -168f), new Vector2(240f, 64f), "NO THANKS", 24, primary: false).GameObject);

        var notice = UiKit.Stretch(card, "VideoNotAvailable");
        // Filled in the card's own colour and stretched across it, so the notice covers the offer
        // instead of sitting beside it.
        UiKit.AddImage(notice, UiKit.PanelSprite, Palette.Card);
        UiKit.Label(notice.Transform, "VideoNotTitle", UiKit.Centre, new Vector2(0f, 80f), new Vector2(460f, 50f), "VIDEO NOT AVAILABLE", 32, Palette.Text);
        UiKit.Label(notice.Transform, "VideoNotHint", UiKit.Centre, new Vector2(0f, 24f), new Vector2(460f, 36f), "No video to watch right now", 22, Palette.TextDim);
        var videoNot = UiKit.Button(notice.Transform, "VideoNot", UiKit.Centre, new Vector2(0f, -90f), new Vector2(220f, 76f), "OK", 30, primary: true);
        FocusHint.Mark(videoNot, FocusRole.Cancel);
        ctx.Register(videoNot.GameObject);
        // Switched off separately from the panel, so activating the panel shows the offer without
        // the notice.
        notice.SetActive(false);
        ctx.Register(notice);

        panel.AddComponent<ContinuePanelReset>().notice = notice;
        panel.SetActive(false);
    }

    /// <summary>
    /// The caption is a child of the disc although it sits below it: the disc ends 100 units under
    /// its centre and the caption starts at 118. Toggling the timer object therefore shows or hides
    /// the digit and the caption too.
    /// </summary>
    private static void ResumeCountdown(SceneContext ctx, Transform root)
    {
        var timer = UiKit.Rect(root, "ResumeTimer", UiKit.Centre, new Vector2(0f, 40f), new Vector2(200f, 200f));
        UiKit.AddImage(timer, UiKit.CircleSprite, Palette.PanelDark, raycast: false);
        ctx.Register(UiKit.Label(timer.Transform, "TimerText", UiKit.Centre, new Vector2(0f, 4f), new Vector2(200f, 150f), "9", 120, Palette.Accent).GameObject);
        UiKit.Label(timer.Transform, "TimerCaption", UiKit.Centre, new Vector2(0f, -138f), new Vector2(320f, 40f), "GET READY", 30, Palette.Text);
        ctx.Register(timer);
        timer.SetActive(false);
    }

    /// <summary>The services' column sits at this x on the game-over card (its centre), beside the scores.</summary>
    public const float GameOverServicesX = 262f;

    /// <summary>
    /// Centre of the score column on the 840 wide card. Its widest part, the 440 divider, runs from
    /// -360 to 80, which keeps it left of the column rule at 262 - 135 = 127.
    /// </summary>
    private const float GameOverStatsX = -140f;

    private static void GameOverPanel(SceneContext ctx, Transform root)
    {
        var panel = UiKit.Stretch(root, "GameOverMenu");
        ctx.Register(panel);
        UiKit.Modal(panel, "Game over", 0.45f);
        var cardImage = UiKit.Fit(UiKit.Panel(panel.Transform, "GameOverCard", UiKit.Centre, Vector2.Zero, new Vector2(840f, 520f)));
        cardImage.Color = Palette.Card;
        // the services build their buttons into the card's right-hand column
        ctx.Register(cardImage.GameObject);
        var card = cardImage.Transform;
        UiKit.Label(card, "GameOverTitle", UiKit.TopCentre, new Vector2(GameOverStatsX, -52f), new Vector2(520f, 60f), "GAME OVER", 48, Palette.Accent);

        Row(ctx, card, "SCORE", "GameOverScore", 120f, 34, Palette.Text);
        Row(ctx, card, "BONUS", "GameOverBonus", 72f, 34, Palette.Text);
        UiKit.Image(card, "Divider", UiKit.Centre, new Vector2(GameOverStatsX, 40f), new Vector2(440f, 2f), UiKit.FillSprite, Palette.Text.WithAlpha(0.2f));
        Row(ctx, card, "TOTAL", "GameOverTotal", -4f, 52, Palette.Accent);
        Row(ctx, card, "BEST", "GameOverBest", -62f, 34, Palette.Text);
        UiKit.Image(card, "ColumnRule", UiKit.Centre, new Vector2(GameOverServicesX - 135f, 0f), new Vector2(2f, 400f), UiKit.FillSprite, Palette.Text.WithAlpha(0.12f));

        // Pinned by its top right corner at x = -140 + 290 = 150 and 14 units above the card's top
        // edge, so the badge overhangs the card on purpose of its offset and crosses the line of
        // the column rule.
        var badge = UiKit.Rect(card, "NewBest", UiKit.TopCentre, new Vector2(GameOverStatsX + 290f, 14f), new Vector2(110f, 110f), new Vector2(1f, 1f));
        badge.Transform.LocalRotation = EulerMath.FromEuler(0f, 0f, 12f);
        var raw = badge.AddComponent<RawImage>();
        raw.Texture = TexturePainter.StarBadge(128);
        raw.RaycastTarget = false;
        // Only the image is off; the badge object stays active within the panel.
        raw.Enabled = false;
        ctx.Register(badge);

        ctx.Register(UiKit.Button(card, "Retry", UiKit.Centre, new Vector2(GameOverStatsX, -172f), new Vector2(320f, 84f), "RETRY", 36, primary: true).GameObject);
        panel.SetActive(false);
    }

    /// <summary>
    /// Adds one caption and value pair, centred 110 units either side of the score column's middle.
    /// With the column at -140, the caption spans -350 to -150 and the value -130 to 70, so they
    /// never meet. Only the value is registered, under valueName; the size and colour arguments
    /// affect the value alone.
    /// </summary>
    private static void Row(SceneContext ctx, Transform card, string caption, string valueName, float y, int size, Color colour)
    {
        UiKit.Label(card, valueName + "Caption", UiKit.Centre, new Vector2(GameOverStatsX - 110f, y), new Vector2(200f, 50f), caption, 24, Palette.TextDim, TextAnchor.MiddleLeft);
        ctx.Register(UiKit.Label(card, valueName, UiKit.Centre, new Vector2(GameOverStatsX + 110f, y), new Vector2(200f, 60f), "0", size, colour, TextAnchor.MiddleRight).GameObject);
    }
}
