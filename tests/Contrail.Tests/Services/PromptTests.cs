/*
 * Drives the marketing poster, the version prompt, the full-screen ads and the rate-us panel
 * through their click handlers, and checks Time.TimeScale, the opened links and the log. BothOpen
 * is the usual start: it feeds both sheets to a ServicesWorld, runs frames until poster and prompt
 * are up, and hands back a stopped clock. The caller then owns that world and must dispose it,
 * since it holds process-wide state. The last two tests build their own worlds, because one needs
 * an odd link and the other needs preferences that outlive several starts.
 */
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

/// <summary>The poster, the update prompt and the full-screen ads, and who resumes time.</summary>
public class PromptTests
{
    private const string PictureUrl = "https://cdn.example/p.png";
    private const string PromotedApp = "https://store.example/promoted";

    /// <summary>
    /// The prompt opens because the sheet names 1.0.1 while the application is 1.0.0, and the
    /// poster opens because its flag is True. The forced value is written into the fourth version
    /// field as True or False. The asserts at the end make a broken setup fail here and not in the
    /// middle of a test.
    /// </summary>
    private static (ServicesWorld, MarketingFixture) BothOpen(bool forced = false)
    {
        var settings = new GameSettings { MarketingSheetUrl = "https://s.example/m", VersionSheetUrl = "https://s.example/v", AdLoadSeconds = 0.1f, RewardedVideoSeconds = 2f };
        var world = new ServicesWorld(settings);
        Application.Version = "1.0.0";
        world.Web.Bodies["https://s.example/m"] = $"{PictureUrl},{PromotedApp},ios,Promoted,True";
        world.Web.Bodies["https://s.example/v"] = $"Update,1.0.1,x,{forced},2";
        world.Web.Pictures[PictureUrl] = new Texture2D(2, 2);
        var f = new MarketingFixture(world);
        world.Host.RunFrames(10);
        Assert.True(f.Canvas!.ActiveSelf);
        Assert.True(f.Prompt.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        return (world, f);
    }

    /// <summary>
    /// Each step is an action and the time scale expected right after it. In "back:0 cancel:1"
    /// closing the poster leaves time stopped because the prompt is still up, and cancelling the
    /// prompt starts it. An early-closed video leaves time at 0, whereas "interstitial:1" expects
    /// time to run once the card closes, with no step that closes poster or prompt.
    /// </summary>
    [Theory]
    [InlineData("back:0 cancel:1")]
    [InlineData("cancel:0 back:1")]
    [InlineData("image:0 update:1")]
    [InlineData("update:0 image:1")]
    [InlineData("video-closed-early:0 back:0 cancel:1")]
    [InlineData("interstitial:1")]
    public void Time_runs_again_only_when_the_last_overlay_closes(string steps)
    {
        var (world, f) = BothOpen();
        // A deconstructed tuple cannot be a using declaration, so the world is disposed through
        // this block.
        using (world)
        {
            foreach (var step in steps.Split(' '))
            {
                var (action, expected) = (step.Split(':')[0], float.Parse(step.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
                switch (action)
                {
                    case "back": f.Marketing!.OnBackClick(); break;
                    case "image": f.Marketing!.OnImageClick(); break;
                    case "cancel": f.Version.OnCancleClick(); break;
                    case "update": f.Version.OnUpdateClick(); break;
                    case "interstitial":
                        f.Ads.Show_I();
                        world.Host.RunFrames(2);
                        Assert.Equal(AdCard.Interstitial, world.Ads.Showing);
                        world.Ads.CloseCard();
                        world.Host.RunFrames(1);
                        break;
                    case "video-closed-early":
                        f.Ads.Show_R();
                        world.Host.RunFrames(2);
                        Assert.Equal(AdCard.Rewarded, world.Ads.Showing);
                        world.Ads.CloseCard();
                        world.Host.RunFrames(1);
                        break;
                }
                // The step is part of both tuples so that a failure message names the step that
                // went wrong.
                Assert.Equal((step, expected), (step, Time.TimeScale));
            }
            if (steps.Contains("image")) Assert.Contains(PromotedApp, world.Opener.Opened);
            if (steps.Contains("update")) Assert.Contains(world.Settings.StorePageUrl, world.Opener.Opened);
        }
    }

    [Fact]
    public void A_forced_update_hides_dismiss_moves_update_and_stays()
    {
        var (world, f) = BothOpen(forced: true);
        using (world)
        {
            // With the dismiss button hidden, the update button is the way on. Pressing it opens
            // the store page but leaves the prompt active, and time still runs again because the
            // poster was closed first.
            Assert.False(f.CancelButton.ActiveSelf);
            Assert.Equal(new Vector2(0.5f, 1.1f), f.UpdateButton.RectTransform!.Pivot);
            f.Marketing!.OnBackClick();
            f.Version.OnUpdateClick();
            Assert.Equal(new[] { world.Settings.StorePageUrl }, world.Opener.Opened);
            Assert.True(f.Prompt.ActiveSelf);
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void Links_that_are_not_web_addresses_are_refused_and_the_poster_still_closes()
    {
        var (world, f) = BothOpen();
        using (world)
        {
            // The link is replaced after the sheet was read, so the click handler itself has to
            // refuse it. Both a market scheme and an empty link are tried, and neither reaches the
            // opener.
            f.Ads.applinkURLAndroid = "market://details?id=x; rm -rf ~";
            f.Marketing!.OnImageClick();
            f.Ads.applinkURLAndroid = "";
            f.Marketing.OnImageClick();
            Assert.Empty(world.Opener.Opened);
            Assert.False(f.Canvas!.ActiveSelf);
            Assert.True(world.Logged("is not an http or https address"));
        }
    }

    [Fact]
    public void A_promoted_link_with_line_breaks_and_escape_codes_leaves_percent_encoded_and_logs_escaped()
    {
        var settings = new GameSettings { MarketingSheetUrl = "https://s.example/m", VersionSheetUrl = "https://s.example/v" };
        using var world = new ServicesWorld(settings);
        Application.Version = "1.0.0";
        // The line feed, escape and bell characters sit inside the second field. The opener must
        // get them as %0A, %1B and %07, and the log must show them as visible text, so that one
        // sheet cannot start a second log line.
        world.Web.Bodies["https://s.example/m"] = $"{PictureUrl},https://store.example/app\nPlayer Connected\u001b[2J\u0007,ios,Promoted,True";
        world.Web.Bodies["https://s.example/v"] = "Update,1.0.0,x,False,2";
        world.Web.Pictures[PictureUrl] = new Texture2D(2, 2);
        var f = new MarketingFixture(world);
        world.Host.RunFrames(10);

        f.Marketing!.OnImageClick();

        Assert.Equal(new[] { "https://store.example/app%0APlayer%20Connected%1B[2J%07" }, world.Opener.Opened);
        Assert.True(world.Logged("Marketing sheet: https://cdn.example/p.png,https://store.example/app\\nPlayer Connected\\x1B[2J\\x07,ios"));
        Assert.DoesNotContain(world.Log.Sink.Lines, l => l.Any(char.IsControl));
    }

    [Fact]
    public void Rate_us_is_offered_at_every_third_start_until_the_player_rates()
    {
        // One store is passed to all nine worlds, so the start count survives while the other
        // state is rebuilt. Closing the panel at start 3 lets it return at start 6; rating at
        // start 6 keeps it away from 7 to 9.
        var prefs = PreferenceStore.InMemory();
        var shown = new List<bool>();
        for (var start = 1; start <= 9; start++)
        {
            using var world = new ServicesWorld(prefs: prefs);
            var f = new MarketingFixture(world);
            world.Host.RunFrames(1);
            shown.Add(f.RateUs!.ActiveSelf);
            if (start == 3) f.Marketing!.RateUsClose();
            if (start == 6)
            {
                // The count is already back at zero while the panel is showing, before the player
                // answers.
                Assert.Equal(0, PlayerPrefs.GetInt("RateUsPopUpCountDrevik"));
                f.Marketing!.RateUsAlert();
                Assert.False(f.RateUs.ActiveSelf);
                Assert.Equal(new[] { world.Settings.StorePageUrl }, world.Opener.Opened);
            }
        }
        Assert.Equal(new[] { false, false, true, false, false, true, false, false, false }, shown);
        Assert.Equal(123, PlayerPrefs.GetInt("RateUsCompleteDrevik"));
        Assert.Equal(0, PlayerPrefs.GetInt("RateUsPopUpCountDrevik"));
    }
}
