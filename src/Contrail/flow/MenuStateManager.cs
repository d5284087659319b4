using Contrail.Engine;

namespace Contrail;

/// <summary>Switches the three panels: main menu, game menu and game over.</summary>
public class MenuStateManager : Behaviour
{
    public static MenuStateManager? instance;

    public GameObject? MainMenu;
    public GameObject? GameOverMenu;
    public GameObject? GamePlayMenu;
    public static bool touchstart;

    /// <summary>The panel last shown: 0 main menu, 1 game menu, 2 game over.</summary>
    public static int MenuState;

    protected override void Awake() => instance = this;

    protected override void Start() => MenuState = 0;

    /// <summary>The Play button: the game menu comes up and the intro run begins.</summary>
    public void HideMainMenu()
    {
        SetActive(MainMenu, false);
        ShowGameMenu();
        var intro = planestart.instance;
        if (intro.Exists())
        {
            var hidden = intro!.planehide;
            for (var i = 0; i < hidden.Length; i++) SetActive(hidden[i], true);
        }
        var sound = BGSound.Instance;
        if (!sound.Exists()) return;
        if (sound!.backgroundsound.Exists()) sound.backgroundsound!.Volume = 0.12f;
        if (sound.playarea.Exists()) sound.playarea.Stop();
        sound.PLANFLYING();
        sound.BUTTONCLICK();
    }

    public void ShowGameMenu()
    {
        touchstart = true;
        SetActive(GamePlayMenu, true);
        MenuState = 1;
    }

    public void HideGameMenu() => SetActive(GamePlayMenu, false);

    public void ShowMainMenu()
    {
        SetActive(MainMenu, true);
        MenuState = 0;
    }

    public void HideGameOver()
    {
        SetActive(GameOverMenu, false);
        ShowGameMenu();
    }

    /// <summary>Reached by the parachute's "ShowGameOver" message.</summary>
    public void ShowGameOver()
    {
        MenuState = 2;
        SetActive(GameOverMenu, true);
        HideGameMenu();
    }

    private static void SetActive(GameObject? panel, bool value)
    {
        if (panel.Exists()) panel.SetActive(value);
    }
}
