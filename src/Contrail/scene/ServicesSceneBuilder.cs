/*
 * Builds the canvases, prompts and menu buttons through which the player meets ads, ratings, game
 * services and sharing, and ties them to the installed platform services. Build is the single
 * entry point: it installs the services, adds the behaviours, hangs buttons on menus that already
 * exist, and last hands finished views to the services that draw their own screens. The helpers
 * share state through SceneContext, whose Named table supplies the menus and receives the objects
 * made here, and through MarketingScript, whose fields the prompt builders fill before the launch
 * queue reads them. Calls therefore depend on their order inside Build.
 */
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Scene;

/// <summary>
/// The services' part of the play scene: the ad behaviour with the update prompt, the rate-us prompt and
/// the poster, the game-services link and the achievement tracker, the analytics pair, sharing and
/// screenshots; their buttons on the main menu and the game-over panel; and the overlays the desktop's
/// own services draw: the banner and ad cards, the leaderboard and achievements screens, the dialog.
/// Overlays are canvases of their own, drawn above the game in a fixed order.
/// </summary>
public static class ServicesSceneBuilder
{
    /// <summary>
    /// Canvas sorting orders, rising from the prompts through the game-services screens and ads to
    /// the dialog and toast. A higher canvas covers a lower one, so a dialog (70) stays readable
    /// over an ad card (60), and a toast (90) over both. Keep the sequence when adding a value; the
    /// gaps leave room.
    /// </summary>
    public const int RateUsOrder = 40;
    public const int PosterOrder = 42;
    public const int UpdateOrder = 44;
    public const int ScreensOrder = 46;
    public const int AdsOrder = 60;
    public const int DialogOrder = 70;
    public const int ToastOrder = 90;

    /// <summary>
    /// Used twice in Poster, as the size of the clickable rectangle and as the frame given to
    /// PosterFit, so that the two cannot drift apart.
    /// </summary>
    private static readonly Vector2 PosterFrame = new(920f, 500f);

    /// <summary>
    /// Needs the run interface to have been built, because the menus and the video notice are
    /// looked up by name. Those lookups use TryGetValue, so a scene without them still builds, only
    /// without those buttons or that notice.
    /// </summary>
    public static void Build(SceneContext ctx)
    {
        // Comes first because it sets PlatformServices.Current as well as returning the set, so
        // the behaviours added below are created with the services already in place.
        var services = ServicesInstaller.Install(ctx.Runtime, ctx.Options);
        var settings = services.Settings;

        // Built before the ad behaviour because the same object is needed twice: as that
        // behaviour's updateVersionInfo and as the last entry of the launch queue.
        var update = UpdatePrompt(ctx);
        var adsObject = ctx.Register(new GameObject("AdsManager"));
        var ads = adsObject.AddComponent<GoogleMobileAdsDemoScript>();
        adsObject.AddComponent<AddsManager>();
        ads.updateVersionInfo = update;
        // The notice is optional here: when no builder registered it, the field is simply left
        // unset, whereas ctx.Object would throw and stop the scene from building.
        if (ctx.Named.TryGetValue("VideoNotAvailable", out var notice)) ads.videoNotAvailable = notice;

        var marketing = ctx.Register(new GameObject("Marketing")).AddComponent<MarketingScript>();
        // This call and the next fill marketing.rateUsObject and marketing.marketingCanvas. Both
        // must run before the queue below is given its prompts, or the null-forgiving reads there
        // would put nulls in the array.
        RateUsPrompt(ctx, marketing);
        Poster(ctx, marketing);
        var queue = ctx.Register(new GameObject("LaunchPrompts")).AddComponent<OnePromptAtATime>();
        // Listed in the same order as their sorting orders, 40, 42 and 44.
        queue.prompts = new[] { marketing.rateUsObject!, marketing.marketingCanvas!, update };

        var gsObject = ctx.Register(new GameObject("GameServices"));
        var high = gsObject.AddComponent<JHighScore>();
        high.LEADERBOARD_ID = settings.LeaderboardId;
        var ids = settings.AchievementIds;
        // The five fields are filled by position, so the settings must supply at least five ids,
        // in the order the achievements are numbered. With a shorter list the index fails and the
        // scene build stops at this point.
        high.TEST_ACHIEVEMENT_1_ID = ids[0];
        high.TEST_ACHIEVEMENT_2_ID = ids[1];
        high.TEST_ACHIEVEMENT_3_ID = ids[2];
        high.TEST_ACHIEVEMENT_4_ID = ids[3];
        high.TEST_ACHIEVEMENT_5_ID = ids[4];
        // The tracker gets the same JHighScore instance that the menu buttons call, so both work
        // with the ids set above.
        gsObject.AddComponent<AchievementTracker>().highScore = high;

        // the analytics pair lives from launch and survives scene loads; a reload's copy removes itself
        var analytics = ctx.Register(new GameObject("Analytics"));
        analytics.AddComponent<AnalyticsManager>();
        analytics.AddComponent<FirebaseInit>();

        var sharing = ctx.Register(new GameObject("Sharing"));
        var share = sharing.AddComponent<Facebookmanager>();
        var shareManager = sharing.AddComponent<ShareManager>();
        sharing.AddComponent<Screenshotter>();
        var capture = sharing.AddComponent<imagecapture>();

        // Made only after all five behaviours exist, because ActionFor binds the buttons to these
        // exact instances.
        var actions = new MenuActions(high, share, shareManager, capture, ads);
        if (ctx.Named.TryGetValue("MainMenu", out var mainMenu)) MainMenuButtons(mainMenu.Transform, actions);
        if (ctx.Named.TryGetValue("GameOverCard", out var card)) GameOverButtons(card.Transform, actions);

        // The overlay is built whichever ad service is installed, but only the house service takes
        // it as its view. The game-services screens and the dialog below follow the same pattern,
        // so with another implementation their canvases exist without being attached.
        var adView = AdOverlay(ctx, services);
        if (services.Ads is HouseAdService house) house.AttachView(adView);
        var screens = GameServicesScreens(ctx, services);
        if (services.GameServices is LocalGameServices local) local.AttachView(screens);
        var dialog = Dialog(ctx, services);
        if (services.Dialog is PanelDialog panel) panel.AttachView(dialog);
        Toast(ctx, services);
    }

    /// <summary>
    /// The notice strip: bottom centre, just above the banner (wherever the banner leaves room) and clear
    /// of the joystick and the booster down to a 4:3 window; it takes no clicks.
    /// </summary>
    private static void Toast(SceneContext ctx, PlatformServices services)
    {
        // No modal label is passed, so the strip gets no backdrop and the game beneath it stays
        // usable while a notice shows.
        var root = Overlay(ctx, "ToastCanvas", ToastOrder, modal: null);
        // The pivot is on the bottom edge, so y = 56 is where the strip starts. The banner is 46
        // high from the bottom of the window, which leaves a gap of 10; change the two heights
        // together.
        var card = UiKit.Rect(root.Transform, "Toast", new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(560f, 44f), new Vector2(0.5f, 0f));
        // a narrow window shrinks it rather than cutting it off
        card.AddComponent<FitInSafeArea>();
        var panel = UiKit.AddImage(card, UiKit.PanelSprite, Palette.PanelDark, raycast: false);
        var label = UiKit.Label(card.Transform, "ToastText", UiKit.Centre, Vector2.Zero, new Vector2(540f, 40f), "", 20, Palette.Text);
        // The view sits on the canvas root and is handed the card, its panel and its label,
        // together with the toast source it reads from.
        var view = root.AddComponent<ToastView>();
        view.toasts = services.Toasts;
        view.card = card;
        view.panel = panel;
        view.label = label;
        ctx.Register(card);
        ctx.Register(label.GameObject);
    }

    /// <summary>
    /// Bundles the behaviours behind the service buttons, so that the main menu and the game-over
    /// card call the same instances.
    /// </summary>
    private sealed record MenuActions(JHighScore High, Facebookmanager Share, ShareManager ShareClick, imagecapture Capture, GoogleMobileAdsDemoScript Ads);

    // ---- menu buttons ---------------------------------------------------------------------------

    private static readonly (string Name, string Caption, string Icon)[] MenuButtons =
    {
        ("Leaderboard", "LEADERBOARD", "icon.trophy"),
        ("Achievements", "ACHIEVEMENTS", "icon.achievement"),
        ("Share", "SHARE", "icon.share"),
        ("Capture", "CAPTURE", "icon.camera"),
        ("RateUs", "RATE US", "icon.rate"),
        ("MoreGames", "MORE GAMES", "icon.play"),
    };

    /// <summary>
    /// Maps a MenuButtons name to its handler. The last arm serves "MoreGames" and also catches any
    /// name without an arm of its own, so a new or renamed entry needs an arm here, or its button
    /// will open more games.
    /// </summary>
    private static Action ActionFor(string name, MenuActions a) => name switch
    {
        "Leaderboard" => a.High.showLeaderBoard,
        "Achievements" => a.High.ShowAchievements,
        "Share" => () =>
        {
            // One click runs both behaviours in turn, ShareImage before Share, which is why this
            // arm is a lambda and not a plain method reference.
            a.ShareClick.ShareImage();
            a.Share.Share();
        },
        "Capture" => a.Capture.TakeScreenshot,
        "RateUs" => a.Ads.RateUs,
        _ => a.Ads.MoreGames,
    };

    /// <summary>
    /// Two columns of three, one on each edge of the window, above the corners' round buttons: anchored
    /// to the bottom corners, they stay clear of the corners, of Play and of the title at any aspect.
    /// </summary>
    private static void MainMenuButtons(Transform menu, MenuActions a)
    {
        for (var i = 0; i < MenuButtons.Length; i++)
        {
            // Table order decides the place: entries 0 to 2 fill the left column from the top and
            // 3 to 5 the right. Entry 4, "RateUs", gives row 1 on the right. A seventh entry would
            // also go right, onto row 0, on top of entry 3.
            var left = i < 3;
            var row = i % 3;
            // Half a pill plus a margin of 40, so 105 + 40 = 145 from the window's edge. The right
            // column uses -145, since its anchor is the right-hand corner.
            var x = PillSize.X * 0.5f + 40f;
            // Rows sit at 364, 298 and 232 above the bottom; the step of 66 leaves 10 between
            // pills that are 56 high.
            var y = 364f - row * 66f;
            Pill(menu, MenuButtons[i], left ? UiKit.BottomLeft : UiKit.BottomRight, new Vector2(left ? x : -x, y), Palette.PanelSolid, ActionFor(MenuButtons[i].Name, a));
        }
    }

    /// <summary>A column on the right-hand side of the game-over card, beside the scores and Retry.</summary>
    private static void GameOverButtons(Transform card, MenuActions a)
    {
        // Six rows from 160 down to -160 in steps of 64, centred on the card with 8 between pills.
        // The first y has to change if the number of entries does, or the column goes off centre.
        for (var i = 0; i < MenuButtons.Length; i++)
            Pill(card, MenuButtons[i], UiKit.Centre, new Vector2(RunUiBuilder.GameOverServicesX, 160f - i * 64f), Palette.ButtonSecondary, ActionFor(MenuButtons[i].Name, a));
    }

    private static readonly Vector2 PillSize = new(210f, 56f);

    /// <summary>
    /// Makes one icon-and-caption button. It is not registered in the context: both menus use the
    /// same names, and Register keeps only the last object under a name, so one menu's button would
    /// replace the other's.
    /// </summary>
    private static void Pill(Transform parent, (string Name, string Caption, string Icon) b, Vector2 anchor, Vector2 at, Color colour, Action onClick)
    {
        var size = PillSize;
        var go = UiKit.Rect(parent, b.Name, anchor, at, size);
        var bg = UiKit.AddImage(go, UiKit.ButtonSprite, colour);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddPersistentListener(onClick);
        UiKit.Image(go.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(32f, 32f), UiKit.Icon(b.Icon), Palette.Accent);
        // Icon and caption both hang from the left edge: the icon spans 14 to 46 and the caption
        // 50 to 200 of the pill's 210. A wider icon or a longer caption has to fit those spans.
        UiKit.Label(go.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(125f, 0f), new Vector2(150f, 40f), b.Caption, 18, Palette.Text, TextAnchor.MiddleLeft);
    }

    // ---- prompts --------------------------------------------------------------------------------

    /// <summary>A canvas of its own; with a <paramref name="modal"/> label, a modal panel with its dim backdrop.</summary>
    private static GameObject Overlay(SceneContext ctx, string name, int order, string? modal, float veil = UiKit.ModalVeil)
    {
        // Created without a parent, so each overlay is a root canvas with its own sorting order.
        // Registering it means the name must be unique in the scene context, or it replaces the
        // earlier object.
        var root = ctx.Register(UiKit.Stretch(null, name));
        root.AddComponent<Canvas>().SortingOrder = order;
        // The veil strength matters only here; without a label the argument is ignored.
        if (modal is not null) UiKit.Modal(root, modal, veil);
        return root;
    }

    /// <summary>
    /// Makes the centred panel that a prompt's contents are placed on. It returns the transform,
    /// not the panel, because callers only need a parent for their labels and buttons.
    /// </summary>
    private static Transform Card(Transform root, string name, Vector2 size)
    {
        var card = UiKit.Fit(UiKit.Panel(root, name, UiKit.Centre, Vector2.Zero, size));
        card.Color = Palette.Card;
        return card.Transform;
    }

    /// <summary>
    /// Returns the canvas root with its VersionInfo attached, switched off. Both buttons report to
    /// that VersionInfo, which also receives them as objects so that it can rearrange them.
    /// </summary>
    private static GameObject UpdatePrompt(SceneContext ctx)
    {
        var root = Overlay(ctx, "UpdatePrompt", UpdateOrder, "Update prompt");
        var card = Card(root.Transform, "UpdateCard", new Vector2(560f, 400f));
        UiKit.Label(card, "UpdateTitle", UiKit.TopCentre, new Vector2(0f, -56f), new Vector2(520f, 56f), "UPDATE AVAILABLE", 40, Palette.Accent);
        UiKit.Label(card, "UpdateText", UiKit.TopCentre, new Vector2(0f, -120f), new Vector2(500f, 60f), "A new version of Contrail is out.\nUpdate to keep flying.", 22, Palette.Text);
        var info = root.AddComponent<VersionInfo>();
        // stacked, so that a forced update's shift of the update button's pivot lands it where the pair was
        var updateBtn = UiKit.Button(card, "Update", UiKit.Centre, new Vector2(0f, -40f), new Vector2(300f, 72f), "UPDATE", 30, primary: true);
        updateBtn.OnClick.AddPersistentListener(info.OnUpdateClick);
        var cancel = UiKit.Button(card, "Cancel", UiKit.Centre, new Vector2(0f, -128f), new Vector2(240f, 60f), "NOT NOW", 24, primary: false);
        cancel.OnClick.AddPersistentListener(info.OnCancleClick);
        // The Cancel role lets Escape stand for this button, so the prompt can be dismissed from
        // the keyboard.
        FocusHint.Mark(cancel, FocusRole.Cancel);
        info.updateButton = ctx.Register(updateBtn.GameObject);
        info.cancleButton = ctx.Register(cancel.GameObject);
        // Switched off last, once the children, listeners and references are all in place; the
        // prompt stays hidden until something activates it.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Fills marketing.rateUsObject instead of returning the root, and leaves the prompt switched
    /// off. The buttons call the marketing behaviour, so that must exist before this runs.
    /// </summary>
    private static void RateUsPrompt(SceneContext ctx, MarketingScript marketing)
    {
        var root = Overlay(ctx, "RateUsPrompt", RateUsOrder, "Rate us");
        var card = Card(root.Transform, "RateUsCard", new Vector2(560f, 380f));
        UiKit.Label(card, "RateUsTitle", UiKit.TopCentre, new Vector2(0f, -56f), new Vector2(520f, 56f), "ENJOYING CONTRAIL?", 38, Palette.Accent);
        UiKit.Label(card, "RateUsText", UiKit.TopCentre, new Vector2(0f, -112f), new Vector2(500f, 40f), "Tell us with a rating on the store.", 22, Palette.Text);
        // Five stars at x = -120, -60, 0, 60 and 120, centred on the card. They are decoration
        // with no listener; only the button below rates.
        for (var i = 0; i < 5; i++)
            UiKit.Image(card, "Star" + i, UiKit.Centre, new Vector2(-120f + i * 60f, 20f), new Vector2(48f, 48f), UiKit.Icon("icon.star"), Palette.Accent);
        var rate = UiKit.Button(card, "RateNow", UiKit.Centre, new Vector2(0f, -70f), new Vector2(300f, 72f), "RATE NOW", 30, primary: true);
        rate.OnClick.AddPersistentListener(marketing.RateUsAlert);
        ctx.Register(rate.GameObject);
        var close = UiKit.Button(card, "RateClose", UiKit.Centre, new Vector2(0f, -152f), new Vector2(240f, 60f), "LATER", 24, primary: false);
        close.OnClick.AddPersistentListener(marketing.RateUsClose);
        FocusHint.Mark(close, FocusRole.Cancel);
        ctx.Register(close.GameObject);
        marketing.rateUsObject = root;
        root.SetActive(false);
    }

    private static void Poster(SceneContext ctx, MarketingScript marketing)
    {
        // the marketing behaviour hides it as it wakes
        var root = Overlay(ctx, "MarketingCanvas", PosterOrder, "Poster", 0.8f);
        // the frame leaves the corners to the back button and the bottom to the hint
        var poster = UiKit.Rect(root.Transform, "Poster", UiKit.Centre, Vector2.Zero, PosterFrame);
        // Keeps the fixed 920 by 500 frame inside smaller windows, with a margin of 80 around it.
        poster.AddComponent<FitInSafeArea>().Margin = 80f;
        var picture = poster.AddComponent<RawImage>();
        // The whole picture is the button. Marking it Primary below lets Enter open it, while
        // Escape goes to the back button.
        poster.AddComponent<Button>().TargetGraphic = picture;
        poster.GetComponent<Button>()!.OnClick.AddPersistentListener(marketing.OnImageClick);
        FocusHint.Mark(poster.GetComponent<Button>()!, FocusRole.Primary);
        ctx.Register(poster);
        var back = UiKit.Button(root.Transform, "PosterBack", UiKit.TopRight, new Vector2(-90f, -50f), new Vector2(150f, 60f), "BACK", 26, primary: false);
        back.OnClick.AddPersistentListener(marketing.OnBackClick);
        FocusHint.Mark(back, FocusRole.Cancel);
        ctx.Register(back.GameObject);
        UiKit.Label(root.Transform, "PosterHint", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(800f, 36f), "Tap the picture to see it on the store", 22, Palette.TextDim);
        // Receives the picture and its largest frame, so that it can fit images of other
        // proportions within PosterFrame.
        var fit = root.AddComponent<PosterFit>();
        fit.image = picture;
        fit.frame = PosterFrame;
        marketing.posterImage = picture;
        // Build reads this field for the launch queue straight after this method returns. The root
        // is left active, unlike the other prompts, because hiding it falls to the marketing
        // behaviour.
        marketing.marketingCanvas = root;
    }

    // ---- the desktop services' own overlays -----------------------------------------------------

    private static HouseAdView AdOverlay(SceneContext ctx, PlatformServices services)
    {
        // Not modal as a whole, since the banner shares this canvas and must not block the game.
        // Each full card brings a ModalPanel of its own instead.
        var root = Overlay(ctx, "AdCanvas", AdsOrder, null);
        // Null when another ad service is installed. The overlay is still built, but the banner
        // then gets no listener and the cards' guards hold no service.
        var house = services.Ads as HouseAdService;

        var banner = UiKit.Rect(root.Transform, "Banner", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 46f), new Vector2(0.5f, 0f));
        var br = banner.RectTransform!;
        // Widens the single anchor point to the full bottom edge. Width is then measured relative
        // to the window, so the 0 given above means exactly as wide as the window, while 46
        // remains the height.
        br.AnchorMin = new Vector2(0f, 0f);
        br.AnchorMax = new Vector2(1f, 0f);
        var bannerImg = UiKit.AddImage(banner, UiKit.FillSprite, Palette.Accent.WithAlpha(0.95f));
        var bannerBtn = banner.AddComponent<Button>();
        bannerBtn.TargetGraphic = bannerImg;
        if (house is not null) bannerBtn.OnClick.AddPersistentListener(house.ClickBanner);
        UiKit.Label(banner.Transform, "BannerText", UiKit.Centre, Vector2.Zero, new Vector2(1000f, 40f), "MORE GAMES BY VORLUND  -  TAP TO SEE THEM", 22, Palette.PanelSolid.WithAlpha(1f));
        UiKit.Label(banner.Transform, "BannerTag", new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(60f, 30f), "AD", 16, Palette.PanelSolid.WithAlpha(0.7f));
        banner.SetActive(false);
        ctx.Register(banner);

        // The cards are made after the banner and are its later siblings, so an open card covers
        // it.
        var inter = FullCard(ctx, root.Transform, "InterstitialCard", "CONTRAIL PRESENTS", "Fly further in our next game.\nComing soon from Vorlund.", house, closeIsMain: true);
        var rewarded = FullCard(ctx, root.Transform, "RewardedCard", "REWARDED VIDEO", "Watch to the end to continue your flight.", house, closeIsMain: false);
        var track = UiKit.Image(rewarded.Transform, "ProgressTrack", UiKit.Centre, new Vector2(0f, -90f), new Vector2(720f, 22f), UiKit.FillSprite, Palette.Text.WithAlpha(0.2f));
        track.RaycastTarget = false;
        // Same position and size as the track and created after it, so it draws on top. Its fill
        // starts at 0 and uncovers from one side: at 0.5, 360 of the 720 units show, with the
        // faint track visible behind the rest.
        var bar = UiKit.Image(rewarded.Transform, "Progress", UiKit.Centre, new Vector2(0f, -90f), new Vector2(720f, 22f), UiKit.FillSprite, Palette.Accent);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var label = UiKit.Label(rewarded.Transform, "ProgressText", UiKit.Centre, new Vector2(0f, -140f), new Vector2(720f, 36f), "", 24, Palette.TextDim);
        ctx.Register(bar.GameObject);
        // The view gets the video's length from the settings, along with the bar and label that
        // show its progress.
        return new HouseAdView(banner, inter, rewarded, bar, label, services.Settings.RewardedVideoSeconds);
    }

    /// <summary>A full-screen ad card; a click on it is the ad's click, its close button closes it.</summary>
    private static GameObject FullCard(SceneContext ctx, Transform root, string name, string title, string text, HouseAdService? house, bool closeIsMain)
    {
        var card = ctx.Register(UiKit.Stretch(root, name));
        card.AddComponent<ModalPanel>().Label = "Ad";
        // Clicks on the card and on its close button both go through this guard instead of
        // straight to the ad service, so any check on a click belongs there.
        var guard = card.AddComponent<AdCardClickGuard>();
        guard.ads = house;
        var bg = UiKit.AddImage(card, UiKit.FillSprite, Color.FromHex("#10161F"));
        var b = card.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.OnClick.AddPersistentListener(guard.ClickCard);
        UiKit.Label(card.Transform, "AdTitle", UiKit.Centre, new Vector2(0f, 110f), new Vector2(1000f, 90f), title, 64, Palette.Accent);
        UiKit.Label(card.Transform, "AdText", UiKit.Centre, new Vector2(0f, 10f), new Vector2(1000f, 90f), text, 28, Palette.Text);
        UiKit.Label(card.Transform, "AdTag", new Vector2(0f, 1f), new Vector2(60f, -40f), new Vector2(80f, 30f), "AD", 20, Palette.TextDim);
        var close = UiKit.Rect(card.Transform, "AdClose", UiKit.TopRight, new Vector2(-50f, -50f), new Vector2(64f, 64f));
        var closeImg = UiKit.AddImage(close, UiKit.CircleSprite, Palette.PanelDark);
        var closeBtn = close.AddComponent<Button>();
        closeBtn.TargetGraphic = closeImg;
        closeBtn.OnClick.AddPersistentListener(guard.Close);
        // Escape closes a card (a video early, without its reward); Enter closes only the interstitial,
        // whose close button is all it offers, never a video by chance
        FocusHint.Mark(closeBtn, closeIsMain ? FocusRole.Primary | FocusRole.Cancel : FocusRole.Cancel);
        UiKit.Image(close.Transform, "Icon", UiKit.Centre, Vector2.Zero, new Vector2(36f, 36f), UiKit.Icon("icon.close"), Palette.Text);
        // Hidden at the start; the cards are shown and hidden one by one while their canvas stays
        // active.
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// Builds one card holding two full-size lists, the leaderboard and the achievements, laid over
    /// each other. They share the title and the close button, so only one list is meant to be
    /// visible at a time.
    /// </summary>
    private static GameServicesView GameServicesScreens(SceneContext ctx, PlatformServices services)
    {
        var root = Overlay(ctx, "GameServicesScreens", ScreensOrder, "Game services");
        var card = Card(root.Transform, "ScreensCard", new Vector2(820f, 600f));
        var title = UiKit.Label(card, "ScreensTitle", UiKit.TopCentre, new Vector2(0f, -46f), new Vector2(700f, 56f), "", 40, Palette.Accent);

        var board = UiKit.Stretch(card, "LeaderboardList");
        var rows = new Text[10];
        // Ten rows, 40 apart, from -112 to -472 below the card's top. The card is 600 high and the
        // player's best sits 48 above its bottom, so an eleventh row at -512 would crowd it.
        for (var i = 0; i < rows.Length; i++)
            rows[i] = UiKit.Label(board.Transform, "Row" + i, UiKit.TopCentre, new Vector2(0f, -112f - i * 40f), new Vector2(640f, 36f), "", 24, Palette.Text, TextAnchor.MiddleLeft);
        var best = UiKit.Label(board.Transform, "PlayerBest", new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(640f, 40f), "", 28, Palette.Accent);

        var list = UiKit.Stretch(card, "AchievementList");
        var names = new Text[5];
        var states = new Text[5];
        for (var i = 0; i < names.Length; i++)
        {
            // Five rows, 84 apart, from -130 to -466, one for each achievement id set in Build.
            // Name and state share y so that they read as one line.
            var y = -130f - i * 84f;
            names[i] = UiKit.Label(list.Transform, "Achievement" + i, UiKit.TopCentre, new Vector2(-80f, y), new Vector2(560f, 40f), "", 22, Palette.Text, TextAnchor.MiddleLeft);
            states[i] = UiKit.Label(list.Transform, "AchievementState" + i, UiKit.TopCentre, new Vector2(290f, y), new Vector2(200f, 40f), "", 20, Palette.TextDim, TextAnchor.MiddleRight);
        }

        // Created before the close button, because the button and the Escape handler both need
        // view.Close; either way out then takes the same path.
        var view = new GameServicesView(root, board, list, title, rows, best, names, states);
        var close = UiKit.Button(card, "GameServicesClose", UiKit.TopRight, new Vector2(-70f, -46f), new Vector2(110f, 50f), "CLOSE", 20, primary: false);
        close.OnClick.AddPersistentListener(view.Close);
        // Escape already closes these screens (EscapeCloses): the close button only takes the focus
        FocusHint.Mark(close, FocusRole.Primary);
        ctx.Register(close.GameObject);
        root.AddComponent<EscapeCloses>().close = view.Close;
        root.SetActive(false);
        return view;
    }

    /// <summary>
    /// Builds the message box with empty texts, which the view fills in. The OK button's own label
    /// is passed too, so its caption can change with the message.
    /// </summary>
    private static DialogView Dialog(SceneContext ctx, PlatformServices services)
    {
        var root = Overlay(ctx, "DialogCanvas", DialogOrder, "Dialog");
        var card = Card(root.Transform, "DialogCard", new Vector2(600f, 320f));
        var title = UiKit.Label(card, "DialogTitle", UiKit.TopCentre, new Vector2(0f, -50f), new Vector2(540f, 50f), "", 34, Palette.Accent);
        var message = UiKit.Label(card, "DialogMessage", UiKit.Centre, new Vector2(0f, 20f), new Vector2(540f, 110f), "", 22, Palette.Text);
        var ok = UiKit.Button(card, "DialogOk", UiKit.Centre, new Vector2(0f, -100f), new Vector2(200f, 64f), "OK", 28, primary: true);
        // The press goes to the service and not to the view, so the service learns of the answer.
        // With any other dialog service the button has no listener, and Build does not attach the
        // view either.
        if (services.Dialog is PanelDialog panel) ok.OnClick.AddPersistentListener(panel.Press);
        // OK is the only button, so it takes the Cancel role and Escape answers the dialog as
        // well.
        FocusHint.Mark(ok, FocusRole.Cancel);
        ctx.Register(ok.GameObject);
        var view = new DialogView(root, title, message, ok.GetComponentInChildren<Text>(includeInactive: true)!);
        root.SetActive(false);
        return view;
    }
}
