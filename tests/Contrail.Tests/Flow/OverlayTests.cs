/*
 * Checks three overlays drawn on top of the game: the frame rate meter with its slow device check,
 * the pause overlay and the scene switcher. The meter tests drive the runtime frame by frame at a
 * chosen rate, while the others step the headless host. The pause tests raise
 * Application.PauseRequested or call the overlay's handlers and then look at Time.TimeScale. The
 * switcher test replaces the immediate interface with a double that records what is drawn and
 * returns a chosen cell.
 */
using Contrail.Engine;

namespace Contrail.Tests.Flow;

public class OverlayTests
{
    private sealed class Meter
    {
        public FPSDisplay Fps = null!;
        public GameObject[] Scenery = null!;
    }

    /// <summary>
    /// With scenery at 0 the meter gets an empty array rather than null.
    /// </summary>
    private static Meter BuildMeter(IntroWorld world, int scenery = 2) => world.Build(() =>
    {
        var m = new Meter();
        m.Fps = new GameObject("FPS").AddComponent<FPSDisplay>();
        m.Fps.FPS = GameObject.CreateUi("FPSText").AddComponent<Text>();
        m.Fps.FPS2 = GameObject.CreateUi("FPSText2").AddComponent<Text>();
        m.Scenery = new GameObject[scenery];
        for (var i = 0; i < scenery; i++) m.Scenery[i] = new GameObject("Scenery" + i);
        m.Fps.hideobj = m.Scenery;
        return m;
    });

    /// <summary>
    /// Calls Runtime.Frame directly because the rate has to be chosen by the test. The seconds are
    /// those of the host: at a time scale of 0 the same number of frames still runs. The frame
    /// count is cut to a whole number, so 3 s at 24 frames per second gives 72 frames.
    /// </summary>
    private static void RunAt(IntroWorld world, float fps, float seconds)
    {
        var frames = (int)(seconds * fps);
        for (var i = 0; i < frames; i++) world.Runtime.Frame(1f / fps);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(60f, false)]
    [InlineData(25f, false)]
    [InlineData(24f, true)]
    [InlineData(15f, true)]
    public void The_slow_device_check_hides_scenery_at_24_frames_per_second_or_less(float fps, bool slow)
    {
        var world = new IntroWorld();
        var m = BuildMeter(world);
        RunAt(world, fps, 3f);

        FPSDisplay.instance!.HideObjects();

        Assert.Equal(slow, FPSDisplay.lowfps);
        Assert.All(m.Scenery, s => Assert.Equal(!slow, s.ActiveSelf));
        // The figure may be one below the true rate, because the inverse of a rounded frame time
        // can fall just under the whole number and is then cut.
        Assert.InRange(m.Fps.fpscount, (int)fps - 1, (int)fps);
    }

    /// <summary>The window draws at its own rate over the game's 30 steps a second: the meter reads the pictures.</summary>
    [Theory]
    [InlineData(60f, false)]
    [InlineData(144f, false)]
    [InlineData(15f, true)]
    public void Over_fixed_steps_the_meter_reads_the_drawn_frames(float drawnFps, bool slow)
    {
        var world = new IntroWorld();
        var m = BuildMeter(world);
        // Sets the time between drawn pictures apart from the game step, which RunAt keeps at 1/30
        // s. A meter that read the game step would show about 30 in all three cases; the expected
        // figures follow the drawn rate instead.
        world.Runtime.Clock.HostFrameTime = 1f / drawnFps;
        RunAt(world, 30f, 3f);

        FPSDisplay.instance!.HideObjects();

        Assert.Equal(slow, FPSDisplay.lowfps);
        Assert.InRange(m.Fps.fpscount, (int)drawnFps - 1, (int)drawnFps);
    }

    /// <summary>
    /// A rate of 20 raises the flag. The later 30 would count as fast on a new meter, yet it does
    /// not clear the flag again.
    /// </summary>
    [Fact]
    public void A_slow_reading_is_one_way_and_an_empty_list_only_raises_the_flag()
    {
        var world = new IntroWorld();
        var m = BuildMeter(world, scenery: 0);
        RunAt(world, 20f, 3f);
        m.Fps.HideObjects();
        Assert.True(FPSDisplay.lowfps);

        RunAt(world, 30f, 3f);
        m.Fps.HideObjects();
        Assert.True(FPSDisplay.lowfps);
    }

    /// <summary>
    /// The text is written before the new figure is worked out. The figure read here before the
    /// extra frame is therefore the one that the texts must show after it.
    /// </summary>
    [Fact]
    public void Both_texts_show_the_previous_frames_figure()
    {
        var world = new IntroWorld();
        var m = BuildMeter(world);
        RunAt(world, 30f, 5f);
        var figure = m.Fps.fpscount;
        world.Runtime.Frame(1f / 30f);
        Assert.Equal("FPS: " + figure, m.Fps.FPS!.Value);
        Assert.Equal(m.Fps.FPS.Value, m.Fps.FPS2!.Value);
        Assert.InRange(figure, 29, 30);
    }

    /// <summary>
    /// A smoothed time of 0 has no inverse, so the previous 30 is kept. The inverse of 1e-45 is too
    /// large for an int and is capped at int.MaxValue. As a float, 1/30 is slightly too large, so
    /// its inverse lies just under 30 and is cut to 29.
    /// </summary>
    [Theory]
    [InlineData(0f, 30, 30)]
    [InlineData(1e-45f, 30, int.MaxValue)]
    [InlineData(1f / 30f, 0, 29)]
    [InlineData(0.05f, 0, 20)]
    public void The_figure_never_wraps_to_a_negative_number(float smoothed, int previous, int expected)
    {
        Assert.Equal(expected, FPSDisplay.Figure(smoothed, previous));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(5f)]
    [InlineData(60f)]
    public void While_time_is_stopped_the_meter_keeps_its_last_figure(float stoppedSeconds)
    {
        var world = new IntroWorld();
        var m = BuildMeter(world);
        RunAt(world, 30f, 3f);
        var shown = m.Fps.FPS!.Value;
        var figure = m.Fps.fpscount;
        // Frames go on being run below, but with no game time passing. The meter must not take
        // them into its figure, whether there are 3 of them or 1800.
        Time.TimeScale = 0f;
        RunAt(world, 30f, stoppedSeconds);
        Assert.Equal(shown, m.Fps.FPS.Value);
        Assert.Equal(shown, m.Fps.FPS2!.Value);
        Assert.Equal(figure, m.Fps.fpscount);
    }

    [Fact]
    public void A_minute_of_stopped_time_does_not_make_the_machine_look_slow()
    {
        var world = new IntroWorld();
        var m = BuildMeter(world);
        RunAt(world, 30f, 2f);
        Time.TimeScale = 0f;
        // long enough for the smoothed frame time to decay to nothing
        RunAt(world, 30f, 60f);
        // A minus sign in the text would mean that the figure had overflowed to a negative number,
        // which would also pass for a slow machine.
        Assert.DoesNotContain("-", m.Fps.FPS!.Value);
        Assert.True(m.Fps.fpscount > FPSDisplay.SlowFps);
        m.Fps.HideObjects();
        Assert.False(FPSDisplay.lowfps);
    }

    private sealed class Pause
    {
        public calling Overlay = null!;
        public Button PauseButton = null!;
        public GameObject Offer = null!;
    }

    /// <summary>
    /// The overlay has a canvas of its own beside the game's canvas, which holds the pause button
    /// and the offer. The offer starts hidden, as an active modal panel would keep the overlay from
    /// opening.
    /// </summary>
    private static Pause BuildPause(IntroWorld world) => world.Build(() =>
    {
        var p = new Pause();
        var canvas = GameObject.CreateUi("PauseCanvas");
        var game = GameObject.CreateUi("Canvas");
        game.AddComponent<Canvas>();
        p.PauseButton = GameObject.CreateUi("Pause", game.Transform).AddComponent<Button>();
        // a modal offer over the game, as the continue offer is
        p.Offer = GameObject.CreateUi("ContinuePanel", game.Transform);
        p.Offer.AddComponent<ModalPanel>();
        p.Offer.SetActive(false);
        p.Overlay = new GameObject("Pause").AddComponent<calling>();
        p.Overlay.Pause_canvas = canvas.AddComponent<Canvas>();
        p.Overlay.pauseButton = p.PauseButton;
        return p;
    });

    [Fact]
    public void Escape_opens_the_overlay_and_stops_time_and_resume_starts_it_again()
    {
        var world = new IntroWorld();
        var p = BuildPause(world);
        world.Host.Step();
        // Build leaves this canvas enabled, so the overlay has to close itself while starting up.
        Assert.False(p.Overlay.Pause_canvas!.Enabled);

        Application.PauseRequested = true;
        world.Host.Step();
        // The request is a flag that the overlay takes back once it has handled it. Left standing,
        // it would ask for a pause again in the next frame.
        Assert.False(Application.PauseRequested);
        Assert.True(p.Overlay.Pause_canvas.Enabled);
        Assert.Equal(0f, Time.TimeScale);
        // One second of host frames must leave the game clock exactly where it was, hence the
        // comparison without a tolerance.
        var frozen = world.Now;
        world.Host.RunSeconds(1f);
        Assert.Equal(frozen, world.Now);

        p.Overlay.Resume_Click();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(p.Overlay.Pause_canvas.Enabled);
    }

    [Fact]
    public void The_keys_do_nothing_while_the_pause_button_is_not_on_screen_and_nothing_pauses_over_another_stop()
    {
        var world = new IntroWorld();
        var p = BuildPause(world);
        world.Host.Step();
        p.PauseButton.GameObject.SetActive(false);
        Application.PauseRequested = true;
        world.Host.Step();
        // The request is dropped even though it was refused, so it cannot open the overlay later
        // when the button returns.
        Assert.False(Application.PauseRequested);
        Assert.False(p.Overlay.IsOpen);

        // The button is back on screen, so the offer is now the only thing that can refuse the
        // request.
        p.PauseButton.GameObject.SetActive(true);
        p.Offer.SetActive(true);
        Application.PauseRequested = true;
        world.Host.Step();
        Assert.False(p.Overlay.IsOpen);

        p.Offer.SetActive(false);
        Time.TimeScale = 0f; // a video is showing
        // Resume_Click sets the time scale to 1. An overlay opened during another stop would end
        // that stop too when it was closed, so the click has to be refused as well.
        p.Overlay.Pause_Click();
        Assert.False(p.Overlay.IsOpen);
    }

    /// <summary>
    /// Quit only raises a request on the runtime, which the host has to act on, so the test can
    /// look at it afterwards.
    /// </summary>
    [Fact]
    public void Quit_asks_the_host_to_close()
    {
        var world = new IntroWorld();
        var p = BuildPause(world);
        world.Host.Step();
        p.Overlay.Quit();
        Assert.True(world.Runtime.QuitRequested);
    }

    /// <summary>
    /// Records the arguments of the last selection grid and answers with Pick. A negative Pick
    /// returns the cell that was passed in, which stands for a frame without a tap. The other
    /// controls draw nothing and report no press.
    /// </summary>
    private sealed class PickingGui : IImmediateGui
    {
        public int Pick = -1;
        public int SelectedShown = -1;
        public Rect Shown;
        public string[] Texts = Array.Empty<string>();
        public int Columns;

        public int SelectionGrid(Rect rect, int selected, string[] texts, int xCount)
        {
            SelectedShown = selected;
            Shown = rect;
            Texts = texts;
            Columns = xCount;
            return Pick < 0 ? selected : Pick;
        }

        public void Label(Rect rect, string text, int fontSize, Color color)
        {
        }

        public bool Button(Rect rect, string text) => false;

        public void Box(Rect rect, Color color)
        {
        }
    }

    [Fact]
    public void The_scene_switcher_shows_the_loaded_scene_and_loads_only_another_tapped_cell()
    {
        var world = new IntroWorld();
        // Counts how often each scene is built, which shows a needless reload that the active
        // scene index alone would hide.
        var builds = new int[2];
        world.Runtime.Scenes.Add("Play", _ =>
        {
            builds[0]++;
            // The numbers paired with the names are the scene indices, which follow the order of
            // the two Add calls.
            new GameObject("Switcher").AddComponent<LevelSwitcher>().levels = new[] { new LevelCombination("Play", 0), new LevelCombination("Gallery", 1) };
        });
        world.Runtime.Scenes.Add("Gallery", _ => builds[1]++);
        world.Runtime.Scenes.LoadNow(0);
        var gui = new PickingGui();
        world.Runtime.HeadlessGui = gui;

        world.Host.RunFrames(3);
        Assert.Equal(0, gui.SelectedShown);
        Assert.Equal(new[] { "Play", "Gallery" }, gui.Texts);
        Assert.Equal(4, gui.Columns);
        // The grid is 400 wide and centred. It starts 100 above the bottom edge and is 50 high,
        // which leaves 50 free below it.
        Assert.Equal(new Rect(Screen.Width / 2f - 200f, Screen.Height - 100f, 400f, 50f), gui.Shown);
        // The grid has returned cell 0 in each frame so far. Had the switcher loaded on every
        // answer, the first count would have grown past 1.
        Assert.Equal(new[] { 1, 0 }, builds);

        gui.Pick = 1;
        world.Host.Step();
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.Equal(new[] { 1, 1 }, builds);
    }
}
