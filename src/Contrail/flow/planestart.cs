using System.Collections;
using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

/// <summary>
/// The intro plane: stands still until Play, then flies along its right axis until it reaches its
/// trigger box, which starts the intro sequence.
/// </summary>
public class planestart : Behaviour
{
    public static planestart? instance;

    /// <summary>The intro sequence has started; never reset.</summary>
    public static bool startanim;

    public Collider? collideBox;
    public GameObject? plan;
    public GameObject[] planehide = Array.Empty<GameObject>();
    public float speed = 60f;

    // the joystick's routine and its wait made ahead, so the intro's start makes nothing new in play
    private static readonly WaitForSeconds HalfSecond = Wait.Seconds(0.5f);
    private Coroutine? _joystickRoutine;

    protected override void Start()
    {
        instance = this;
        _joystickRoutine = PrepareCoroutine(joyStickCorutain());
        if (plan) plan!.SetActive(false);
        SetAll(planehide, false);
    }

    protected override void Update()
    {
        if (MenuStateManager.touchstart) Transform.Translate(speed * Time.DeltaTime, 0f, 0f, Space.Self);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!collideBox || other != collideBox) return;
        Log.Info("attack");
        if (plan) plan!.SetActive(true);
        // the box is met once (the plane then stops for good); should it be met again, a fresh routine runs
        if (_joystickRoutine is { } prepared)
        {
            _joystickRoutine = null;
            StartCoroutine(prepared);
        }
        else
        {
            StartCoroutine(joyStickCorutain());
        }
        var cams = cameramanager.instance;
        if (cams)
        {
            if (cams!.plancamera) cams.plancamera!.SetActive(false);
            if (cams.animcamera) cams.animcamera!.SetActive(true);
        }
        startanim = true;
        var board = BGSound.Instance;
        if (board && board!.planflying) board.planflying!.Stop();
    }

    private IEnumerator joyStickCorutain()
    {
        var joy = joystickposition.instance ? joystickposition.instance!.mainjoystick : null;
        if (joy) joy!.SetActive(true);
        yield return HalfSecond;
        if (joy) joy!.SetActive(false);
        yield return HalfSecond;
        if (joy) joy!.SetActive(true);
        // the intro plane's part is over for good
        GameObject.SetActive(false);
    }

    internal static void SetAll(GameObject[]? objects, bool active)
    {
        if (objects is null) return;
        for (var i = 0; i < objects.Length; i++)
        {
            if (objects[i]) objects[i].SetActive(active);
        }
    }
}
