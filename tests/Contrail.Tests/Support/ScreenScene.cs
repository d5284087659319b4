/*
 * Brings the complete play scene, on in-memory services and a fake web, to a named screen and
 * checks that the screen is really showing. Open is the way in: each case calls Build once, then
 * gets to its screen by clicking buttons, crashing the plane, or preparing preferences and web
 * answers before the scene exists. Build fills Rt, Host and Ctx, so Click, Crash and GameOver work
 * only after it. The helpers assert as they go, so a screen that can't be reached fails with the
 * step that stopped it. Dispose puts the process-wide settings back.
 */
using Contrail.Engine;
using Contrail.Platform;
using Contrail.Scene;
using Contrail.Tests.Services;

namespace Contrail.Tests.Support;

/// <summary>The screens of the game the window shows, reached in the full play scene through its own buttons.</summary>
public enum GameScreen
{
    Menu,
    Settings,
    PlayJoystickRight,
    PlayJoystickLeft,
    ContinueOffer,
    RewardedVideo,
    Pause,
    GameOver,
    Leaderboard,
    Achievements,
    ShareDialog,
    UpdatePrompt,
    Poster,
    RateUs,
    Interstitial,
}

/// <summary>The full play scene with in-memory services, brought to one of its screens.</summary>
internal sealed class ScreenScene : IDisposable
{
    public Runtime Rt = null!;
    public HeadlessHost Host = null!;
    public SceneContext Ctx = null!;
    public RecordingOpener Opener = new();

    /// <summary>
    /// Build changes values that outlive the scene, so they are put back here: no URL opener, no
    /// network, audio running. Without this the next user in the same context would start with
    /// them.
    /// </summary>
    public void Dispose()
    {
        Application.UrlOpener = null;
        Application.Reachability = static () => NetworkReachability.NotReachable;
        AudioListener.Pause = false;
        StaticReset.All();
    }

    /// <summary>
    /// The order matters. The reset comes first because it would wipe what follows; beforeBuild
    /// then writes preferences that the scene finds on start-up; sheets fills the fake web before
    /// ContrailGame.Create can ask it for anything.
    /// </summary>
    public void Build(bool skipIntro, Action? beforeBuild = null, Action<FakeWeb>? sheets = null)
    {
        StaticReset.All();
        Application.UrlOpener = Opener;
        Application.Version = "1.0.0";
        Application.Reachability = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        beforeBuild?.Invoke();
        Rt = new Runtime(5);
        // The ad load time of 0.1 s fits well inside the one second run at the end of Build, while
        // the 30 s video is long enough for its card to be still up when a test looks.
        var settings = new GameSettings { MarketingSheetUrl = "https://s.example/m", VersionSheetUrl = "https://s.example/v", AdLoadSeconds = 0.1f, RewardedVideoSeconds = 30f };
        var web = new FakeWeb(Rt.MainThread);
        sheets?.Invoke(web);
        var services = PlatformServices.CreateInMemory(Rt, settings);
        ContrailGame.Create(Rt, new GameOptions
        {
            SkipIntro = skipIntro,
            Services = new Dictionary<Type, object> { [typeof(PlatformServices)] = services, [typeof(IWebRequests)] = web },
        });
        // PlayScene.Last is read straight after Create, so it belongs to the scene just built.
        Ctx = PlayScene.Last!;
        Host = new HeadlessHost(Rt);
        // the banner loads and the joystick takes its side
        Host.RunSeconds(1f);
    }

    /// <summary>
    /// Goes through the hit test, so a button that is missing or covered fails the test, with the
    /// outcome in the message.
    /// </summary>
    public void Click(string name)
    {
        var outcome = UiHitTest.Click(Rt, name, out var by);
        Assert.True(outcome == ClickOutcome.Clicked, $"could not click {name}: {outcome} {by}");
    }

    public void Crash()
    {
        var plane = GameObject.Find("AeroPlane")!;
        var tower = Ctx.City.Towers[0];
        // Puts the plane 30 in front of the tower's near face, 240 above its base, with identity
        // rotation so that it heads along +z into the wall. For a tower 40 deep the z offset is
        // -20 - 30 = -50.
        plane.Transform.Position = tower.Base + new Vector3(0f, 240f, -tower.Size.Z * 0.5f - 30f);
        plane.Transform.Rotation = Quaternion.Identity;
        Assert.True(Host.RunUntil(() => Ctx.Object("ContinuePanel").ActiveSelf, 2f), "no continue offer");
    }

    /// <summary>
    /// Needs a run in progress, since Skip is a button of the continue offer that Crash waits for.
    /// </summary>
    public void GameOver()
    {
        Crash();
        Click("Skip");
        Assert.True(Host.RunUntil(() => Ctx.Object("GameOverMenu").ActiveSelf, 6f), "no game-over panel");
        Host.RunSeconds(0.5f);
    }

    public void Open(GameScreen screen)
    {
        switch (screen)
        {
            case GameScreen.Menu:
                Build(skipIntro: false);
                break;
            case GameScreen.Settings:
                Build(skipIntro: false);
                Click("Settings");
                break;
            case GameScreen.PlayJoystickRight:
                Build(skipIntro: true);
                break;
            case GameScreen.PlayJoystickLeft:
                // The preference has to be stored before the scene is built; the assertion then
                // proves that the joystick took the left side.
                Build(skipIntro: true, () => PlayerPrefs.SetInt("joyposition", 1));
                Assert.Equal(JoystickAnchor.BottomLeft, Ctx.Object("Joystick").GetComponent<Joystick>()!.Anchor);
                break;
            case GameScreen.ContinueOffer:
                Build(skipIntro: true);
                Crash();
                break;
            case GameScreen.RewardedVideo:
                Build(skipIntro: true);
                Crash();
                Click("Continue");
                Host.RunFrames(3);
                Assert.True(Ctx.Object("RewardedCard").ActiveInHierarchy);
                break;
            case GameScreen.Pause:
                Build(skipIntro: true);
                Click("Pause");
                break;
            case GameScreen.GameOver:
                Build(skipIntro: true);
                GameOver();
                break;
            case GameScreen.Leaderboard or GameScreen.Achievements:
                Build(skipIntro: true);
                GameOver();
                Host.RunSeconds(4f); // the game services sign in
                Click(screen == GameScreen.Leaderboard ? "Leaderboard" : "Achievements");
                Host.RunFrames(2);
                Assert.True(Ctx.Object("GameServicesScreens").ActiveSelf);
                break;
            case GameScreen.ShareDialog:
                Build(skipIntro: false);
                Click("Share");
                Host.RunFrames(2);
                Assert.True(Ctx.Object("DialogCanvas").ActiveSelf);
                break;
            case GameScreen.UpdatePrompt:
                // The sheet names 1.0.1 while Build sets the application to 1.0.0, which brings up
                // the prompt.
                Build(skipIntro: false, sheets: web => web.Bodies["https://s.example/v"] = "Update,1.0.1,x,false,2");
                Assert.True(Ctx.Object("UpdatePrompt").ActiveSelf);
                break;
            case GameScreen.Poster:
                Build(skipIntro: false, sheets: web =>
                {
                    web.Bodies["https://s.example/m"] = "https://cdn.example/p.png,https://store.example/promoted,ios,Promoted,true";
                    web.Pictures["https://cdn.example/p.png"] = new Texture2D(400, 225);
                });
                Assert.True(Ctx.Object("MarketingCanvas").ActiveSelf);
                break;
            case GameScreen.RateUs:
                Build(skipIntro: false, () => PlayerPrefs.SetInt("RateUsPopUpCountDrevik", 2));
                Assert.True(Ctx.Object("RateUsPrompt").ActiveSelf);
                break;
            case GameScreen.Interstitial:
                Build(skipIntro: true);
                GameOver();
                GoogleMobileAdsDemoScript.Instance!.Show_I();
                Host.RunFrames(2);
                Assert.True(Ctx.Object("InterstitialCard").ActiveInHierarchy);
                break;
        }
    }

}
