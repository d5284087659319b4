/*
 * Replays situations on the game's screens where a click or a widget could go wrong: covered
 * buttons, the joystick knob, the booster's parts and a full-screen ad. ScreenScene brings the
 * game to the wanted screen, UiHitTest clicks the way a player would, respecting what lies on top,
 * and LogCapture counts messages that show whether a click was refused or acted on. Clicks are
 * usually followed by at least one frame so that their effects can take place.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Scene;

/// <summary>What a player runs into on the game's screens, played in the full scene through its own buttons.</summary>
public sealed class ScreenFaultTests : IDisposable
{
    /// <summary>
    /// Both are created before each test, the scene first, and disposed in the opposite order.
    /// </summary>
    private readonly ScreenScene _scene = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _scene.Dispose();
    }

    private static readonly string[] ServiceButtons = { "Leaderboard", "Achievements", "Share", "Capture", "RateUs", "MoreGames" };

    /// <summary>
    /// Passes over objects of the same name that are hidden or covered and returns the first button
    /// a click can reach; throws when there is none, so the test fails with the name.
    /// </summary>
    private Button Reachable(string name)
    {
        foreach (var go in _scene.Rt.Objects)
        {
            if (go.Name == name && go.GetComponent<Button>() is { } b && UiHitTest.CanReach(_scene.Rt, b)) return b;
        }
        throw new Xunit.Sdk.XunitException(name + " cannot be reached");
    }

    [Fact]
    public void After_play_the_game_over_panel_offers_the_six_service_buttons_and_they_open_their_screens()
    {
        _scene.Open(GameScreen.GameOver);
        var card = _scene.Ctx.Object("GameOverCard").Transform;
        // Comparing the parent proves that the reachable button is the one on the game-over card,
        // not one of the same name on another screen.
        foreach (var name in ServiceButtons) Assert.Same(card, Reachable(name).Transform.Parent);

        _scene.Host.RunSeconds(4f); // the game services sign in
        _scene.Click("Leaderboard");
        _scene.Host.RunFrames(1);
        Assert.True(_scene.Ctx.Object("GameServicesScreens").ActiveSelf);
        Assert.True(GameObject.Find("LeaderboardList")!.ActiveSelf);
        // The screens must be closed first, as they would cover the Achievements button.
        _scene.Click("GameServicesClose");
        _scene.Click("Achievements");
        _scene.Host.RunFrames(1);
        Assert.True(GameObject.Find("AchievementList")!.ActiveSelf);
    }

    [Fact]
    public void Scripted_clicks_do_not_reach_the_booster_behind_the_continue_offer_nor_pause_behind_a_dialog()
    {
        _scene.Open(GameScreen.ContinueOffer);
        Assert.False(UiHitTest.Click(_scene.Rt, "Booster"));
        // The log line confirms why the click failed: a missing or disabled button would also
        // return false.
        Assert.Equal(1, _log.Count("click Booster refused: covered by Continue offer"));


        // A second scene is needed to have a dialog over running play without the continue offer;
        // the same log capture serves both.
        using var fresh = new ScreenScene();
        fresh.Build(skipIntro: true);
        Contrail.Platform.PlatformServices.InstalledFor(fresh.Rt)!.Dialog.OpenDialog("Shared", "A message", "OK", null);
        fresh.Host.RunFrames(1);
        Assert.False(UiHitTest.Click(fresh.Rt, "Pause"));
        Assert.Equal(1, _log.Count("click Pause refused: covered by Dialog"));
        // Had the click reached Pause, time would have stopped.
        Assert.NotEqual(0f, Time.TimeScale);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0.6f, 0.8f)]
    [InlineData(1f, -1f)]
    public void The_knob_follows_the_stick_and_stops_on_the_ring(float x, float y)
    {
        _scene.Open(GameScreen.PlayJoystickRight);
        _scene.Rt.Screen.Resize(800, 600);
        var joystick = _scene.Ctx.Object("Joystick").GetComponent<Joystick>()!;
        Assert.True(joystick.SetInput(new Vector2(x, y)));
        // Stopping time freezes the run, while the step still lets the layout follow the new stick
        // position.
        Time.TimeScale = 0f;
        _scene.Host.Step();

        var space = _scene.Rt.Screen.Space;
        var ring = UiLayout.WindowRect(GameObject.Find("StickBase")!.Transform, space);
        var knob = UiLayout.WindowRect(_scene.Ctx.Object("Stick").Transform, space);
        var offset = knob.Center - ring.Center;
        // Stick y points up and window y points down, so y is negated. An input of (0, -1) must
        // move the knob straight down by the radius times the interface scale, while (1, -1),
        // about 1.41 long, is first clamped.
        var expected = Joystick.Clamp(new Vector2(x, -y)) * joystick.Radius * space.Scale;
        Assert.Equal(expected.X, offset.X, 1);
        Assert.Equal(expected.Y, offset.Y, 1);
        // Half a pixel is allowed for rounding.
        Assert.True(offset.Length() <= ring.Width * 0.5f + 0.5f, $"knob {offset.Length()} px from the centre of a ring of {ring.Width * 0.5f}");
        Assert.True(knob.X >= 0f && knob.Y >= 0f && knob.XMax <= 800f && knob.YMax <= 600f, $"knob at {knob} leaves the window");
    }

    [Fact]
    public void Every_booster_widget_hides_and_shows_with_the_button()
    {
        _scene.Open(GameScreen.PlayJoystickRight);
        var run = GamePlay.instance!;
        // The graphics are gathered once, inactive ones included, so the same set is checked after
        // hiding and after showing.
        var parts = _scene.Ctx.Object("Booster").GetComponentsInChildren<Graphic>(includeInactive: true);
        Assert.True(parts.Length >= 6);

        // The widgets are checked after a step, which gives them a frame to follow the change.
        run.Disablebooster();
        _scene.Host.Step();
        Assert.All(parts, g => Assert.False(g.Enabled, g.GameObject.Name));

        run.Enablebooster();
        _scene.Host.Step();
        Assert.All(parts, g => Assert.True(g.Enabled, g.GameObject.Name));
    }

    [Fact]
    public void The_interstitial_ignores_clicks_for_its_first_half_second()
    {
        _scene.Open(GameScreen.GameOver);
        GoogleMobileAdsDemoScript.Instance!.Show_I();
        _scene.Host.RunFrames(1);
        Assert.True(_scene.Ctx.Object("InterstitialCard").ActiveInHierarchy);
        // the player's next click, aimed at Retry, lands on the card that has just opened
        Assert.True(UiHitTest.Click(_scene.Rt, "InterstitialCard"));
        _scene.Click("AdClose");
        _scene.Host.RunFrames(2);
        Assert.Equal(0, _log.Count("InterstitialAdClickedEvent"));
        // The close button is subject to the same delay, so the card must still be open.
        Assert.True(_scene.Ctx.Object("InterstitialCard").ActiveInHierarchy);

        // Together with the frames already run, this takes the card past its half second, and the
        // same clicks must now work.
        _scene.Host.RunSeconds(0.5f);
        _scene.Click("InterstitialCard");
        _scene.Host.RunFrames(1);
        Assert.Equal(1, _log.Count("InterstitialAdClickedEvent"));
        _scene.Click("AdClose");
        _scene.Host.RunFrames(1);
        Assert.False(_scene.Ctx.Object("InterstitialCard").ActiveInHierarchy);
    }
}
