using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class MenuStateManager : Behaviour
{
    public static MenuStateManager? instance;
    public static bool touchstart;
    public static int MenuState;

    public GameObject? MainMenu;
    public GameObject? GameOverMenu;
    public GameObject? GamePlayMenu;

    public void HideMainMenu()
    {
    }

    public void ShowGameMenu()
    {
    }
}
