/*
 * Start hides the panel and the stick-base graphics, then schedules JoystickLeft or JoystickRight
 * half a second later. Both run ChooseSide, which repaints the side buttons, saves the choice,
 * moves the stick and the booster, and hides the stick base again. Code that wants the base
 * visible must therefore call joystickon after that, as IntroSkip does at 0.6 seconds. Other
 * classes come in through the static instance, set in Awake.
 */
using System.Collections;
using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

/// <summary>
/// The settings panel and the joystick side: the choice is stored in "joyposition" (1 left, anything
/// else right) and applied again at every start of the play scene; the booster button takes the
/// other side. Also switches the stick-base sprites, which stay hidden until play begins.
/// </summary>
public class joystickposition : Behaviour
{
    public static joystickposition? instance;

    /// <summary>
    /// A pivot below 0 pushes the image right of its anchored point, in multiples of its own width:
    /// at width 100, unscaled, the left edge sits 50 to the right with -0.5 and 800 with -8.
    /// </summary>
    public static readonly Vector2 BoosterPivotRight = new(-0.5f, -0.85f);
    public static readonly Vector2 BoosterPivotLeft = new(-8f, -0.85f);

    public Canvas? settingcanvas;
    public RawImage? joyrawright;
    public RawImage? joyrawleft;
    public GameObject? joystickk;
    public GameObject? mainjoystick;
    public Image? booster;
    public GameObject[] stickbase = Array.Empty<GameObject>();

    /// <summary>[0] the look of the chosen side's button, [1] the look of the other.</summary>
    public Texture2D?[] joybuttontex = new Texture2D?[2];
    public Button? closebtn;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (settingcanvas) settingcanvas!.Enabled = false;
        joystickoff();
        checkJoyStick();
    }

    public void checkJoyStick()
    {
        // The delayed call is a full ChooseSide, so it also clicks and writes the side back; a
        // stored 7 becomes 0. Methods are found by name, so renaming them breaks the call.
        if (PlayerPrefs.GetInt("joyposition") == 1) Invoke("JoystickLeft", 0.5f);
        else Invoke("JoystickRight", 0.5f);
    }

    public void joystickoff() => SetStickBase(false);

    public void joystickon() => SetStickBase(true);

    public void settingclick()
    {
        if (settingcanvas) settingcanvas!.Enabled = true;
        Click();
        var menus = MenuStateManager.instance;
        if (menus && menus!.GameOverMenu) menus.GameOverMenu!.SetActive(false);
    }

    public void settingClose()
    {
        if (settingcanvas) settingcanvas!.Enabled = false;
        StartCoroutine("camrepeat");
        Click();
        var menus = MenuStateManager.instance;
        // The main menu decides: while it is active the game-over panel stays hidden; otherwise,
        // even with no main menu assigned, the panel comes up.
        if (menus && !(menus!.MainMenu && menus.MainMenu!.ActiveSelf) && menus.GameOverMenu) menus.GameOverMenu!.SetActive(true);
    }

    public void JoystickRight() => ChooseSide(left: false);

    public void JoystickLeft() => ChooseSide(left: true);

    private void ChooseSide(bool left)
    {
        // Locks the close button for a second, longer than the 0.4 seconds waitingjoy keeps
        // mainjoystick off.
        Invoke("ExitPopup", 0f);
        if (joyrawright) joyrawright!.Texture = Look(left ? 1 : 0);
        if (joyrawleft) joyrawleft!.Texture = Look(left ? 0 : 1);
        Click();
        joystickoff();
        PlayerPrefs.SetInt("joyposition", left ? 1 : 0);
        PlaceJoystick(left);
        if (booster && booster!.Transform is RectTransform r) r.Pivot = left ? BoosterPivotLeft : BoosterPivotRight;
        StartCoroutine("waitingjoy");
    }

    private void ExitPopup()
    {
        if (closebtn) closebtn!.Interactable = false;
        Invoke("Exitenable", 1f);
    }

    private void Exitenable()
    {
        if (closebtn) closebtn!.Interactable = true;
    }

    private IEnumerator waitingjoy()
    {
        if (mainjoystick) mainjoystick!.SetActive(false);
        yield return Wait.Seconds(0.4f);
        if (mainjoystick) mainjoystick!.SetActive(true);
    }

    private IEnumerator camrepeat()
    {
        // Kept across the wait, so the stick that was muted is the one that gets its input back.
        var stick = Stick();
        if (stick) stick!.InputEnabled = false;
        yield return Wait.Seconds(1f);
        if (stick) stick!.InputEnabled = true;
    }

    private void PlaceJoystick(bool left)
    {
        var stick = Stick();
        if (!stick) return;
        stick!.Anchor = left ? JoystickAnchor.BottomLeft : JoystickAnchor.BottomRight;
        // the widget keeps its distance from the corner it is anchored to
        if (stick.Transform is RectTransform r)
        {
            r.Anchor(new Vector2(left ? 0f : 1f, 0f));
            var p = r.AnchoredPosition;
            // Abs makes repeats harmless: X of -120 becomes 120 on the left, stays 120 if left is
            // chosen again, and returns to -120 on the right.
            r.AnchoredPosition = new Vector2(left ? MathF.Abs(p.X) : -MathF.Abs(p.X), p.Y);
        }
    }

    private Joystick? Stick() => joystickk ? joystickk!.GetComponent<Joystick>() : null;

    private Texture2D? Look(int index) => joybuttontex is not null && index < joybuttontex.Length ? joybuttontex[index] : null;

    private void SetStickBase(bool on)
    {
        if (stickbase is null) return;
        for (var i = 0; i < stickbase.Length; i++)
        {
            // Empty slots are skipped; only the Graphic is switched, so the objects stay active.
            if (!stickbase[i]) continue;
            var sprite = stickbase[i].GetComponent<Graphic>();
            if (sprite) sprite!.Enabled = on;
        }
    }

    private static void Click()
    {
        if (BGSound.Instance) BGSound.Instance!.BUTTONCLICK();
    }
}
