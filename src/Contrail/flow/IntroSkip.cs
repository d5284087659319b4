using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Starts play straight away, without the menu and the intro (the host's --skip-intro): on the first
/// frame, once every behaviour has set itself up, it does what the camera switcher's hand-over does.
/// </summary>
public class IntroSkip : Behaviour
{
    public GameObject? mainMenu;

    protected override void Update()
    {
        Enabled = false;
        if (mainMenu) mainMenu!.SetActive(false);
        var menus = MenuStateManager.instance;
        if (menus) menus!.ShowGameMenu();
        var plane = planestart.instance;
        if (plane) plane!.GameObject.SetActive(false);
        // the stored joystick side is applied half a second after start and hides the stick while it
        // moves it; show the stick once that has happened, as the intro's hand-over would much later
        Invoke(nameof(ShowJoystick), 0.6f);
        var cams = cameramanager.instance;
        if (!cams) return;
        // the intro missile never flies, so the switcher must not wait for it any more
        cams!.stop = false;
        cams.maincameraon();
    }

    private void ShowJoystick()
    {
        if (joystickposition.instance) joystickposition.instance!.joystickon();
    }
}
