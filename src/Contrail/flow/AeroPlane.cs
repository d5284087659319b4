using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The player's aircraft: flies forward on its own and is steered with the on-screen joystick, keeps
/// between the height limits, banks its model, answers alert zones with the water missile, and turns
/// a hit into the one continue offer of this aircraft or into the game over.
/// </summary>
public class AeroPlane : Behaviour
{
    private const float Ceiling = 400f;
    private const float Floor = 220f;

    public static AeroPlane? instance;

    public GameObject? parachute;
    public GameObject? explosion;
    public GameObject? shipModel;
    public float speed = 230f;
    public GameObject[] planparticle = Array.Empty<GameObject>();
    public GameObject? JoyObject;
    public GameObject? misslewater;
    public bool stop = true;
    public static bool stopinvoke;
    public int staycount;
    public static bool alertbool;
    public bool followornot;
    public bool IsWaterMissile = true;
    public bool IsGameoverOneTime = true;
    public int tempBonusScore;
    public bool IsRewarded = true;
    public int overcount;
    public bool IsAdsOneTime = true;

    // The continue offer is showing and has not been answered yet; and the game over has run. Together
    // they make every later contact, click or ad callback for this aircraft a no-op, whatever the
    // scene does with the continue panel.
    private bool _offerPending;
    private bool _gameOverDone;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        speed = 230f;
        Invoke("wait", 0f);
        Invoke("CheckFPS", 5f);
        SetFlames(false);
        staycount = 0;
    }

    private void wait() => JoyObject = GameObject.FindWithTag("stik");

    private void CheckFPS()
    {
        var fps = FPSDisplay.instance;
        if (fps.Exists()) fps.HideObjects();
    }

    protected override void Update()
    {
        if (!cameramanager.gamemainstart || !JoyObject.Exists()) return;
        // while time is stopped (pause, a prompt, a video) the aircraft holds still: the turns are per
        // frame, not per second, and would otherwise steer it in place
        if (Time.DeltaTime <= 0f) return;
        Fly(Time.DeltaTime);
    }

    private Vector2 Stick()
    {
        var j = JoyObject!.Transform.LocalPosition;
        return new Vector2(j.X, j.Y);
    }

    private void Fly(float dt)
    {
        var t = Transform;
        var j = Stick();
        followornot = j.X > 0.75f || j.X < -0.75f;

        var pos = t.Position;
        if (pos.Y > Ceiling)
        {
            pos.Y -= 100f * dt;
            t.Position = pos;
        }
        if (pos.Y < Floor)
        {
            pos.Y = Floor;
            t.Position = pos;
        }

        t.Translate(0f, 0f, speed * dt, Space.Self);

        j = Stick();
        if (j.Y >= 0.7f || j.Y <= -0.7f)
        {
            // per frame, not per second: the run is capped at 30 frames per second
            t.Rotate(3f * j.Y, 0f, 0f, Space.Self);
        }
        else
        {
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(Level(e.X, dt), e.Y, Level(e.Z, dt));
        }

        j = Stick();
        if (j.X >= 0.4f || j.X <= -0.4f) t.Rotate(0f, 6f * j.X, 0f, Space.Self);

        Bank(Stick().X, dt);
    }

    /// <summary>Self-levelling of one angle: eased toward 0 from either side and snapped once within 10°.</summary>
    internal static float Level(float angle, float dt)
    {
        var result = angle >= 180f ? angle + 200f * dt : angle - 200f * dt;
        return result > 10f && result < 350f ? result : 0f;
    }

    private void Bank(float x, float dt)
    {
        if (!shipModel.Exists()) return;
        var model = shipModel!.Transform;
        var z = model.LocalEulerAngles.Z;
        if (x >= 0.4f)
        {
            if (z >= 270f || z <= 100f) model.Rotate(0f, 0f, -100f * dt, Space.Self);
        }
        else if (x <= -0.4f)
        {
            if (z <= 70f || z >= 200f) model.Rotate(0f, 0f, 100f * dt, Space.Self);
        }
        else if (z < 180f) model.Rotate(0f, 0f, -130f * dt, Space.Self);
        else if (z < 355f) model.Rotate(0f, 0f, 130f * dt, Space.Self);
    }

    public void PlanparticleON() => SetFlames(true);

    public void PlanparticleOFF() => SetFlames(false);

    private void SetFlames(bool on)
    {
        for (var i = 0; i < planparticle.Length; i++)
        {
            if (planparticle[i].Exists()) planparticle[i].SetActive(on);
        }
    }

    // ---- contacts ----------------------------------------------------------------------------

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("ALERT") || !IsWaterMissile) return;
        staycount += 1;
        if (staycount == 20)
        {
            var sound = BGSound.Instance;
            if (sound.Exists()) sound.ALERT();
            alertbool = true;
        }
        if (staycount == 500)
        {
            staycount = 0;
            LaunchMisslewater();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("ALERT")) return;
        var sound = BGSound.Instance;
        if (sound.Exists() && sound.alert.Exists()) sound.alert!.Stop();
        alertbool = false;
        staycount = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var touched = other.GameObject;
        if (touched.CompareTag("END") || touched.CompareTag("ALERT")) return;
        Hit(touched);
    }

    private void Hit(GameObject touched)
    {
        var run = GamePlay.instance;
        var panel = run.Exists() ? run.rewardAdsObject : null;
        var panelShown = panel.Exists() && panel.ActiveSelf;
        if (panelShown || _offerPending || _gameOverDone) return;
        if (IsRewarded) ContinueOffer(touched, run);
        else if (IsGameoverOneTime)
        {
            IsGameoverOneTime = false;
            DestroyUnlessScenery(touched);
            UserGameOver();
        }
    }

    // A crash ends only the threat or vehicle that was hit. Towers, cliffs and the map's edge stay: they
    // are the city every later aircraft flies in, and without the edge an aircraft could fly off the map.
    private static void DestroyUnlessScenery(GameObject touched)
    {
        if (!touched.IsStatic) Destroy(touched);
    }

    private void ContinueOffer(GameObject touched, GamePlay? run)
    {
        _offerPending = true;
        tempBonusScore = ScoreManager.bonusScore;
        PlayerPrefs.SetInt("tempBonusScore", tempBonusScore);
        IsRewarded = false;
        DestroyUnlessScenery(touched);
        IsWaterMissile = false;
        if (run.Exists())
        {
            run!.otheObjectDestroy();
            run.ResetJoystick();
            if (run.joyStickObj.Exists()) run.joyStickObj.SetActive(false);
            if (run.rewardAdsObject.Exists()) run.rewardAdsObject.SetActive(true);
            run.Stop_Invoke();
            run.StartCoroutine_RewardAds();
        }
        speed = 0f;
    }

    private void LaunchMisslewater()
    {
        if (!stop || !misslewater.Exists()) return;
        var t = Transform;
        Instantiate(misslewater!, t.Position - 180f * t.Forward, t.Rotation);
        stop = false;
        Invoke("againstart", 3f);
    }

    private void againstart() => stop = true;

    private void OnHandleWaterMissile() => IsWaterMissile = true;

    // ---- continue, skip, game over -----------------------------------------------------------

    /// <summary>The continue button: asks for a rewarded video.</summary>
    public void OnRewardAdsClick()
    {
        var ads = GoogleMobileAdsDemoScript.Instance;
        if (ads.Exists())
        {
            ads!.Show_R();
            return;
        }
        // no ad behaviour in this build: say the video is not available, so the panel still leads on
        var run = GamePlay.instance;
        if (run.Exists() && run.videoNotBtn.Exists()) ShowWithParents(run.videoNotBtn!.GameObject);
    }

    private static void ShowWithParents(GameObject go)
    {
        for (var t = go.Transform; t is not null && !t.GameObject.ActiveInHierarchy; t = t.Parent)
        {
            t.GameObject.SetActive(true);
        }
    }

    /// <summary>A rewarded video was watched to its reward: the resume countdown starts.</summary>
    public void ContinueClick()
    {
        // a second reward, or one that comes after the run already ended, must not resume twice
        if (IsDestroyed || !_offerPending || _gameOverDone) return;
        _offerPending = false;
        Time.TimeScale = 1f;
        alertbool = false;
        staycount = 0;
        Invoke("OnHandleWaterMissile", 10f);
        ScoreManager.bonusScore = tempBonusScore;
        var run = GamePlay.instance;
        if (!run.Exists()) return;
        if (run!.joyStickObj.Exists()) run.joyStickObj!.SetActive(true);
        run.ResetJoystick();
        if (run.rewardAdsObject.Exists()) run.rewardAdsObject.SetActive(false);
        run.StopCoroutine_RewardAds();
        run.Start_ChangeMaterialBody();
    }

    /// <summary>The skip button, the not-available notice, the empty ring or a video closed early.</summary>
    public void SkipClick()
    {
        if (IsDestroyed || _gameOverDone) return;
        _offerPending = false;
        ScoreManager.bonusScore = tempBonusScore;
        var run = GamePlay.instance;
        if (run.Exists()) run.StopCoroutine_RewardAds();
        UserGameOver();
    }

    public void UserGameOver()
    {
        if (IsDestroyed || _gameOverDone) return;
        _gameOverDone = true;
        _offerPending = false;
        IsGameoverOneTime = false;

        Time.TimeScale = 1f;
        alertbool = false;
        staycount = 0;
        Invoke("OnHandleWaterMissile", 3f);
        IsWaterMissile = false;
        var run = GamePlay.instance;
        if (run.Exists())
        {
            // a hit during the resume countdown ends the run; the countdown must not resume it afterwards
            run!.Stop_ChangeMaterialBody();
            run.otheObjectDestroy();
            run.ResetJoystick();
            if (run.joyStickObj.Exists()) run.joyStickObj.SetActive(false);
            if (run.AlertImage.Exists()) run.AlertImage.Enabled = false;
            run.CancelInvoke("p");
        }
        GamePlay.FarClip();
        if (run.Exists()) run.BoosterUp();
        stopinvoke = true;

        var t = Transform;
        if (explosion.Exists()) Instantiate(explosion!, t.Position, t.Rotation);
        var self = GameObject.Find("AeroPlane");
        if (self.Exists()) Destroy(self, 0.2f);
        if (parachute.Exists())
        {
            var chute = Instantiate(parachute!, t.Position, parachute!.Transform.Rotation);
            chute.Name = "Parachute";
            GamePlay.sParachute = chute;
        }

        var sound = BGSound.Instance;
        if (sound.Exists())
        {
            sound!.PLANEEXPLOD();
            if (sound.planflying.Exists()) sound.planflying.Stop();
            if (sound.playarea.Exists()) sound.playarea.Volume = 0.2f;
            if (sound.alert.Exists()) sound.alert.Stop();
        }

        var score = ScoreManager.instance;
        if (score.Exists()) score.GameOverScoreUpdate();
        if (run.Exists())
        {
            run!.Disablebooster();
            run.otheObjectDestroy();
        }
        ShowGameoverInter();
    }

    /// <summary>Counts game overs in "ADSCountVorlund" and shows an interstitial at every adsCount-th one.</summary>
    private void ShowGameoverInter()
    {
        if (!IsAdsOneTime) return;
        IsAdsOneTime = false;
        overcount = PlayerPrefs.GetInt("ADSCountVorlund");
        var ads = GoogleMobileAdsDemoScript.Instance;
        if (ads.Exists()) ads.ShowBanner();
        overcount += 1;
        PlayerPrefs.SetInt("ADSCountVorlund", overcount);
        var period = ads.Exists() ? ads.adsCount : 0;
        Log.Info($"Game overs since the last interstitial: {overcount}, one is due at {period} (ad behaviour {(ads.Exists() ? "present" : "absent")})");
        if (ads.Exists() && overcount >= ads.adsCount)
        {
            ads.Show_I();
            overcount = 0;
            PlayerPrefs.SetInt("ADSCountVorlund", 0);
        }
    }
}
