using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Flow;

/// <summary>The intro's part of the real play scene, driven the way scripted input drives it: clicks by object name.</summary>
public class IntroSceneTests
{
    private static (Runtime rt, HeadlessHost host) Open(GameOptions? options = null, PreferenceStore? prefs = null)
    {
        StaticReset.All();
        Input.Reset();
        RenderSettings.Reset();
        Application.PauseRequested = false;
        PlayerPrefs.Use(prefs ?? PreferenceStore.InMemory());
        SaveFile.Use(SaveFileStore.InMemory());
        var rt = new Runtime(3);
        ContrailGame.Create(rt, options ?? new GameOptions { Offline = true });
        return (rt, new HeadlessHost(rt));
    }

    /// <summary>Clicks the active button of that name as a real click would; false when none could be clicked.</summary>
    private static bool Click(Runtime rt, string name)
    {
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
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
        Assert.False(GameObject.Find("GameWater").Exists());
        Assert.True(GameObject.Find("MenuWater").Exists());
        Assert.True(BGSound.Instance!.backgroundsound!.IsPlaying);
        Assert.False(PauseCanvas(rt).Enabled);
        Assert.False(GameObject.Find("LevelSwitcher").Exists());
        Assert.StartsWith("FPS: ", GameObject.Find("FPS")!.GetComponent<Text>()!.Value);
        Assert.Contains(FPSDisplay.instance!.hideobj, o => o.Name == "Trees");
        Assert.Equal(0, rt.ExceptionCount);
    }

    private static Canvas PauseCanvas(Runtime rt) => FindAny(rt, "PauseCanvas")!.GetComponent<Canvas>()!;

    private static GameObject? FindAny(Runtime rt, string name)
    {
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Name == name) return objects[i];
        }
        return null;
    }

    [Fact]
    public void Settings_moves_the_joystick_and_the_booster_and_the_close_button_waits_a_second()
    {
        var (rt, host) = Open();
        host.RunSeconds(2f);
        Assert.False(Click(rt, "JoystickLeft"));

        Assert.True(Click(rt, "Settings"));
        Assert.True(Click(rt, "JoystickLeft"));
        Assert.Equal(1, PlayerPrefs.GetInt("joyposition"));
        host.Step();
        Assert.False(Click(rt, "SettingsClose"));
        host.RunSeconds(1.1f);

        var joystick = FindAny(rt, "Joystick")!.GetComponent<Joystick>()!;
        Assert.Equal(JoystickAnchor.BottomLeft, joystick.Anchor);
        Assert.Equal(joystickposition.BoosterPivotLeft, FindAny(rt, "Booster")!.RectTransform!.Pivot);
        Assert.True(Click(rt, "SettingsClose"));
        Assert.False(Click(rt, "JoystickRight"));
        Assert.True(GameObject.Find("MainMenu").Exists());
    }

    [Fact]
    public void The_sound_toggle_switches_the_menu_music_and_its_icon()
    {
        var (rt, host) = Open();
        host.RunSeconds(1f);
        var icon = FindAny(rt, "SoundToggle")!.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        Assert.Same(IntroUiBuilder.SoundOn, icon.Sprite);

        Assert.True(Click(rt, "SoundToggle"));
        Assert.False(BGSound.Instance!.backgroundsound!.IsPlaying);
        Assert.Same(IntroUiBuilder.SoundOff, icon.Sprite);
        Assert.Equal(1, PlayerPrefs.GetInt("sound1"));

        Assert.True(Click(rt, "SoundToggle"));
        Assert.True(BGSound.Instance.backgroundsound.IsPlaying);
        Assert.Same(IntroUiBuilder.SoundOn, icon.Sprite);
    }

    [Fact]
    public void Escape_pauses_and_Resume_and_Quit_act()
    {
        var (rt, host) = Open(new GameOptions { Offline = true, SkipIntro = true });
        host.RunSeconds(1f);
        Assert.True(FindAny(rt, "Pause")!.GetComponent<Button>()!.CanBeClicked);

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
        Assert.True(rt.QuitRequested);
    }

    [Fact]
    public void Skip_intro_starts_play_at_once_on_the_play_camera()
    {
        var (rt, host) = Open(new GameOptions { Offline = true, SkipIntro = true });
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
        var (rt, host) = Open(new GameOptions { Offline = true, Dev = true });
        host.RunFrames(2);
        var switcher = GameObject.Find("LevelSwitcher")!.GetComponent<LevelSwitcher>()!;
        Assert.Equal(new[] { "Play", "Gallery" }, switcher.levelNames);

        SceneManager.LoadScene(ContrailGame.GallerySceneIndex);
        host.RunFrames(2);
        SceneManager.LoadScene(ContrailGame.PlaySceneIndex);
        host.RunFrames(2);

        var count = 0;
        for (var i = 0; i < rt.Objects.Count; i++) count += rt.Objects[i].GetComponent<LevelSwitcher>() is null ? 0 : 1;
        Assert.Equal(1, count);
        Assert.True(switcher);
        Assert.Equal(0, rt.ExceptionCount);
    }
}
