using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

/// <summary>
/// The camera switcher: takes the intro from the animated shot to the missile camera and then hands
/// over to play, once per process. Sits on the run controller's object, which it starts.
/// </summary>
public class cameramanager : Behaviour
{
    public static cameramanager? instance;

    /// <summary>Play has begun; turns true once, at the end of the first intro, and stays true.</summary>
    public static bool gamemainstart;

    public GameObject? maincamera;
    public GameObject? animcamera;
    public GameObject? misilecamera;
    public GameObject? plancamera;
    public bool stop = true;
    public GameObject? WaterDisable;
    public GameObject? gamewater;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // plancamera stays as the scene has it: it shows the menu
        SetActive(maincamera, false);
        SetActive(misilecamera, false);
        SetActive(animcamera, false);
        SetActive(gamewater, false);
    }

    protected override void Update()
    {
        if (!missilestart.missilefire || !stop) return;
        Invoke("misilecam", 1f);
        Invoke("maincameraon", 2.3f);
        stop = false;
    }

    public void misilecam()
    {
        if (joystickposition.instance) joystickposition.instance!.joystickon();
        planonlyrun.starts = true;
        SetActive(maincamera, false);
        SetActive(misilecamera, true);
        SetActive(animcamera, false);
        SetActive(plancamera, false);
    }

    /// <summary>The hand-over to play.</summary>
    public void maincameraon()
    {
        SetActive(maincamera, true);
        SetActive(misilecamera, false);
        SetActive(animcamera, false);
        SetActive(plancamera, false);
        missilestart.missilefire = false;
        gamemainstart = true;
        var run = GameObject.GetComponent<GamePlay>();
        if (run) run!.MainMenuToGame();
        var board = BGSound.Instance;
        if (board)
        {
            if (board!.alert) board.alert!.Stop();
            if (board.backgroundsound) board.backgroundsound!.Stop();
            board.PLAYAREA();
            board.PLANFLYING();
        }
        SetActive(WaterDisable, false);
        SetActive(gamewater, true);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go) go!.SetActive(active);
    }
}
