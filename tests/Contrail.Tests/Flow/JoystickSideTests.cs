/*
 * Checks how the joystick is placed on the left or right side, how that choice is stored under
 * "joyposition", and how the settings panel opens and closes around it. Build wires a
 * joystickposition to a small interface of joystick, booster, settings panel and menus, and the
 * tests call its handlers directly instead of clicking. Much of the behaviour is delayed, so the
 * tests step the host to just before and just after each deadline. The side is applied about half
 * a second after start, and tests that are about later actions first run past that moment.
 */
using Contrail.Engine;

namespace Contrail.Tests.Flow;

public class JoystickSideTests
{
    /// <summary>
    /// These are compared by reference. Build puts Chosen at index 0 of joybuttontex and Other at
    /// index 1, so the tests can see which of the two side pictures is marked as selected.
    /// </summary>
    private static readonly Texture2D Chosen = new(1, 1) { Name = "chosen" };
    private static readonly Texture2D Other = new(1, 1) { Name = "other" };

    private sealed class Rig
    {
        public joystickposition Side = null!;
        public Joystick Stick = null!;
        public GameObject MainJoystick = null!;
        public Image[] Bases = null!;
        public Button Close = null!;
        public GameObject MainMenu = null!;
        public GameObject GameOver = null!;
        public BGSound Board = null!;
    }

    private static Rig Build(IntroWorld world) => world.Build(() =>
    {
        var r = new Rig { Board = IntroWorld.SoundBoard() };
        var canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        r.MainJoystick = GameObject.CreateUi("Joystick", canvas.Transform);
        var joyGo = GameObject.CreateUi("JoystickInput", r.MainJoystick.Transform);
        ((RectTransform)joyGo.Transform).AnchoredPosition = new Vector2(-180f, 180f);
        r.Stick = joyGo.AddComponent<Joystick>();
        var stick = new GameObject("Stick", joyGo.Transform) { Tag = "stik" };
        r.Stick.Stick = stick;
        r.Bases = new[] { GameObject.CreateUi("Base", joyGo.Transform).AddComponent<Image>(), GameObject.CreateUi("Knob", joyGo.Transform).AddComponent<Image>() };
        var booster = GameObject.CreateUi("Booster", canvas.Transform).AddComponent<Image>();
        var settings = GameObject.CreateUi("SettingsPanel", canvas.Transform);
        var settingsCanvas = settings.AddComponent<Canvas>();
        r.Close = GameObject.CreateUi("SettingsClose", settings.Transform).AddComponent<Button>();
        r.MainMenu = GameObject.CreateUi("MainMenu", canvas.Transform);
        r.GameOver = GameObject.CreateUi("GameOverMenu", canvas.Transform);
        // The game over panel starts hidden, as the main menu is the one showing. The panel test
        // sets both itself.
        r.GameOver.SetActive(false);
        var menus = new GameObject("MenuStateManager").AddComponent<MenuStateManager>();
        menus.MainMenu = r.MainMenu;
        menus.GameOverMenu = r.GameOver;
        // joystickposition gets no reference to the two menu panels in this rig; they are held by
        // this shared instance.
        MenuStateManager.instance = menus;

        r.Side = new GameObject("JoystickPosition").AddComponent<joystickposition>();
        r.Side.settingcanvas = settingsCanvas;
        r.Side.joyrawright = GameObject.CreateUi("JoystickRight", settings.Transform).AddComponent<RawImage>();
        r.Side.joyrawleft = GameObject.CreateUi("JoystickLeft", settings.Transform).AddComponent<RawImage>();
        r.Side.joystickk = joyGo;
        r.Side.mainjoystick = r.MainJoystick;
        r.Side.booster = booster;
        r.Side.stickbase = new[] { r.Bases[0].GameObject, r.Bases[1].GameObject };
        r.Side.joybuttontex = new[] { Chosen, Other };
        r.Side.closebtn = r.Close;
        return r;
    });

    /// <summary>
    /// The booster button moves with the joystick side, and its pivot is where that shows: x is
    /// -0.5 for the right side and -8 for the left.
    /// </summary>
    private static Vector2 BoosterPivot(Rig r) => ((RectTransform)r.Side.booster!.Transform).Pivot;

    [Fact]
    public void First_launch_applies_the_right_side_after_half_a_second_and_stores_it()
    {
        var world = new IntroWorld();
        var r = Build(world);
        world.Host.RunSeconds(0.4f);
        // HasKey is needed beside GetInt, since a stored 0 for the right side could not be told
        // from a missing key by its value alone.
        Assert.False(PlayerPrefs.HasKey("joyposition"));
        Assert.False(r.Side.settingcanvas!.Enabled);
        Assert.All(r.Bases, b => Assert.False(b.Enabled));

        world.Host.RunSeconds(0.2f);
        Assert.True(PlayerPrefs.HasKey("joyposition"));
        Assert.Equal(0, PlayerPrefs.GetInt("joyposition"));
        Assert.Equal(JoystickAnchor.BottomRight, r.Stick.Anchor);
        Assert.Equal(new Vector2(1f, 0f), ((RectTransform)r.Stick.Transform).AnchorMin);
        Assert.Equal(new Vector2(-0.5f, -0.85f), BoosterPivot(r));
        Assert.Same(Chosen, r.Side.joyrawright!.Texture);
        Assert.Same(Other, r.Side.joyrawleft!.Texture);
        // The choice made at start-up plays the click sound once, although nobody has pressed a
        // button.
        Assert.Equal(1, r.Board.buttonclick!.PlayCount);
        // the joystick disappears for 0.4 s while it moves
        Assert.False(r.MainJoystick.ActiveSelf);
        // The side was applied at about 0.5 s and the joystick stays away until about 0.9 s. The
        // clock now stands at about 1.05 s, past the end of that gap.
        world.Host.RunSeconds(0.45f);
        Assert.True(r.MainJoystick.ActiveSelf);
    }

    [Fact]
    public void Left_chosen_then_the_application_restarted_starts_bottom_left()
    {
        var dir = Directory.CreateTempSubdirectory("contrail-intro-").FullName;
        try
        {
            var first = new IntroWorld(new PreferenceStore(dir));
            var r = Build(first);
            // Lets the start-up choice of the right side happen first, so that the left side
            // chosen below is the last value stored.
            first.Host.RunSeconds(1f);
            r.Side.settingclick();
            r.Side.JoystickLeft();
            // Writes the choice to the directory, which is all that the second world shares with
            // the first.
            PlayerPrefs.Save();

            // A new IntroWorld resets the statics and opens a new store on the same directory,
            // which is how the restart is played.
            var second = new IntroWorld(new PreferenceStore(dir));
            r = Build(second);
            second.Host.RunSeconds(0.6f);

            Assert.Equal(1, PlayerPrefs.GetInt("joyposition"));
            Assert.Equal(JoystickAnchor.BottomLeft, r.Stick.Anchor);
            var rect = (RectTransform)r.Stick.Transform;
            Assert.Equal(Vector2.Zero, rect.AnchorMin);
            // The joystick was built at (-180, 180). On the left side x changes its sign, which
            // keeps the same distance from the other edge.
            Assert.Equal(new Vector2(180f, 180f), rect.AnchoredPosition);
            Assert.Equal(new Vector2(-8f, -0.85f), BoosterPivot(r));
            Assert.Same(Other, r.Side.joyrawright!.Texture);
            Assert.Same(Chosen, r.Side.joyrawleft!.Texture);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The stored number is not checked when it is written, so values such as 7 or -1 have to fall
    /// back to the right side as 0 does.
    /// </summary>
    [Theory]
    [InlineData(1, JoystickAnchor.BottomLeft)]
    [InlineData(0, JoystickAnchor.BottomRight)]
    [InlineData(7, JoystickAnchor.BottomRight)]
    [InlineData(-1, JoystickAnchor.BottomRight)]
    public void Only_a_stored_1_means_left(int stored, JoystickAnchor expected)
    {
        var world = new IntroWorld();
        // Must come after the IntroWorld constructor, which resets the statics, and before the
        // start-up choice reads the value.
        PlayerPrefs.SetInt("joyposition", stored);
        var r = Build(world);
        world.Host.RunSeconds(0.6f);
        Assert.Equal(expected, r.Stick.Anchor);
    }

    [Fact]
    public void The_close_button_is_locked_for_a_second_after_a_side_change()
    {
        var world = new IntroWorld();
        var r = Build(world);
        // Goes well past the start-up choice at 0.5 s. A lock of one second set by it would be
        // over at 1.5 s and cannot be mistaken for the one under test.
        world.Host.RunSeconds(2f);
        r.Side.settingclick();
        r.Side.JoystickRight();
        world.Host.Step();
        Assert.False(r.Close.Interactable);
        world.Host.RunSeconds(0.9f);
        Assert.False(r.Close.Interactable);
        world.Host.RunSeconds(0.2f);
        Assert.True(r.Close.Interactable);
    }

    /// <summary>
    /// What changes is Enabled on the images, not the active state of their objects, so the checks
    /// read the component.
    /// </summary>
    [Fact]
    public void Side_change_hides_the_stick_base_until_play_shows_it()
    {
        var world = new IntroWorld();
        var r = Build(world);
        world.Host.RunSeconds(1f);
        r.Side.joystickon();
        Assert.All(r.Bases, b => Assert.True(b.Enabled));
        r.Side.JoystickLeft();
        Assert.All(r.Bases, b => Assert.False(b.Enabled));
    }

    /// <summary>
    /// Opening the settings hides the game over panel in both cases. Closing them shows it again
    /// only if the main menu is inactive, so a player who came from the main menu does not get a
    /// game over panel on top of it.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Closing_the_panel_brings_back_the_game_over_panel_only_away_from_the_main_menu(bool mainMenuShown, bool gameOverAfter)
    {
        var world = new IntroWorld();
        var r = Build(world);
        world.Host.RunSeconds(1f);
        r.MainMenu.SetActive(mainMenuShown);
        r.GameOver.SetActive(!mainMenuShown);

        r.Side.settingclick();
        Assert.True(r.Side.settingcanvas!.Enabled);
        Assert.False(r.GameOver.ActiveSelf);

        r.Side.settingClose();
        Assert.False(r.Side.settingcanvas.Enabled);
        Assert.Equal(gameOverAfter, r.GameOver.ActiveSelf);
    }

    /// <summary>
    /// SetInput tells by its result whether the input was taken. It is refused right after closing
    /// and at 0.9 s, and accepted at 1.1 s, which brackets the one-second pause.
    /// </summary>
    [Fact]
    public void For_a_second_after_closing_the_panel_the_joystick_ignores_touches()
    {
        var world = new IntroWorld();
        var r = Build(world);
        world.Host.RunSeconds(1f);
        r.Side.settingclick();
        r.Side.settingClose();

        Assert.False(r.Stick.SetInput(new Vector2(0.5f, 0f)));
        world.Host.RunSeconds(0.9f);
        Assert.False(r.Stick.SetInput(new Vector2(0.5f, 0f)));
        world.Host.RunSeconds(0.2f);
        Assert.True(r.Stick.SetInput(new Vector2(0.5f, 0f)));
    }
}
