/*
 * Builds the whole play scene on a headless host with in-memory services and a faked web, then
 * works it by finding objects by name and clicking their buttons. The constructor resets the
 * static state, sets the platform hooks, creates the services and the game and steps one frame;
 * Dispose puts the hooks back. A test that needs another start builds a second instance through
 * the private constructor. That resets the statics the first one had set, so such a test looks
 * only at the second instance from then on.
 */
using Contrail.Engine;
using Contrail.Platform;
using Contrail.Scene;
using Contrail.Tests.Services;
using Contrail.Tests.Support;

namespace Contrail.Tests.Scene;

/// <summary>The services in the full play scene, used through their own buttons.</summary>
public sealed class ServicesSceneTests : IDisposable
{
    private readonly Runtime _rt;
    private readonly HeadlessHost _host;
    private readonly SceneContext _ctx;
    private readonly PlatformServices _services;
    private readonly FakeWeb _web;
    private readonly RecordingOpener _opener = new();
    private readonly LogCapture _log = new();

    public ServicesSceneTests() : this(null, null) { }

    /// <summary>
    /// beforeBuild runs after the static reset and before the scene is built, so preferences it
    /// writes are there when the scene first reads them. sheets fills the web table before the game
    /// can send a request.
    /// </summary>
    private ServicesSceneTests(Action? beforeBuild, Action<FakeWeb>? sheets)
    {
        StaticReset.All();
        Application.UrlOpener = _opener;
        Application.Version = "1.0.0";
        Application.Reachability = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        beforeBuild?.Invoke();
        _rt = new Runtime(11);
        var settings = new GameSettings { MarketingSheetUrl = "https://s.example/m", VersionSheetUrl = "https://s.example/v", AdLoadSeconds = 0.1f, RewardedVideoSeconds = 1f };
        _web = new FakeWeb(_rt.MainThread);
        // This has to come before ContrailGame.Create: FakeWeb looks an address up when it is
        // asked, so a body added after the request would still be answered with a 404.
        sheets?.Invoke(_web);
        _services = PlatformServices.CreateInMemory(_rt, settings);
        ContrailGame.Create(_rt, new GameOptions
        {
            Services = new Dictionary<Type, object> { [typeof(PlatformServices)] = _services, [typeof(IWebRequests)] = _web },
        });
        _ctx = PlayScene.Last!;
        _host = new HeadlessHost(_rt);
        _host.Step();
    }

    /// <summary>
    /// The hooks are static and outlive the instance, so without this they would leak into the next
    /// test. With a second instance this runs twice, the inner one first.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        Application.UrlOpener = null;
        Application.Reachability = static () => NetworkReachability.NotReachable;
        // An open ad card pauses the listener, and a test that stops while a card is up would
        // leave it paused.
        AudioListener.Pause = false;
        StaticReset.All();
    }

    /// <summary>
    /// False when the object or its button is missing and also when the button refuses the click,
    /// so a test for a refusal needs a second check to tell these apart.
    /// </summary>
    private bool Click(string name)
    {
        var go = GameObject.Find(name);
        return go is not null && go.GetComponent<Button>() is { } b && b.Click();
    }

    /// <summary>
    /// Also true for a prompt that waits behind another, since its object can be found while its
    /// canvas is off; Drawn tells the two apart.
    /// </summary>
    private bool Active(string name) => GameObject.Find(name) is not null;

    /// <summary>Open and on screen: its canvas is drawn.</summary>
    private bool Drawn(string name) => GameObject.Find(name)?.GetComponent<Canvas>() is { Enabled: true };

    [Fact]
    public void Every_menu_button_is_there_and_does_its_part()
    {
        // A missing object or button makes the chain null, which Assert.True counts as a failure,
        // and the name passed as the message tells which one it was.
        foreach (var name in new[] { "Leaderboard", "Achievements", "Share", "Capture", "RateUs", "MoreGames" })
            Assert.True(GameObject.Find(name)?.GetComponent<Button>()?.CanBeClicked, name);

        Assert.True(Click("Share"));
        _host.RunFrames(1);
        Assert.True(Active("DialogOk"));
        Assert.Equal("You don't have installed facebook,Install facebook and share!", GameObject.Find("DialogMessage")!.GetComponent<Text>()!.Value);
        Assert.True(Click("DialogOk"));
        Assert.False(Active("DialogOk"));

        Assert.True(Click("RateUs"));
        Assert.True(Click("MoreGames"));
        // The exact list also proves that the Share click before these two opened no address.
        Assert.Equal(new[] { _services.Settings.StorePageUrl, _services.Settings.DeveloperPageUrl }, _opener.Opened);

        _host.RunSeconds(4.5f); // signed in
        Assert.True(Click("Leaderboard"));
        _host.RunFrames(1);
        Assert.True(Active("LeaderboardList"));
        // The key is down for one frame and then released, so that it does not act on the screen
        // opened next.
        Input.SetKey(KeyCode.Escape, true);
        _host.RunFrames(1);
        Input.SetKey(KeyCode.Escape, false);
        Assert.False(Active("GameServicesScreens"));

        Assert.True(Click("Achievements"));
        Assert.True(Active("AchievementList"));
        Assert.Equal("Locked", GameObject.Find("AchievementState0")!.GetComponent<Text>()!.Value);
        Assert.True(Click("GameServicesClose"));
        Assert.False(Active("GameServicesScreens"));
        Assert.Equal(0, _rt.ExceptionCount);
    }

    [Fact]
    public void The_banner_shows_once_loaded_and_the_rewarded_card_continues_the_run()
    {
        MenuStateManager.instance!.ShowGameMenu();
        GamePlay.SkipIntroForTesting();
        _host.RunSeconds(0.5f);
        Assert.True(Active("Banner"));
        var plane = GameObject.Find("AeroPlane")!;
        var tower = _ctx.City.Towers[0];
        // Places the plane 30 units short of the tower's near face, 240 above its base, facing
        // along Z towards it. For a tower 40 deep that is 20 + 30 = 50 behind the base point, so
        // the crash comes within the two seconds allowed below.
        plane.Transform.Position = tower.Base + new Vector3(0f, 240f, -tower.Size.Z * 0.5f - 30f);
        plane.Transform.Rotation = Quaternion.Identity;
        Assert.True(_host.RunUntil(() => _ctx.Object("ContinuePanel").ActiveSelf, 2f));

        Assert.True(Click("Continue"));
        _host.RunFrames(2);
        Assert.True(Active("RewardedCard"));
        Assert.Equal(0f, Time.TimeScale);
        // The video is set to last one second, so 1.2 seconds takes it past its end although
        // TimeScale is 0. The card then closes without a click and the resume timer takes over.
        _host.RunSeconds(1.2f);
        Assert.False(Active("RewardedCard"));
        Assert.True(Active("ResumeTimer"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, _rt.ExceptionCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_poster_and_the_update_prompt_show_one_at_a_time_and_time_resumes_when_the_last_closes(bool posterFirst)
    {
        // the sheet that answers first opens its prompt first; the other waits behind it
        using var t = new ServicesSceneTests(null, web =>
        {
            web.Bodies["https://s.example/m"] = "https://cdn.example/p.png,https://store.example/promoted,ios,Promoted,true";
            web.Bodies["https://s.example/v"] = "Update,1.0.1,x,false,2";
            web.Pictures["https://cdn.example/p.png"] = new Texture2D(200, 100);
            // Holding the version sheet lets the poster win. In the other case the picture is held
            // and not the marketing sheet, so the poster's address is known but there is nothing
            // to show until Release.
            web.Hold(posterFirst ? "https://s.example/v" : "https://cdn.example/p.png");
        });
        // An answer arrives at a frame start, and the picture can be asked for only after its
        // sheet has been read, so this takes several frames.
        t._host.RunFrames(5);
        t._web.Release();
        t._host.RunFrames(5);
        Assert.True(t.Active("MarketingCanvas"));
        Assert.True(t.Active("UpdatePrompt"));
        Assert.Equal(0f, Time.TimeScale);
        var size = t._ctx.Object("Poster").RectTransform!.SizeDelta; // the 2:1 picture fills the frame's width
        Assert.Equal((920f, 460f), (MathF.Round(size.X), MathF.Round(size.Y)));
        var (first, firstClose, second, secondClose) = posterFirst
            ? ("MarketingCanvas", "PosterBack", "UpdatePrompt", "Cancel")
            : ("UpdatePrompt", "Cancel", "MarketingCanvas", "PosterBack");
        Assert.True(t.Drawn(first));
        Assert.False(t.Drawn(second));
        Assert.False(t.Click(secondClose));
        // Click is false for a missing button too; the log line proves that the button was found
        // and refused because its prompt is waiting.
        Assert.Equal(1, t._log.Count($"click {secondClose} refused: inactive"));

        Assert.True(t.Click(firstClose));
        // Time must not restart in the gap between the two prompts: it is still 0 here, before the
        // frame in which the second one is drawn.
        Assert.Equal(0f, Time.TimeScale);
        t._host.RunFrames(1);
        Assert.True(t.Drawn(second));
        Assert.True(t.Click(secondClose));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(t.Active("MarketingCanvas") || t.Active("UpdatePrompt"));
    }

    /// <summary>
    /// Leaves the play scene and comes back within one runtime. The ad service lives through both
    /// loads, so a handler left over from the first scene would write the log line a second time.
    /// </summary>
    [Fact]
    public void A_reloaded_scene_handles_each_ad_event_once()
    {
        _host.RunSeconds(0.5f);
        _rt.Scenes.LoadNow(ContrailGame.GallerySceneIndex);
        _host.RunFrames(2);
        _rt.Scenes.LoadNow(ContrailGame.PlaySceneIndex);
        _host.RunSeconds(0.5f);
        GoogleMobileAdsDemoScript.Instance!.Show_I();
        _host.RunFrames(2);
        Assert.Equal(1, _log.Sink.Lines.Count(l => l == "InterstitialAdShowSucceededEvent"));
        Assert.True(Active("InterstitialCard"));
        _host.RunSeconds(0.5f); // the card takes clicks once it has been up half a second
        Assert.True(Click("AdClose"));
        _host.RunFrames(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Single(_rt.Objects, o => o.GetComponent<AnalyticsManager>() is not null);
    }

    [Fact]
    public void The_rate_us_prompt_opens_at_the_third_start_and_its_rate_button_opens_the_store()
    {
        // Two starts are already stored, so building this scene makes the third, 2 + 1 = 3.
        using var third = new ServicesSceneTests(() => PlayerPrefs.SetInt("RateUsPopUpCountDrevik", 2), null);
        Assert.True(third.Active("RateUsPrompt"));
        Assert.True(third.Click("RateNow"));
        Assert.False(third.Active("RateUsPrompt"));
        Assert.Equal(123, PlayerPrefs.GetInt("RateUsCompleteDrevik"));
        Assert.Equal(new[] { third._services.Settings.StorePageUrl }, third._opener.Opened);
    }
}
