/*
 * Drives one flight from the first spawn to restart or resume, with Update as the hub. Once
 * cameramanager.gamemainstart is set, Update counts score and spawns the aircraft a single time,
 * while MainMenuToGame separately starts the named, timed threat calls that place missiles and
 * helicopters relative to Plane. AeroPlane talks back through static flags: alertbool starts and
 * ends the blink, and stopinvoke ends the threat schedule. After a hit, the reward countdown
 * either runs out into the aircraft's SkipClick or is stopped, and the resume countdown ends in
 * ReStartNew, which keeps the aircraft, whereas ReStart makes a new one. Plane must be assigned
 * before PlaneAero or BindContinuePanel is called, because both read it.
 */
using System.Collections;
using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Owns a run: spawns the aircraft, runs the threat schedule around it, counts survival time into the
/// score, blinks the water-missile alert, drives the booster, hosts the continue and resume countdowns,
/// and carries out the full restart and the resume after a continue.
/// </summary>
public class GamePlay : Behaviour
{
    /// <summary>
    /// Speed in normal flight: the booster's after-glide brakes down to it, and a resume sets it
    /// directly.
    /// </summary>
    private const float CruiseSpeed = 230f;
    private const float BoostSpeed = 400f;

    /// <summary>
    /// Method names that Stop_Invoke cancels. They must match both the methods and the strings in
    /// MainMenuToGame; a threat scheduled there but absent here would keep spawning after the stop.
    /// </summary>
    private static readonly string[] ThreatSchedule =
    {
        "LaunchMissle", "SpawHelicopter", "SpawHelicopterfollow", "LaunchMisslefast", "Miss11", "Miss33",
    };

    /// <summary>
    /// Nine digits of one second each; the closing "0" is set separately by the countdown and has
    /// no wait of its own.
    /// </summary>
    private static readonly string[] CountdownDigits = { "9", "8", "7", "6", "5", "4", "3", "2", "1" };

    public static GamePlay? instance;

    public GameObject? joyStickObj;
    public GameObject? joyStickObjScript;
    public GameObject? PlanePrefab;
    public GameObject? Plane;
    public GameObject? rewardAdsObject;
    public Image? roundImage;
    public Button? continueBtn;
    public Button? skipBtn;
    public Button? videoNotBtn;
    public static GameObject? GlobalAeroPlane;
    public static GameObject? sParachute;
    /// <summary>
    /// True until the first aircraft has been spawned; FirstSpawn clears it so that Update does not
    /// spawn again.
    /// </summary>
    public bool stop = true;
    public GameObject[] all = Array.Empty<GameObject>();
    public Camera? joyobjcam;
    public Image? boosterimg;
    public Image? Radialbooster;
    public Image? centerbooster;
    /// <summary>
    /// True from the end of a boost until the next one starts; while true, Update brakes the
    /// aircraft towards cruise speed.
    /// </summary>
    public bool boostonoff;
    public Transform[] SpawnPoints = Array.Empty<Transform>();
    public Transform? LoadingBar;
    public Transform? TextIndicator;
    public Transform? TextLoading;
    public float currentAmount;
    public float loadspeed = 20f;
    /// <summary>
    /// Direction of the booster gauge: true fills it, false drains it.
    /// </summary>
    public bool boostbool = true;
    /// <summary>
    /// Seconds of flight gathered towards the next point.
    /// </summary>
    public float scoreadd;
    public int helirotation;
    public RawImage? AlertImage;
    public RawImage? AlertImage2;
    /// <summary>
    /// True when a new alert may start the blink; cleared once it has, so Update does not start
    /// another blink chain on each frame of the same alert.
    /// </summary>
    public bool yesalert = true;
    public GameObject? missle;
    public GameObject? misslefaster;
    public GameObject? miss11;
    public GameObject? miss22;
    public GameObject? miss33;
    public GameObject? HelicopterGreen;
    public GameObject? Helicopterblack1;
    public GameObject? Helicopterblackfollow;
    public GameObject? HelicopterGreenfollow;
    public Coroutine? lastRoutine;
    public Text? timerText;
    public GameObject? timerParent;

    /// <summary>
    /// Buffer reused by DestroyTagged, empty between calls.
    /// </summary>
    private readonly List<GameObject> _tagged = new(32);
    private Coroutine? _resumeRoutine;
    /// <summary>
    /// The aircraft that _planeAero was looked up on; a different Plane makes the cached component
    /// stale.
    /// </summary>
    private GameObject? _planeOfAero;
    private AeroPlane? _planeAero;

    /// <summary>
    /// For tests: the play half of the camera switcher's hand-over, without its cameras and sounds
    /// (play has begun, the threat schedule starts, the next frame spawns the aircraft). The host's
    /// --skip-intro goes through <see cref="IntroSkip"/>, which runs the whole hand-over.
    /// </summary>
    public static void SkipIntroForTesting()
    {
        cameramanager.gamemainstart = true;
        var run = instance;
        if (run.Exists()) run.MainMenuToGame();
    }

    protected override void Awake()
    {
        instance = this;
        QualitySettings.VSyncCount = 0;
        Application.TargetFrameRate = 30;
        QualitySettings.AntiAliasing = 8;
        QualitySettings.ShadowCascades = 1;
        QualitySettings.ShadowDistance = 2000f;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        if (AlertImage.Exists()) AlertImage.Enabled = false;
        if (AlertImage2.Exists()) AlertImage2.Enabled = false;
    }

    /// <summary>
    /// Waypoint meshes are only hidden and their objects stay active. The booster stays hidden
    /// until FirstSpawn or a restart shows it.
    /// </summary>
    protected override void Start()
    {
        lastRoutine = null;
        if (Plane.Exists()) BindContinuePanel();
        var waypoints = GameObject.FindGameObjectsWithTag("Waypoint");
        for (var i = 0; i < waypoints.Length; i++)
        {
            var r = waypoints[i].GetComponent<MeshRenderer>();
            if (r.Exists()) r.Enabled = false;
        }
        Disablebooster();
    }

    /// <summary>
    /// Order matters little between the blocks except that score is counted before the first spawn,
    /// so the spawning frame itself adds no flight time.
    /// </summary>
    protected override void Update()
    {
        var alert = AeroPlane.alertbool;
        // Starts the blink once per alert. From then on p and poff schedule each other: lit for
        // 0.2 s, dark for 0.4 s, so one blink takes 0.6 s.
        if (alert && yesalert)
        {
            SetEnabled(AlertImage2, true);
            Invoke("p", 0f);
            yesalert = false;
        }
        if (!alert)
        {
            // every frame while the alert is off, so a "p" that a pending "poff" schedules dies next frame
            SetEnabled(AlertImage2, false);
            SetEnabled(AlertImage, false);
            CancelInvoke("p");
            yesalert = true;
        }

        if (cameramanager.gamemainstart) ScoreAdding();

        if (boostbool) FillStep();
        else DrainStep();

        // The flag is a one-shot request raised by the aircraft's side; it is lowered here so that
        // a schedule started later is not cancelled again.
        if (AeroPlane.stopinvoke)
        {
            Stop_Invoke();
            AeroPlane.stopinvoke = false;
        }

        var aircraft = AeroPlane.instance;
        // Sheds 100 per second after a boost, so 400 falls to 230 in about 1.7 s, ending at the
        // first value that is not above cruise speed.
        if (boostonoff && aircraft.Exists() && aircraft.speed > CruiseSpeed) aircraft.speed -= 100f * Time.DeltaTime;

        if (cameramanager.gamemainstart && stop) FirstSpawn();
    }

    /// <summary>
    /// Runs once, on the first frame after play has begun. Later aircraft come from ReStart.
    /// </summary>
    private void FirstSpawn()
    {
        Invoke("CheckFPS", 3f);
        StartCoroutine("joystrickdelay");
        ShowBooster(true);
        RenderSettings.SkyEnabled = false;
        if (PlanePrefab.Exists())
        {
            var t = PlanePrefab!.Transform;
            Plane = Instantiate(PlanePrefab, t.Position, t.Rotation);
            // The camera follow and changeCamView find the aircraft by this exact name, so every
            // new aircraft must be given it.
            Plane.Name = "AeroPlane";
            GlobalAeroPlane = Plane;
            // the first run's continue panel must lead somewhere too
            BindContinuePanel();
        }
        for (var i = 0; i < all.Length; i++)
        {
            if (all[i].Exists()) all[i].SetActive(false);
        }
        // Cleared even when there was no prefab, so a failed spawn is not retried each frame.
        stop = false;
    }

    /// <summary>One point per more than 3 s of continuous flight; a standing or missing aircraft loses the partial time.</summary>
    private void ScoreAdding()
    {
        scoreadd += Time.DeltaTime;
        var aero = PlaneAero();
        if (aero.Exists() && aero.speed != 0f)
        {
            // The timer restarts from 0 instead of keeping the excess over 3 s, so a point takes 3
            // s plus whatever part of a frame ran over.
            if (scoreadd > 3f)
            {
                var score = ScoreManager.instance;
                if (score.Exists()) score.currentScore += 1;
                scoreadd = 0f;
            }
            return;
        }
        scoreadd = 0f;
    }

    /// <summary>The aircraft behaviour of <see cref="Plane"/>, looked up once per aircraft.</summary>
    private AeroPlane? PlaneAero()
    {
        var plane = Plane;
        if (!plane.Exists()) return null;
        // Compares references, so a new aircraft triggers one fresh lookup. A missing component is
        // remembered as null too, and is not searched for again on the same aircraft.
        if (!ReferenceEquals(plane, _planeOfAero))
        {
            _planeOfAero = plane;
            _planeAero = plane!.GetComponent<AeroPlane>();
        }
        return _planeAero;
    }

    // ---- alert blink -------------------------------------------------------------------------

    private void p()
    {
        // Lights the image and books its own switch-off; cancelling "p" breaks the chain because
        // poff is what books the next one.
        SetEnabled(AlertImage, true);
        Invoke("poff", 0.2f);
    }

    private void poff()
    {
        SetEnabled(AlertImage, false);
        Invoke("p", 0.4f);
    }

    // ---- threat schedule ---------------------------------------------------------------------

    public void MainMenuToGame()
    {
        InvokeRepeating("LaunchMissle", 0.2f, 5f);
        InvokeRepeating("SpawHelicopter", 2f, 4f);
        Invoke("SpawHelicopterfollow", 2f);
        InvokeRepeating("LaunchMisslefast", 5f, 4f);
        InvokeRepeating("Miss11", 20f, 6f);
        InvokeRepeating("Miss33", 30f, 8f);
    }

    public void Stop_Invoke()
    {
        for (var i = 0; i < ThreatSchedule.Length; i++) CancelInvoke(ThreatSchedule[i]);
    }

    /// <summary>
    /// Starts 95 behind the aircraft but with this object's rotation, unlike the fast missile,
    /// which takes the aircraft's. Without an aircraft the repeating call simply does nothing.
    /// </summary>
    private void LaunchMissle()
    {
        if (!Plane.Exists()) return;
        var t = Plane!.Transform;
        Clone(missle, t.Position - 95f * t.Forward, Transform.Rotation);
    }

    private void LaunchMisslefast()
    {
        if (!Plane.Exists()) return;
        var t = Plane!.Transform;
        Clone(misslefaster, t.Position - 180f * t.Forward, t.Rotation);
    }

    private void Miss11()
    {
        if (!Plane.Exists()) return;
        Log.Info("Invoke Missile1");
        Salvo(third: false);
    }

    private void Miss33()
    {
        if (!Plane.Exists()) return;
        Log.Info("Invoke Missile2");
        Salvo(third: true);
    }

    /// <summary>Flanking fast missiles 180 behind the aircraft: one just right, one 15 right, and a third 15 left.</summary>
    private void Salvo(bool third)
    {
        var t = Plane!.Transform;
        var pos = t.Position;
        var f = t.Forward;
        var r = t.Right;
        var q = t.Rotation;
        Clone(miss11, pos + r - 180f * f, q);
        Clone(miss22, pos + 15f * r - 180f * f, q);
        if (third) Clone(miss33, pos - 15f * r - 180f * f, q);
    }

    /// <summary>
    /// Places one helicopter 290 to 310 straight ahead with a fixed world heading, and a second one
    /// ahead and to the right, turned relative to the aircraft.
    /// </summary>
    private void SpawHelicopter()
    {
        if (!Plane.Exists()) return;
        var t = Plane!.Transform;
        var pos = t.Position;
        var f = t.Forward;
        var r = t.Right;
        var q = t.Rotation;
        // The five draws happen in a fixed order and before any template is checked, so a missing
        // template does not shift the random sequence. Reordering them would change every later
        // draw.
        var d = GameRandom.Range(290, 310);
        var s = GameRandom.Range(0.15f, 0.35f);
        var a = GameRandom.Range(700, 800);
        var b = GameRandom.Range(320, 370);
        // An even draw turns the second helicopter by 180 degrees, an odd one by 90.
        helirotation = GameRandom.Range(0, 30) % 2 == 0 ? 180 : 90;

        Clone(HelicopterGreen, HeliHeight(pos + d * f), EulerMath.FromEuler(0f, 180f, 0f));

        // the x and z parts of this object's rotation quaternion go in as degrees, as the scene has always had them
        var own = Transform.Rotation;
        var turn = EulerMath.FromEuler(own.X, helirotation, own.Z);
        // The sideways offset is the product s * a, from 0.15 * 700 = 105 up to about 0.35 * 800 =
        // 280; the forward offset is 320 to 370.
        Clone(Helicopterblack1, HeliHeight(pos + s * a * r + b * f), q * turn);
    }

    /// <summary>Helicopters never appear below 220: those would sit among the buildings.</summary>
    private static Vector3 HeliHeight(Vector3 position)
    {
        // A height of 219 becomes 350, while exactly 220 is kept.
        if (position.Y < 220f) position.Y = 350f;
        return position;
    }

    /// <summary>
    /// An odd draw picks the green template, an even one the black. It appears 250 ahead and 100 to
    /// the right with the aircraft's own rotation, at the height this gives, without passing
    /// through HeliHeight.
    /// </summary>
    public void SpawHelicopterfollow()
    {
        if (!Plane.Exists()) return;
        Log.Info("SpawHelicopterfollow");
        var template = GameRandom.Range(0, 50) % 2 == 1 ? HelicopterGreenfollow : Helicopterblackfollow;
        var t = Plane!.Transform;
        Clone(template, t.Position + 250f * t.Forward + 100f * t.Right, t.Rotation);
    }

    private static void Clone(GameObject? template, Vector3 position, Quaternion rotation)
    {
        if (template.Exists()) Instantiate(template!, position, rotation);
    }

    /// <summary>Every helicopter, then every missile, is removed.</summary>
    public void otheObjectDestroy()
    {
        DestroyTagged("heli");
        DestroyTagged("Missle");
    }

    /// <summary>
    /// Collects first and destroys afterwards, so the search is finished before anything is
    /// removed. The last Clear keeps the buffer from holding on to destroyed objects.
    /// </summary>
    private void DestroyTagged(string tag)
    {
        _tagged.Clear();
        GameObject.Runtime.GetObjectsWithTag(tag, _tagged);
        for (var i = 0; i < _tagged.Count; i++) Destroy(_tagged[i]);
        _tagged.Clear();
    }

    // ---- restarts ----------------------------------------------------------------------------

    /// <summary>The retry button: a new aircraft at a random spawn point with the score at 0.</summary>
    public void ReStart()
    {
        if (joyStickObj.Exists()) joyStickObj.SetActive(true);
        ResetJoystick();
        var score = ScoreManager.instance;
        if (score.Exists()) score.ResetALL();
        ClearAlert();
        RestartSound();
        FarClip();
        Enablebooster();
        DestroyParachute();
        var joystick = joystickposition.instance;
        if (joystick.Exists()) joystick.joystickon();
        // Two delayed steps: at 0.2 s leftovers of the old run are swept, and at 0.22 s the ninja
        // missiles are started again, so those the sweep removed are already gone.
        Invoke("RestartSetting", 0.2f);
        Invoke("RestartingAllNinja", 0.22f);

        // Without a prefab or spawn points, Plane keeps its former value and the steps below work
        // on that.
        if (PlanePrefab.Exists() && SpawnPoints.Length > 0)
        {
            var spawn = SpawnPoints[GameRandom.Range(0, SpawnPoints.Length)];
            Plane = Instantiate(PlanePrefab!, spawn.Position, spawn.Rotation);
            Plane.Name = "AeroPlane";
        }
        lastRoutine = null;
        if (Plane.Exists())
        {
            // Has to follow the assignment of Plane, or the buttons would still call the previous
            // aircraft.
            BindContinuePanel();
            var aero = PlaneAero();
            if (aero.Exists())
            {
                // Both flags are set again here so the once-per-run handling starts afresh, also
                // when Plane was not replaced.
                aero!.IsGameoverOneTime = true;
                aero.IsAdsOneTime = true;
            }
        }
        GlobalAeroPlane = Plane;
        if (score.Exists()) score.UpdateGamePlayScore(0, 0);
        // The camera may still be following the parachute with its yaw held, so it is pointed at
        // the aircraft explicitly.
        Invoke("changeCamView", 0.1f);
        MainMenuToGame();
    }

    /// <summary>The resume after a continue: same aircraft, same score, the bonus saved at the hit.</summary>
    public void ReStartNew()
    {
        var score = ScoreManager.instance;
        if (score.Exists()) score.ResetALL();
        ClearAlert();
        RestartSound();
        FarClip();
        Enablebooster();
        DestroyParachute();
        Invoke("RestartSetting", 0.2f);
        if (score.Exists())
        {
            var shown = score!.gameStateCurrentScoreString;
            // The score to carry over is taken from the displayed text. If that text is missing or
            // not a whole number, currentScore is used as it stands after ResetALL.
            if (!shown.Exists() || !int.TryParse(shown.Value, out var value)) value = score.currentScore;
            score.UpdateGamePlayScore(value, PlayerPrefs.GetInt("tempBonusScore"));
        }
        // The bonus has been handed over; clearing it keeps a later resume from granting it again.
        PlayerPrefs.SetInt("tempBonusScore", 0);
        Invoke("changeCamView", 0.1f);
        MainMenuToGame();
        var aircraft = AeroPlane.instance;
        if (aircraft.Exists()) aircraft.speed = CruiseSpeed;
    }

    /// <summary>
    /// Lowers alertbool as well as the images, since Update would otherwise start the blink again.
    /// A pending poff may still book a "p", which Update then cancels.
    /// </summary>
    private void ClearAlert()
    {
        yesalert = true;
        CancelInvoke("p");
        SetEnabled(AlertImage, false);
        AeroPlane.alertbool = false;
        SetEnabled(AlertImage2, false);
    }

    private static void RestartSound()
    {
        var sound = BGSound.Instance;
        if (!sound.Exists()) return;
        // Volume and Stop act on the sources directly, whatever the sound preference; the play
        // calls around them go through the gate.
        if (sound!.playarea.Exists()) sound.playarea!.Volume = 1f;
        sound.PLAYAREA();
        sound.PLANFLYING();
        if (sound.backgroundsound.Exists()) sound.backgroundsound.Stop();
        sound.BUTTONCLICK();
    }

    /// <summary>The play camera sees the whole city again (the intro used a shorter range).</summary>
    internal static void FarClip()
    {
        var cam = GameObject.Find("Camera");
        if (!cam.Exists()) return;
        var camera = cam!.GetComponent<Camera>();
        if (camera.Exists()) camera.FarClipPlane = 6000f;
    }

    private static void DestroyParachute()
    {
        var chute = GameObject.Find("Parachute");
        if (chute.Exists()) Destroy(chute);
    }

    internal void ResetJoystick()
    {
        if (!joyStickObjScript.Exists()) return;
        var stick = joyStickObjScript!.GetComponent<Joystick>();
        if (stick.Exists()) stick.ResetInput();
    }

    private void RestartSetting()
    {
        var sound = BGSound.Instance;
        if (sound.Exists()) sound.PLANFLYING();
        // DestroyParachute removes one object found by name, while this pass takes every active
        // one. Inactive objects of that name are left alone.
        var objects = GameObject.Runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.Name == "Parachute" && go.ActiveInHierarchy) Destroy(go);
        }
        DestroyTagged("Missle");
        DestroyTagged("heli");
    }

    /// <summary>
    /// Calls Start by hand on the instances that still exist, so those Start methods must stand
    /// being run more than once.
    /// </summary>
    private void RestartingAllNinja()
    {
        if (ninjamissile.instance.Exists()) ninjamissile.instance.Start();
        if (ninjamissile1.instance.Exists()) ninjamissile1.instance.Start();
        if (ninjamissile2.instance.Exists()) ninjamissile2.instance.Start();
        if (ninjamissile3.instance.Exists()) ninjamissile3.instance.Start();
        if (ninjamissile4.instance.Exists()) ninjamissile4.instance.Start();
        if (ninjamissile5.instance.Exists()) ninjamissile5.instance.Start();
        if (ninjamissile6.instance.Exists()) ninjamissile6.instance.Start();
        if (ninjamissile7.instance.Exists()) ninjamissile7.instance.Start();
        if (ninjamissile8.instance.Exists()) ninjamissile8.instance.Start();
        if (ninjamissile9.instance.Exists()) ninjamissile9.instance.Start();
        if (ninjamissile10.instance.Exists()) ninjamissile10.instance.Start();
    }

    /// <summary>
    /// Needs both the named aircraft and the camera follow; ApplyAircraftSet replaces the parachute
    /// distances and the negative turn damping.
    /// </summary>
    private void changeCamView()
    {
        var plane = GameObject.Find("AeroPlane");
        var follow = CamSmoothFollow.instance;
        if (!plane.Exists() || !follow.Exists()) return;
        follow!.target = plane!.Transform;
        follow.ApplyAircraftSet();
    }

    /// <summary>
    /// Comes 3 s after the first spawn. HideObjects decides by itself and acts only when the meter
    /// reads 24 or less.
    /// </summary>
    private void CheckFPS()
    {
        var fps = FPSDisplay.instance;
        if (fps.Exists()) fps.HideObjects();
    }

    private IEnumerator joystrickdelay()
    {
        var cam = joyobjcam;
        if (!cam.Exists()) yield break;
        cam!.Enabled = false;
        yield return Wait.Seconds(0.01f);
        // Checked again because the camera may have been destroyed during the wait.
        if (cam.Exists()) cam.Enabled = true;
    }

    /// <summary>Binds the continue panel's buttons to the current aircraft; the scene's own listeners stay.</summary>
    private void BindContinuePanel()
    {
        var aero = PlaneAero();
        // Old listeners go first, so repeated restarts neither stack calls nor reach a former
        // aircraft. With no aircraft the buttons are left without these listeners.
        if (continueBtn.Exists()) continueBtn.OnClick.RemoveAllListeners();
        if (skipBtn.Exists()) skipBtn.OnClick.RemoveAllListeners();
        if (videoNotBtn.Exists()) videoNotBtn.OnClick.RemoveAllListeners();
        if (!aero.Exists()) return;
        if (continueBtn.Exists()) continueBtn.OnClick.AddListener(aero!.OnRewardAdsClick);
        if (skipBtn.Exists()) skipBtn.OnClick.AddListener(aero!.SkipClick);
        if (videoNotBtn.Exists()) videoNotBtn.OnClick.AddListener(aero!.SkipClick);
    }

    // ---- continue and resume countdowns --------------------------------------------------------

    public void StartCoroutine_RewardAds()
    {
        if (rewardAdsObject.Exists()) rewardAdsObject.SetActive(true);
        lastRoutine = StartCoroutine(rewardAdsInumurator());
    }

    /// <summary>
    /// Ends the ring before it empties, so its automatic SkipClick does not follow.
    /// </summary>
    public void StopCoroutine_RewardAds()
    {
        if (rewardAdsObject.Exists()) rewardAdsObject.SetActive(false);
        StopCoroutine(lastRoutine);
        lastRoutine = null;
    }

    /// <summary>
    /// The draining ring: 1 at the offer, then 0.005 less every 0.05 s after a first 0.1 s, and the skip
    /// when it is empty (the 201st step, 10.15 s after the offer). The steps are kept on the clock
    /// rather than counted in frames, so a frame rate that is not a multiple of 20 does not stretch it.
    /// </summary>
    private IEnumerator rewardAdsInumurator()
    {
        var clock = GameObject.Runtime.Clock;
        var due = clock.ScaledTime + 0.1;
        var fill = 1f;
        SetFill(fill);
        while (clock.ScaledTime < due) yield return null;
        while (true)
        {
            // Advances from the previous due time, not from now, so lateness never adds up: a
            // frame of 0.1 s takes two steps at once.
            due += 0.05;
            while (clock.ScaledTime < due) yield return null;
            // Reads the ring back from the image, so a change made to it elsewhere counts. Without
            // an image the local value drains instead and the offer still ends.
            fill = (roundImage.Exists() ? roundImage.FillAmount : fill) - 0.005f;
            SetFill(fill);
            if (fill <= 0f)
            {
                var aero = PlaneAero();
                // An empty ring acts like a press on the skip button, for the aircraft that is
                // current at that moment.
                if (aero.Exists()) aero.SkipClick();
                yield break;
            }
        }
    }

    private void SetFill(float value)
    {
        if (roundImage.Exists()) roundImage.FillAmount = value;
    }

    public void Start_ChangeMaterialBody() => _resumeRoutine = StartCoroutine(changeMaterialBody());

    /// <summary>Stops a resume countdown that is still running; a run that ended meanwhile is not resumed.</summary>
    public void Stop_ChangeMaterialBody()
    {
        if (_resumeRoutine is null) return;
        StopCoroutine(_resumeRoutine);
        _resumeRoutine = null;
        if (timerParent.Exists()) timerParent.SetActive(false);
    }

    /// <summary>"9" down to "0", one digit a second, then the run resumes.</summary>
    private IEnumerator changeMaterialBody()
    {
        var clock = GameObject.Runtime.Clock;
        var due = clock.ScaledTime;
        if (timerParent.Exists()) timerParent.SetActive(true);
        for (var i = 0; i < CountdownDigits.Length; i++)
        {
            SetTimer(CountdownDigits[i]);
            due += 1.0;
            while (clock.ScaledTime < due) yield return null;
        }
        // No wait follows, so the panel closes and the run resumes in this same step, 9 s after
        // the countdown began.
        SetTimer("0");
        if (timerParent.Exists()) timerParent.SetActive(false);
        // Dropped before the resume, so a later stop does not act on a countdown that has already
        // finished.
        _resumeRoutine = null;
        ReStartNew();
    }

    private void SetTimer(string digit)
    {
        if (timerText.Exists()) timerText.Value = digit;
    }

    // ---- booster -----------------------------------------------------------------------------

    /// <summary>The booster button.</summary>
    public void booststart()
    {
        BoosterDown();
        var sound = BGSound.Instance;
        if (sound.Exists()) sound.BOOST();
    }

    /// <summary>
    /// With the default loadspeed of 20, the timeline from the press is: the gauge drains from 100
    /// to 0 by 5 s, BoosterUp comes at 5 s, filling starts at 7 s, and at 12 s the gauge is full
    /// and the button works again. Changing loadspeed or one of the delays breaks this match.
    /// </summary>
    public void BoosterDown()
    {
        var aircraft = AeroPlane.instance;
        if (Plane.Exists() && aircraft.Exists()) aircraft!.PlanparticleON();
        boostbool = false;
        // Switches the braking in Update off, which would otherwise pull the boost speed down at
        // once.
        boostonoff = false;
        if (aircraft.Exists()) aircraft.speed = BoostSpeed;
        // Blocks a second press, which would book another BoosterUp inside the running cycle.
        SetBoosterInteractable(false);
        Invoke("BoosterUp", 5f);
    }

    public void BoosterUp()
    {
        var aircraft = AeroPlane.instance;
        if (Plane.Exists() && aircraft.Exists()) aircraft!.PlanparticleOFF();
        boostonoff = true;
        Invoke("startfill", 2f);
        Invoke("disableboost", 7f);
    }

    private void startfill() => boostbool = true;

    private void disableboost() => SetBoosterInteractable(true);

    public void Enablebooster() => ShowBooster(true);

    public void Disablebooster() => ShowBooster(false);

    /// <summary>
    /// Visibility sets Enabled, the cooldown sets Interactable. Showing the booster in mid-cooldown
    /// therefore does not make it usable early.
    /// </summary>
    private void ShowBooster(bool shown)
    {
        SetEnabled(boosterimg, shown);
        SetEnabled(Radialbooster, shown);
        SetEnabled(centerbooster, shown);
        // a hidden button must not take clicks either
        var button = BoosterButton();
        if (button.Exists()) button.Enabled = shown;
    }

    private Button? BoosterButton() => boosterimg.Exists() ? boosterimg.GetComponent<Button>() : null;

    private void SetBoosterInteractable(bool value)
    {
        var button = BoosterButton();
        if (button.Exists()) button.Interactable = value;
    }

    private void FillStep()
    {
        // Tested before the step, so the last step may pass 100 slightly; at 30 frames a second
        // each adds about 0.67. The next frame then shows "DONE".
        if (currentAmount < 100f)
        {
            currentAmount += loadspeed * Time.DeltaTime;
            GaugeMoving();
        }
        else GaugeDone();
        GaugeImage();
    }

    /// <summary>
    /// The mirror of FillStep. An empty gauge reads "DONE" as well, until startfill turns the
    /// direction.
    /// </summary>
    private void DrainStep()
    {
        if (currentAmount > 0f)
        {
            currentAmount -= loadspeed * Time.DeltaTime;
            GaugeMoving();
        }
        else GaugeDone();
        GaugeImage();
    }

    private void GaugeMoving()
    {
        // The cast drops the fraction, so 66.9 is shown as 66.
        SetGaugeText(NumberText.Percent((int)currentAmount));
        if (TextLoading.Exists()) TextLoading.GameObject.SetActive(true);
    }

    private void GaugeDone()
    {
        if (TextLoading.Exists()) TextLoading.GameObject.SetActive(false);
        SetGaugeText("DONE");
    }

    private void SetGaugeText(string value)
    {
        if (!TextIndicator.Exists()) return;
        var text = TextIndicator!.GameObject.GetComponent<Text>();
        if (text.Exists()) text.Value = value;
    }

    private void GaugeImage()
    {
        if (!LoadingBar.Exists()) return;
        var image = LoadingBar!.GameObject.GetComponent<Image>();
        // The gauge runs from 0 to 100, the image's fill from 0 to 1.
        if (image.Exists()) image.FillAmount = currentAmount / 100f;
    }

    private static void SetEnabled(Graphic? graphic, bool value)
    {
        if (graphic.Exists()) graphic.Enabled = value;
    }
}
