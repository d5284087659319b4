/*
 * Builds a complete run in one private constructor, in a fixed order: statics are reset, the
 * stores installed, the runtime and its host created, then the templates, and last the scene that
 * refers to them. A test gets an instance from Build, calls StartPlay to bring the aircraft in,
 * moves time on with Frames, Seconds or RunUntilTime, and reads the state through the properties.
 * Touch stages a collision and CountNamed counts spawned clones. Much of the state is static, so a
 * second fixture resets what an earlier one relies on; use one at a time and dispose it.
 */
using Contrail.Engine;

namespace Contrail.Tests.Support;

/// <summary>
/// A minimal run scene built in code: the run controller with its widgets as plain UI objects, the
/// score counter with its texts, the aircraft template (a kinematic body with a trigger and a
/// "Plane_Body" child collider), threat templates, the joystick with its "stik", the "Camera" with
/// the follow camera, and the "MenuStateManager" with its panels. Statics, preferences, the save file
/// and the frame clock start fresh. The threat templates are inert by default (a tag and a name) so
/// schedule tests can count clones; <see cref="Options.RealMissiles"/> gives them homing behaviours.
/// The run's behaviours get the same references the play scene's builder gives them
/// (<see cref="RunFixtureWiringTests"/> holds the two together).
/// </summary>
internal sealed class RunFixture : IDisposable
{
    public sealed class Options
    {
        /// <summary>
        /// Seeds the runtime, so tests that leave it alone repeat the same run.
        /// </summary>
        public int Seed { get; init; } = 7;

        public bool RealMissiles { get; init; }

        /// <summary>A data folder for file-backed stores (write counts are then real disk writes).</summary>
        public string? DataDir { get; init; }

        /// <summary>
        /// Written to the aircraft template. The default height of 300 is also that of the two
        /// spawn points.
        /// </summary>
        public Vector3 PlaneStart { get; init; } = new(0f, 300f, 0f);
    }

    /// <summary>
    /// The length of one headless frame, for tests that turn frames into seconds.
    /// </summary>
    public const float Dt = HeadlessHost.FrameTime;

    private RunFixture(Options o)
    {
        // Comes before the Use calls below, so the reset cannot undo them.
        StaticReset.All();
        // Without a data folder both stores live in memory and leave nothing on disk; with one,
        // both use the same folder.
        Prefs = o.DataDir is null ? PreferenceStore.InMemory() : new PreferenceStore(o.DataDir);
        Saves = o.DataDir is null ? SaveFileStore.InMemory() : new SaveFileStore(o.DataDir);
        // Game code reaches its preferences and save file through these statics, so they are
        // pointed at this fixture's stores before any behaviour exists. Tests can then inspect the
        // same stores through Prefs and Saves.
        PlayerPrefs.Use(Prefs);
        SaveFile.Use(Saves);
        Rt = new Runtime(o.Seed);
        Host = new HeadlessHost(Rt);

        // Made first because the aircraft and the real missile templates keep a reference to it.
        Explosion = GameObject.CreateTemplate("Explosion");
        Explosion.AddComponent<DestroyParticle>();

        ParachuteTemplate = GameObject.CreateTemplate("ParachuteTemplate");
        ParachuteTemplate.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        var chuteBody = ParachuteTemplate.AddComponent<Rigidbody>();
        chuteBody.Mass = 100f;
        ParachuteTemplate.AddComponent<Parachute>();

        // Stays inert with RealMissiles too, because it is made outside that choice.
        WaterMissile = Threat("WaterMissile", "Missle", null);

        PlanePrefab = GameObject.CreateTemplate("PlaneTemplate");
        PlanePrefab.Transform.Position = o.PlaneStart;
        var planeBody = PlanePrefab.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so the aircraft neither falls nor gets pushed and moves
        // only where code puts it.
        planeBody.IsKinematic = true;
        planeBody.UseGravity = false;
        // This trigger is larger on each axis than the solid Plane_Body box (12, 4, 14 against 8,
        // 3, 10), so something coming near meets the trigger first.
        var trigger = PlanePrefab.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(12f, 4f, 14f);
        var body = new GameObject("Plane_Body", PlanePrefab.Transform);
        body.AddComponent<BoxCollider>().Size = new Vector3(8f, 3f, 10f);
        var model = new GameObject("shipModel", PlanePrefab.Transform);
        var flame = new GameObject("Flame", PlanePrefab.Transform);
        var aero = PlanePrefab.AddComponent<AeroPlane>();
        aero.parachute = ParachuteTemplate;
        aero.explosion = Explosion;
        aero.shipModel = model;
        aero.planparticle = new[] { flame };
        aero.misslewater = WaterMissile;

        // Both branches give the templates the same names and tag, so counting clones by name
        // works in either mode. With real missiles the first one runs Missile and the other four
        // run Missile1.
        if (o.RealMissiles)
        {
            Missle = MissileTemplate<Missile>("Missile");
            Misslefaster = MissileTemplate<Missile1>("MissileFast");
            Miss11 = MissileTemplate<Missile1>("Miss11");
            Miss22 = MissileTemplate<Missile1>("Miss22");
            Miss33 = MissileTemplate<Missile1>("Miss33");
        }
        else
        {
            Missle = Threat("Missile", "Missle", null);
            Misslefaster = Threat("MissileFast", "Missle", null);
            Miss11 = Threat("Miss11", "Missle", null);
            Miss22 = Threat("Miss22", "Missle", null);
            Miss33 = Threat("Miss33", "Missle", null);
        }
        // The helicopters are inert in both modes, and their tag "heli" sets them apart from the
        // missiles.
        HeliGreen = Threat("HelicopterGreen", "heli", null);
        HeliBlack = Threat("Helicopterblack1", "heli", null);
        HeliGreenFollow = Threat("HelicopterGreenfollow", "heli", null);
        HeliBlackFollow = Threat("Helicopterblackfollow", "heli", null);

        // The scene is created and wired inside this scope, so its references are in place before
        // the scope closes. The templates above are made outside it.
        using (Rt.BeginBuild())
        {
            var canvasRoot = GameObject.CreateUi("Canvas");
            canvasRoot.AddComponent<Canvas>();
            var ui = canvasRoot.Transform;

            GamePlayMenu = GameObject.CreateUi("GamePlayMenu", ui);
            MainMenu = GameObject.CreateUi("MainMenu", ui);
            GameOverMenu = GameObject.CreateUi("GameOverMenu", ui);
            // The game-over menu starts hidden, while the main menu and the play menu start
            // active.
            GameOverMenu.SetActive(false);

            ContinuePanel = GameObject.CreateUi("RewardAds", ui);
            Ring = GameObject.CreateUi("Ring", ContinuePanel.Transform).AddComponent<Image>();
            Ring.Type = ImageType.Filled;
            ContinueBtn = GameObject.CreateUi("Continue", ContinuePanel.Transform).AddComponent<Button>();
            SkipBtn = GameObject.CreateUi("Skip", ContinuePanel.Transform).AddComponent<Button>();
            VideoNotice = GameObject.CreateUi("VideoNotAvailable", ContinuePanel.Transform);
            VideoNotBtn = GameObject.CreateUi("VideoNot", VideoNotice.Transform).AddComponent<Button>();
            // Hidden by itself as well as through its panel, so showing the panel does not bring
            // the notice up with it.
            VideoNotice.SetActive(false);
            ContinuePanel.SetActive(false);
            // clicks land at a button's centre, so each button gets a place of its own
            Place(ContinueBtn, -200f);
            Place(SkipBtn, 0f);
            Place(VideoNotBtn, 200f);

            TimerParent = GameObject.CreateUi("Timer", ui);
            TimerText = GameObject.CreateUi("Digit", TimerParent.Transform).AddComponent<Text>();
            TimerParent.SetActive(false);

            AlertImage = GameObject.CreateUi("Alert", GamePlayMenu.Transform).AddComponent<RawImage>();
            AlertImage2 = GameObject.CreateUi("Alert2", GamePlayMenu.Transform).AddComponent<RawImage>();

            // Image and button sit on one object, so BoosterImg and BoosterBtn are two views of
            // the same widget.
            var booster = GameObject.CreateUi("Booster", GamePlayMenu.Transform);
            BoosterImg = booster.AddComponent<Image>();
            BoosterBtn = booster.AddComponent<Button>();
            // All placed buttons share one height, so only x keeps them apart: -450 here, then
            // -200, 0 and 200 on the continue panel.
            Place(BoosterBtn, -450f);
            RadialBooster = GameObject.CreateUi("Radial", GamePlayMenu.Transform).AddComponent<Image>();
            CenterBooster = GameObject.CreateUi("Center", GamePlayMenu.Transform).AddComponent<Image>();
            var bar = GameObject.CreateUi("LoadingBar", GamePlayMenu.Transform);
            Gauge = bar.AddComponent<Image>();
            var indicator = GameObject.CreateUi("Indicator", GamePlayMenu.Transform);
            GaugeText = indicator.AddComponent<Text>();
            GaugeMoving = GameObject.CreateUi("Loading", GamePlayMenu.Transform);

            JoystickRoot = GameObject.CreateUi("Joystick", ui);
            Joystick = JoystickRoot.AddComponent<Joystick>();
            Stick = GameObject.CreateUi("Stick", JoystickRoot.Transform);
            Stick.Tag = "stik";
            // The joystick gets its stick by reference, and the tag set above marks the same
            // object for lookups by tag.
            Joystick.Stick = Stick;


            CameraObject = new GameObject("Camera");
            Camera = CameraObject.AddComponent<Camera>();
            Follow = CameraObject.AddComponent<CamSmoothFollow>();

            var menus = new GameObject("MenuStateManager");
            Menus = menus.AddComponent<MenuStateManager>();
            Menus.MainMenu = MainMenu;
            Menus.GameOverMenu = GameOverMenu;
            Menus.GamePlayMenu = GamePlayMenu;

            var scoreObject = new GameObject("ScoreManager");
            Score = scoreObject.AddComponent<ScoreManager>();
            Score.gameStateCurrentScoreString = GameObject.CreateUi("Score", GamePlayMenu.Transform).AddComponent<Text>();
            Score.BonusGameState_Text = GameObject.CreateUi("Bonus", GamePlayMenu.Transform).AddComponent<Text>();
            // This and the following result widgets hang under the game-over menu, so they stay
            // hidden until that menu is shown.
            Score.gameOverCurrentScoreString = GameObject.CreateUi("OverScore", GameOverMenu.Transform).AddComponent<Text>();
            Score.gameOverBonuscoreString = GameObject.CreateUi("OverBonus", GameOverMenu.Transform).AddComponent<Text>();
            Score.totalscore_txt = GameObject.CreateUi("Total", GameOverMenu.Transform).AddComponent<Text>();
            Score.HighestScoreString = GameObject.CreateUi("Best", GameOverMenu.Transform).AddComponent<Text>();
            Score.highscoreimage = GameObject.CreateUi("NewBest", GameOverMenu.Transform).AddComponent<RawImage>();
            var highScores = new GameObject("HighScoreManager");
            highScores.AddComponent<HighScoreManager>();
            // The field takes the object, not its HighScoreManager component, so the component
            // must be on it.
            Score.highscoremanager = highScores;
            // the "+N" under the bonus counter, as the scene has it
            var popup = GameObject.CreateUi("BonusPopup", GamePlayMenu.Transform).AddComponent<Text>();
            // The popup behaviour sits on the same object as the text it writes to, which is then
            // also given to it as its label.
            Score.bonusPopup = popup.GameObject.AddComponent<BonusPopup>();
            Score.bonusPopup.label = popup;

            var spawnA = new GameObject("SpawnA");
            // The spawn points lie 2000 to either side on the x axis. Only the second is turned,
            // by 90 degrees, so a clone's rotation can show as well as its position which point it
            // came from.
            spawnA.Transform.Position = new Vector3(2000f, 300f, 0f);
            var spawnB = new GameObject("SpawnB");
            spawnB.Transform.Position = new Vector3(-2000f, 300f, 0f);
            spawnB.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
            // The order matters to tests that pick a point by index: 0 is the one at +2000, 1 the
            // one at -2000.
            SpawnPoints = new[] { spawnA.Transform, spawnB.Transform };

            GameManager = new GameObject("GameManager");
            Run = GameManager.AddComponent<GamePlay>();
            // Both joystick fields get the same root object, which carries the Joystick component.
            Run.joyStickObj = JoystickRoot;
            Run.joyStickObjScript = JoystickRoot;
            Run.PlanePrefab = PlanePrefab;
            Run.rewardAdsObject = ContinuePanel;
            Run.roundImage = Ring;
            Run.continueBtn = ContinueBtn;
            Run.skipBtn = SkipBtn;
            Run.videoNotBtn = VideoNotBtn;
            // Holds the main menu alone, so whatever the run does to this list touches no other
            // panel of the fixture.
            Run.all = new[] { MainMenu };
            Run.boosterimg = BoosterImg;
            Run.Radialbooster = RadialBooster;
            Run.centerbooster = CenterBooster;
            Run.SpawnPoints = SpawnPoints;
            // The run gets the gauge's parts as transforms, while Gauge and GaugeText keep the
            // image and text on the first two so tests can read what is shown.
            Run.LoadingBar = bar.Transform;
            Run.TextIndicator = indicator.Transform;
            Run.TextLoading = GaugeMoving.Transform;
            Run.loadspeed = 20f;
            Run.AlertImage = AlertImage;
            Run.AlertImage2 = AlertImage2;
            // These are the templates made above, inert or real as the options chose; the run
            // itself is wired the same way in both modes.
            Run.missle = Missle;
            Run.misslefaster = Misslefaster;
            Run.miss11 = Miss11;
            Run.miss22 = Miss22;
            Run.miss33 = Miss33;
            Run.HelicopterGreen = HeliGreen;
            Run.Helicopterblack1 = HeliBlack;
            Run.HelicopterGreenfollow = HeliGreenFollow;
            Run.Helicopterblackfollow = HeliBlackFollow;
            Run.timerText = TimerText;
            Run.timerParent = TimerParent;
        }
    }

    /// <summary>
    /// Null options mean the defaults: seed 7, inert threats, stores in memory and the aircraft
    /// template at height 300.
    /// </summary>
    public static RunFixture Build(Options? options = null) => new(options ?? new Options());

    public Runtime Rt { get; }

    public HeadlessHost Host { get; }

    public PreferenceStore Prefs { get; }

    public SaveFileStore Saves { get; }

    public GamePlay Run { get; }

    public GameObject GameManager { get; }

    public ScoreManager Score { get; }

    public MenuStateManager Menus { get; }

    /// <summary>
    /// The template, not the flying aircraft; that one is Run.Plane, and Aircraft gives its
    /// behaviour.
    /// </summary>
    public GameObject PlanePrefab { get; }

    public GameObject ParachuteTemplate { get; }

    public GameObject Explosion { get; }

    public GameObject WaterMissile { get; }

    /// <summary>
    /// This and the other threat properties are templates as well; what the run spawns from them is
    /// found with CountNamed.
    /// </summary>
    public GameObject Missle { get; }

    public GameObject Misslefaster { get; }

    public GameObject Miss11 { get; }

    public GameObject Miss22 { get; }

    public GameObject Miss33 { get; }

    public GameObject HeliGreen { get; }

    public GameObject HeliBlack { get; }

    public GameObject HeliGreenFollow { get; }

    public GameObject HeliBlackFollow { get; }

    public GameObject GamePlayMenu { get; }

    public GameObject MainMenu { get; }

    public GameObject GameOverMenu { get; }

    public GameObject ContinuePanel { get; }

    public Image Ring { get; }

    public Button ContinueBtn { get; }

    public Button SkipBtn { get; }

    public GameObject VideoNotice { get; }

    public Button VideoNotBtn { get; }

    public GameObject TimerParent { get; }

    public Text TimerText { get; }

    public RawImage AlertImage { get; }

    public RawImage AlertImage2 { get; }

    public Image BoosterImg { get; }

    public Button BoosterBtn { get; }

    public Image RadialBooster { get; }

    public Image CenterBooster { get; }

    public Image Gauge { get; }

    public Text GaugeText { get; }

    public GameObject GaugeMoving { get; }

    public GameObject JoystickRoot { get; }

    public Joystick Joystick { get; }

    public GameObject Stick { get; }

    public GameObject CameraObject { get; }

    public Camera Camera { get; }

    public CamSmoothFollow Follow { get; }

    /// <summary>
    /// The same array that the run holds, so replacing an element here changes where the run looks.
    /// </summary>
    public Transform[] SpawnPoints { get; }

    /// <summary>The current aircraft's behaviour, or null before the first spawn.</summary>
    public AeroPlane? Aircraft => Run.Plane.Exists() ? Run.Plane!.GetComponent<AeroPlane>() : null;

    /// <summary>
    /// Scaled time, so it stands still while the time scale is zero even though frames go on.
    /// </summary>
    public double Now => Rt.Clock.ScaledTime;

    /// <summary>Play begins as the camera switcher hands over; one frame spawns the aircraft, the next starts it.</summary>
    public void StartPlay()
    {
        // One frame runs before the intro is skipped. The call takes three frames in all, so a
        // test that measures a span should read Now after it.
        Host.Step();
        GamePlay.SkipIntroForTesting();
        Host.Step();
        Host.Step();
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Runs whole frames until at least <paramref name="t"/> seconds of scaled time have passed since start.</summary>
    public void RunUntilTime(double t)
    {
        // Scaled time may stop, for example at a time scale of zero, so the loop gives up after
        // 100000 steps. It then returns without an error, and a caller that depends on the time
        // should check Now. The 1e-9 margin absorbs rounding in the summed frame times: a clock at
        // 0.9999999999 counts as having reached 1 and no extra frame is run.
        var guard = 0;
        while (Rt.Clock.ScaledTime < t - 1e-9 && guard++ < 100000) Host.Step();
    }

    /// <summary>
    /// Puts a kinematic trigger body on the aircraft, as a missile or helicopter that touches it;
    /// the contact begins at the next physics step.
    /// </summary>
    public GameObject Touch(string name = "Threat", string tag = "Missle", float radius = 2f)
    {
        // The aircraft must have been spawned, or reading its position throws. The position is
        // taken once and nothing here moves the object afterwards, so it does not follow an
        // aircraft that flies on.
        var go = new GameObject(name);
        go.Tag = tag;
        go.Transform.Position = Run.Plane!.Transform.Position;
        var rb = go.AddComponent<Rigidbody>();
        // A kinematic trigger reports the contact without pushing the aircraft or falling away
        // before the physics step.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var c = go.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = radius;
        return go;
    }

    /// <summary>The number of live objects whose name starts with <paramref name="prefix"/> (clones are "Name(Clone)").</summary>
    public int CountNamed(string prefix)
    {
        // Objects already marked for destruction are still in the list, so they are skipped. The
        // match is by prefix and minds case: "Missile" also counts "MissileFast(Clone)", and
        // "HelicopterGreen" also counts the follow kind. Pass "Missile(" to count the plain
        // missile's clones alone.
        var n = 0;
        var objects = Rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (!objects[i].PendingDestroy && objects[i].Name.StartsWith(prefix, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    /// <summary>
    /// With a null extra the template has a name and a tag but no body, collider or behaviour, so
    /// its clones neither move nor hit anything.
    /// </summary>
    private static GameObject Threat(string name, string tag, Action<GameObject>? extra)
    {
        var t = GameObject.CreateTemplate(name);
        t.Tag = tag;
        extra?.Invoke(t);
        return t;
    }

    /// <summary>
    /// Reads Explosion, so it may be called only after that template has been made. The body is
    /// kinematic and the collider a trigger, which leaves the movement to the behaviour of type T.
    /// </summary>
    private GameObject MissileTemplate<T>(string name) where T : Behaviour, new()
    {
        var t = GameObject.CreateTemplate(name);
        t.Tag = "Missle";
        var rb = t.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var c = t.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 1.5f;
        var m = t.AddComponent<T>();
        // The explosion is handed over by type, so a T that is neither of these two keeps its
        // field unset and needs a line of its own here.
        if (m is Missile missile) missile.explosion = Explosion;
        if (m is Missile1 missile1) missile1.explosion = Explosion;
        return t;
    }

    public void Dispose()
    {
        // Clears the static state for the next test. A data folder given in the options belongs to
        // the caller and is not deleted here.
        StaticReset.All();
    }

    /// <summary>
    /// Works only for buttons on objects made with CreateUi, which have a RectTransform. Height is
    /// fixed at -250, so callers must pick an x that no other button uses.
    /// </summary>
    private static void Place(Button button, float x) => button.GameObject.RectTransform!.AnchoredPosition = new Vector2(x, -250f);
}
