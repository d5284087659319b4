/*
 * Drives a development build from play to the gallery and back, and checks that play starts over
 * from the main menu. The constructor builds one runtime and steps it once; PlayThroughIntro then
 * clicks Play and waits for the aircraft, and runs both before and after the round trip, so the
 * second pass proves that no state from the first blocks the intro.
 */
using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Scene;

/// <summary>The development switcher (--dev): leaving play for the gallery and coming back starts play as a fresh launch would.</summary>
public sealed class LevelSwitcherTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly HeadlessHost _host;

    public LevelSwitcherTests()
    {
        StaticReset.All();
        _rt = new Runtime(5);
        ContrailGame.Create(_rt, new GameOptions { Dev = true });
        _host = new HeadlessHost(_rt);
        _host.Step();
    }

    public void Dispose()
    {
        StaticReset.All();
        // Time.TimeScale is static, so a changed value would carry over into later tests.
        Time.TimeScale = 1f;
    }

    private static LevelSwitcher Switcher => GameObject.Find("LevelSwitcher")!.GetComponent<LevelSwitcher>()!;

    /// <summary>
    /// Returns false both when no object has the name and when the button refuses the click.
    /// </summary>
    private static bool Click(string name)
    {
        var go = GameObject.Find(name);
        return go is not null && go.GetComponent<Button>()!.Click();
    }

    /// <summary>Presses Play on the main menu and runs the intro until the aircraft is spawned and flying.</summary>
    private GameObject PlayThroughIntro()
    {
        _host.RunSeconds(1f);
        Assert.True(Click("Play"), "Play takes no click");
        // The limit of 30 * 40 = 1200 steps turns an aircraft that never spawns into a failed
        // assertion instead of an endless loop.
        for (var i = 0; i < 30 * 40 && GameObject.Find("AeroPlane") is null; i++) _host.Step();
        var plane = GameObject.Find("AeroPlane");
        Assert.NotNull(plane);
        _host.RunSeconds(1f);
        return plane!;
    }

    [Fact]
    public void Play_then_gallery_then_play_opens_on_the_main_menu_and_plays_the_intro_again()
    {
        PlayThroughIntro();
        _host.RunSeconds(3f);

        Switcher.Open(ContrailGame.GallerySceneIndex);
        _host.RunSeconds(1f);
        Assert.Equal(ContrailGame.GallerySceneIndex, SceneManager.ActiveSceneIndex);
        Switcher.Open(ContrailGame.PlaySceneIndex);
        _host.RunSeconds(2f);

        Assert.Equal(ContrailGame.PlaySceneIndex, SceneManager.ActiveSceneIndex);
        // The context is read after the return to play, since the one from the first visit belongs
        // to a scene that has been left.
        var ctx = PlayScene.Last!;
        Assert.True(ctx.Object("MainMenu").ActiveInHierarchy, "the main menu is not showing");
        Assert.Null(GameObject.Find("AeroPlane"));
        // This static flag must be false again, or play would count as already started.
        Assert.False(cameramanager.gamemainstart);

        var plane = PlayThroughIntro();
        Assert.Same(ctx.PlayCamera.GetComponent<Camera>(), Camera.Main);
        Assert.False(ctx.Object("MainMenu").ActiveInHierarchy);
        Assert.True(plane.Transform.Position.Y >= 219f);
        Assert.Equal(0, _rt.ExceptionCount);
    }
}
