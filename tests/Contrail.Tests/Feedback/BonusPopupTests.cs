/*
 * Tests the popup that announces a bonus: which events bring it up, how bonuses add up, and how it
 * fades, holds and goes away. Most tests set up a small ThreatWorld, attach a label with Counter,
 * cause a bonus through flyers or ScoreManager.ShowBonus, then run frames and read the label. The
 * last test builds the full play scene instead, so it has to reset the shared static state before
 * and after its run.
 */
using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;
using Contrail.Tests.Threats;

namespace Contrail.Tests.Feedback;

public class BonusPopupTests
{
    private static readonly Vector3 Aircraft = new(0f, 300f, 0f);

    /// <summary>The score counter with a popup label under a canvas, as the run's interface has it.</summary>
    private static (ScoreManager Score, BonusPopup Popup, Text Label) Counter(ThreatWorld w)
    {
        var score = w.AddScore();
        var canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        var label = UiKit.Label(canvas.Transform, "BonusPopup", UiKit.Centre, Vector2.Zero, new Vector2(100f, 40f), "", 30, Palette.Accent);
        var popup = label.GameObject.AddComponent<BonusPopup>();
        // The popup writes to the label on its own object, and the score reaches the popup through
        // bonusPopup. Both links must be set before a bonus can show up as text.
        popup.label = label;
        score.bonusPopup = popup;
        return (score, popup, label);
    }

    [Theory]
    [InlineData("Missilefast", "+2")]
    [InlineData("Missilefast11", "+1")]
    [InlineData("HelicopterRun", "+1")]
    public void A_near_pass_or_a_downed_helicopter_shows_its_bonus(string source, string shown)
    {
        using var w = new ThreatWorld();
        var plane = w.AddAircraft(Aircraft);
        plane.IsRewarded = true;
        var (_, popup, label) = Counter(w);
        var sky = new Vector3(500f, 300f, 500f);
        // The speeds are zero, so the starting places decide the outcome. A missile 40 behind the
        // aircraft is close enough for a near pass. The point sky is about 707 away (500 on x and
        // on z), so there the bonus comes from the missile and the helicopter sharing one place.
        switch (source)
        {
            case "Missilefast": w.AddMissile<Missilefast>(Aircraft - new Vector3(0f, 0f, 40f), Quaternion.Identity, m => m.speed = 0f); break;
            case "Missilefast11": w.AddMissile<Missilefast11>(Aircraft - new Vector3(0f, 0f, 40f), Quaternion.Identity, m => m.speed = 0f); break;
            default:
                w.AddHeli<HelicopterRun>(sky, Quaternion.Identity, h => h.speed = 0f);
                w.AddMissile<Missilefast>(sky, Quaternion.Identity, m => m.speed = 0f);
                break;
        }

        w.Frames(3);

        Assert.True(popup.Visible);
        Assert.True(label.Enabled);
        Assert.Equal(shown, label.Value);
    }

    /// <summary>
    /// Covers two ways to earn nothing in one world: a missile 60 behind the aircraft instead of
    /// 40, and a helicopter shot down while IsRewarded is false. If either paid out, the label
    /// would light up and the test would fail.
    /// </summary>
    [Fact]
    public void No_bonus_no_popup_a_missile_that_stays_away_or_a_helicopter_after_the_first_hit()
    {
        using var w = new ThreatWorld();
        var plane = w.AddAircraft(Aircraft);
        plane.IsRewarded = false;
        var (_, popup, label) = Counter(w);
        var sky = new Vector3(500f, 300f, 500f);
        w.AddMissile<Missilefast>(Aircraft - new Vector3(0f, 0f, 60f), Quaternion.Identity, m => m.speed = 0f);
        w.AddHeli<HelicopterRun>(sky, Quaternion.Identity, h => h.speed = 0f);
        w.AddMissile<Missilefast>(sky, Quaternion.Identity, m => m.speed = 0f);

        w.Frames(3);

        Assert.False(popup.Visible);
        Assert.False(label.Enabled);
    }

    [Fact]
    public void Bonuses_in_quick_succession_add_up_then_the_popup_fades_and_a_later_one_starts_afresh()
    {
        using var w = new ThreatWorld();
        var (score, popup, label) = Counter(w);
        w.Frames(1);

        // The second bonus arrives 0.3 s after the first, while the popup is still up, so the
        // label shows the sum 2 + 1.
        score.ShowBonus(2);
        w.Seconds(0.3f);
        score.ShowBonus(1);
        Assert.Equal("+3", label.Value);
        var bright = label.Color.A;

        // Halfway through the fade the alpha must be below 75% of its full value. One more Fade
        // brings the time since the last bonus to Hold + 1.5 × Fade, when the popup is gone and
        // its sum with it.
        w.Seconds(BonusPopup.Hold + BonusPopup.Fade * 0.5f);
        Assert.True(popup.Visible);
        Assert.True(label.Color.A < bright * 0.75f, "the popup does not fade");

        w.Seconds(BonusPopup.Fade);
        Assert.False(popup.Visible);
        Assert.False(label.Enabled);

        score.ShowBonus(1);
        Assert.Equal("+1", label.Value);
        Assert.Equal(bright, label.Color.A);
    }

    [Fact]
    public void The_popup_holds_still_while_the_game_is_paused_and_goes_when_its_panel_is_hidden()
    {
        using var w = new ThreatWorld();
        var (score, popup, label) = Counter(w);
        w.Frames(1);
        score.ShowBonus(1);

        // Frames still run at a time scale of 0, so the popup stays up only if it counts scaled
        // time.
        Time.TimeScale = 0f;
        w.Seconds(5f);
        Assert.True(popup.Visible);
        Time.TimeScale = 1f;

        // No frame runs between hiding and showing the parent, so the popup has to clear itself
        // when it is switched off, not in a later update.
        label.Transform.Parent!.GameObject.SetActive(false);
        label.Transform.Parent!.GameObject.SetActive(true);
        Assert.False(popup.Visible);
        Assert.False(label.Enabled);
    }

    [Fact]
    public void In_the_play_scene_a_near_pass_pops_up_under_the_bonus_counter()
    {
        // Preferences and saves go to memory, and the finally block resets the statics even when
        // an assertion fails, so the next test does not inherit this scene.
        StaticReset.All();
        RenderSettings.Reset();
        Input.Reset();
        PlayerPrefs.Use(PreferenceStore.InMemory());
        SaveFile.Use(SaveFileStore.InMemory());
        try
        {
            var rt = new Runtime(11);
            ContrailGame.Create(rt, new GameOptions { SkipIntro = true });
            var ctx = PlayScene.Last!;
            var host = new HeadlessHost(rt);
            host.RunSeconds(1f);
            var plane = GameObject.Find("AeroPlane")!;
            // beside the aircraft, clear of its body: a near pass in the first frame
            var at = plane.Transform.Position + plane.Transform.Right * 30f;
            var missile = EngineObject.Instantiate(ctx.Template("Missilefast"), at, plane.Transform.Rotation);
            missile.GetComponent<Missilefast>()!.speed = 0f;

            host.RunFrames(2);

            var label = ctx.Object("BonusPopup").GetComponent<Text>()!;
            Assert.True(label.Enabled && label.GameObject.ActiveInHierarchy);
            Assert.Equal("+2", label.Value);
            Assert.Equal("BonusPanel", label.Transform.Parent!.GameObject.Name);
        }
        finally
        {
            StaticReset.All();
            RenderSettings.Reset();
        }
    }
}
