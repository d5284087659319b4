/*
 * Plays through the intro and menus of the full scene that ContrailGame.Create builds, from the
 * opening menu to the first spawn, plus settings, sound, pause, the skip option and the developer
 * scene switcher. Open resets the static state and starts a game, Click presses buttons by name,
 * and FindAny reaches objects that are switched off. The tests alternate clicks with stretches of
 * simulated time, since some effects come at once and others need a frame. For the intro itself a
 * Timeline component records when each step is first seen.
 */
using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Flow;

/// <summary>The intro's part of the real play scene, driven the way scripted input drives it: clicks by object name.</summary>
public class IntroSceneTests
{
    private static (Runtime rt, HeadlessHost host) Open(GameOptions? options = null, PreferenceStore? prefs = null)
    {
        // Flags such as planestart.startanim are static and outlive a game, so they are cleared
        // before the new one is built. Given preferences go in after the reset and before Create,
        // which lets the scene read them as it starts.
        StaticReset.All();
        if (prefs is not null) PlayerPrefs.Use(prefs);
        var rt = new Runtime(3);
        ContrailGame.Create(rt, options ?? new GameOptions());
        return (rt, new HeadlessHost(rt));
    }

    /// <summary>Clicks the active button of that name as a real click would; false when none could be clicked.</summary>
    private static bool Click(Runtime rt, string name)
    {
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // Inactive objects are skipped, and a button that refuses the click does not end the
            // search: the loop goes on to the next object of that name.
            if (go.Name == name && go.ActiveInHierarchy && go.GetComponent<Button>() is { } b && b.Click()) return true;
        }
        return false;
    }

    [Fact]
    public void The_scene_opens_on_the_main_menu_seen_from_the_intro_plane()
    {
        var (rt, host) = Open();
        host.RunSeconds(1f);

        Assert.True(GameObject.Find("MainMenu").Exists());
        Assert.Equal("PlaneCameraRig", Camera.Main!.GameObject.Name);
        // The two waters show which part of the game is on: MenuWater is found during the menu and
        // GameWater only once play has begun.
        Assert.False(GameObject.Find("GameWater").Exists());
        Assert.True(GameObject.Find("MenuWater").Exists());
        Assert.True(BGSound.Instance!.backgroundsound!.IsPlaying);
        Assert.False(PauseCanvas(rt).Enabled);
        Assert.False(GameObject.Find("LevelSwitcher").Exists());
        Assert.StartsWith("FPS: ", GameObject.Find("FPS")!.GetComponent<Text>()!.Value);
        Assert.Contains(FPSDisplay.instance!.hideobj, o => o.Name == "Trees");
        Assert.Equal(0, rt.ExceptionCount);
    }

    /// <summary>
    /// Pausing is read from the canvas's Enabled flag and not from whether its object is active.
    /// </summary>
    private static Canvas PauseCanvas(Runtime rt) => FindAny(rt, "PauseCanvas")!.GetComponent<Canvas>()!;

    /// <summary>
    /// Looks through the runtime's whole object list, so unlike the Find calls in these tests it
    /// also returns an inactive object. The first match wins, and null means there is none.
    /// </summary>
    private static GameObject? FindAny(Runtime rt, string name)
    {
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Name == name) return objects[i];
        }
        return null;
    }

    /// <summary>Notes the scaled time at which each step of the intro is first seen in the play scene.</summary>
    private sealed class Timeline : Behaviour
    {
        public readonly Dictionary<string, double> At = new();
        public GameObject PlanCam = null!, AnimCam = null!, MissileCam = null!, MainCam = null!;
        public Animation Shots = null!;
        /// <summary>
        /// -1 means that no count has been read yet. The first LateUpdate takes the current count
        /// as its base, so earlier vibrations are not mistaken for the intro's.
        /// </summary>
        private int _vibrations = -1;

        private void Mark(string what, bool seen)
        {
            // Only the first sighting is kept; a state that lasts, or comes back, does not move
            // the time.
            if (seen && !At.ContainsKey(what)) At[what] = GameObject.Runtime.Clock.ScaledTime;
        }

        /// <summary>
        /// Sampling in LateUpdate catches changes made by the Update calls of the same frame, which
        /// keeps the noted times from lagging a frame behind them.
        /// </summary>
        protected override void LateUpdate()
        {
            if (_vibrations < 0) _vibrations = Handheld.VibrateCount;
            Mark("box", planestart.startanim);
            // Asks for the new camera on and the old one off, so that a half-done switch with both
            // active is not counted.
            Mark("animcamera", AnimCam.ActiveSelf && !PlanCam.ActiveSelf);
            Mark("1anim", Shots.IsPlayingClip("1anim"));
            Mark("cockpit", BGSound.Instance!.cockpit!.IsPlaying);
            Mark("vibrate", Handheld.VibrateCount != _vibrations);
            Mark("2anim", Shots.IsPlayingClip("2anim"));
            Mark("alert", BGSound.Instance.alert!.IsPlaying);
            Mark("launch", missilestart.missilefire);
            Mark("misilecamera", MissileCam.ActiveSelf);
            Mark("maincamera", MainCam.ActiveSelf && !MissileCam.ActiveSelf);
            Mark("gamemainstart", cameramanager.gamemainstart);
            Mark("spawn", GameObject.Find("AeroPlane").Exists());
        }
    }

    [Fact]
    public void Play_runs_the_intro_and_hands_over_to_the_first_spawn()
    {
        var (rt, host) = Open();
        // The recorder is wired up before the first frame runs, because its LateUpdate uses these
        // references without checking them.
        var rec = new GameObject("Timeline").AddComponent<Timeline>();
        rec.PlanCam = FindAny(rt, "PlaneCameraRig")!;
        rec.AnimCam = FindAny(rt, "AnimCameraRig")!;
        rec.MissileCam = FindAny(rt, "MissileCameraRig")!;
        rec.MainCam = FindAny(rt, "Camera")!;
        rec.Shots = rec.AnimCam.GetComponent<Animation>()!;
        host.RunSeconds(1f);

        Assert.True(Click(rt, "Play"));
        Assert.False(GameObject.Find("MainMenu").Exists());
        // The spawn is the last step, so once it is noted the earlier times can be read; 20 s is
        // only the limit for giving up.
        Assert.True(host.RunUntil(() => rec.At.ContainsKey("spawn"), 20f));
        var t0 = rec.At["box"];
        void Around(string what, double expected, int lateFrames = 1)
        {
            Assert.True(rec.At.ContainsKey(what), what + " never happened");
            // A step may be late by lateFrames frames but not early, apart from 1 ms for rounding.
            // The vibration, due at 2.5 s, must fall between 2.499 s and 2.501 s plus one frame.
            Assert.InRange(rec.At[what] - t0, expected - 1e-3, expected + lateFrames * HeadlessHost.FrameTime + 1e-3);
        }

        Around("animcamera", 0);
        Around("1anim", 0.2);
        Around("cockpit", 0.2);
        Around("vibrate", 2.5);
        Around("2anim", 3.5);
        Around("alert", 4.7);
        Around("launch", 5.3);
        // From here on two late frames are allowed, because these steps wait for the launch, which
        // has already been rounded to a frame itself.
        Around("misilecamera", 6.3, 2);
        Around("maincamera", 7.6, 2);
        Around("gamemainstart", 7.6, 2);
        // Compared to three decimals, this demands exactly one frame between the flag and the
        // aircraft.
        Assert.Equal(rec.At["gamemainstart"] + HeadlessHost.FrameTime, rec.At["spawn"], 3);
        Assert.Equal("Camera", Camera.Main!.GameObject.Name);
        Assert.True(GameObject.Find("GameWater").Exists());
        Assert.False(GameObject.Find("MenuWater").Exists());
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void Settings_moves_the_joystick_and_the_booster_and_the_close_button_waits_a_second()
    {
        var (rt, host) = Open();
        host.RunSeconds(2f);
        // The settings panel is still closed, so its buttons are inactive and Click finds nothing
        // to press.
        Assert.False(Click(rt, "JoystickLeft"));

        Assert.True(Click(rt, "Settings"));
        Assert.True(Click(rt, "JoystickLeft"));
        Assert.Equal(1, PlayerPrefs.GetInt("joyposition"));
        host.Step();
        // One frame after opening, the close button still refuses; after a further 1.1 s it
        // accepts the click.
        Assert.False(Click(rt, "SettingsClose"));
        host.RunSeconds(1.1f);

        var joystick = FindAny(rt, "Joystick")!.GetComponent<Joystick>()!;
        Assert.Equal(JoystickAnchor.BottomLeft, joystick.Anchor);
        Assert.Equal(joystickposition.BoosterPivotLeft, FindAny(rt, "Booster")!.RectTransform!.Pivot);
        Assert.True(Click(rt, "SettingsClose"));
        // Closing the panel puts its buttons out of reach again, so the side can no longer be
        // changed.
        Assert.False(Click(rt, "JoystickRight"));
        Assert.True(GameObject.Find("MainMenu").Exists());
    }

    [Fact]
    public void The_sound_toggle_switches_the_menu_music_and_its_icon()
    {
        var (rt, host) = Open();
        host.RunSeconds(1f);
        // The icon is an image on the toggle's first child, so the order of children in the
        // builder matters here. Assert.Same then checks for the very same sprite object, not an
        // equal one.
        var icon = FindAny(rt, "SoundToggle")!.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        Assert.Same(IntroUiBuilder.SoundOn, icon.Sprite);

        Assert.True(Click(rt, "SoundToggle"));
        Assert.False(BGSound.Instance!.backgroundsound!.IsPlaying);
        Assert.Same(IntroUiBuilder.SoundOff, icon.Sprite);
        // The stored value is 1 when the sound is off.
        Assert.Equal(1, PlayerPrefs.GetInt("sound1"));

        Assert.True(Click(rt, "SoundToggle"));
        Assert.True(BGSound.Instance.backgroundsound.IsPlaying);
        Assert.Same(IntroUiBuilder.SoundOn, icon.Sprite);
    }

    [Fact]
    public void Escape_pauses_and_Resume_and_Quit_act()
    {
        var (rt, host) = Open(new GameOptions { SkipIntro = true });
        host.RunSeconds(1f);
        Assert.True(FindAny(rt, "Pause")!.GetComponent<Button>()!.CanBeClicked);

        // The request is only a flag, which the game picks up on its next step. The buttons below
        // act inside the click itself, so no step follows them.
        Application.PauseRequested = true;
        host.Step();
        Assert.True(PauseCanvas(rt).Enabled);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Click(rt, "Resume"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PauseCanvas(rt).Enabled);

        Assert.True(Click(rt, "Pause"));
        Assert.True(PauseCanvas(rt).Enabled);
        Assert.True(Click(rt, "Quit"));
        // Quit is noted on the runtime and does not end the process, which is why it can be
        // tested.
        Assert.True(rt.QuitRequested);
    }

    [Fact]
    public void Skip_intro_starts_play_at_once_on_the_play_camera()
    {
        var (rt, host) = Open(new GameOptions { SkipIntro = true });
        // Two frames are enough because the menu, the intro plane and the timed shots are all
        // passed over.
        host.RunFrames(2);

        Assert.True(cameramanager.gamemainstart);
        Assert.False(GameObject.Find("MainMenu").Exists());
        Assert.Equal("Camera", Camera.Main!.GameObject.Name);
        Assert.True(GameObject.Find("GameWater").Exists());
        Assert.False(GameObject.Find("MenuWater").Exists());
        Assert.False(GameObject.Find("IntroPlane").Exists());
        Assert.True(BGSound.Instance!.playarea!.IsPlaying);
        Assert.False(BGSound.Instance.backgroundsound!.IsPlaying);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void Dev_shows_the_scene_switcher_over_the_build_and_it_outlives_a_scene_load()
    {
        var (rt, host) = Open(new GameOptions { Dev = true });
        host.RunFrames(2);
        var switcher = GameObject.Find("LevelSwitcher")!.GetComponent<LevelSwitcher>()!;
        Assert.Equal(new[] { "Play", "Gallery" }, switcher.levelNames);

        // Each load is followed by two frames so that the new scene is in place before the next
        // step.
        SceneManager.LoadScene(ContrailGame.GallerySceneIndex);
        host.RunFrames(2);
        SceneManager.LoadScene(ContrailGame.PlaySceneIndex);
        host.RunFrames(2);

        var count = 0;
        // Counts the switchers over all objects. Returning to the play scene must not add a second
        // one, so the sum has to stay at 1.
        for (var i = 0; i < rt.Objects.Count; i++) count += rt.Objects[i].GetComponent<LevelSwitcher>() is null ? 0 : 1;
        Assert.Equal(1, count);
        // The object found before the loads is tested for being alive, which shows that the one
        // counted is the first switcher and not a replacement.
        Assert.True(switcher);
        Assert.Equal(0, rt.ExceptionCount);
    }
}
