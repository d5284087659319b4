/*
 * Follows the boost button and its gauge against the game clock: booststart raises the speed to
 * 400, the gauge drains and refills, and the button stays locked for twelve seconds. The times are
 * counted from t, the moment of the boost, so the checks fall just before and after each change.
 * The second test checks that the booster is hidden before play and after the game over.
 */
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class BoosterTests
{
    [Fact]
    public void A_boost_runs_five_seconds_at_400_decays_back_and_unlocks_the_button_after_twelve()
    {
        using var f = RunFixture.Build();
        f.StartPlay();
        Assert.True(f.BoosterImg.Enabled && f.RadialBooster.Enabled && f.CenterBooster.Enabled);
        // the gauge has filled since the scene started (20 per second)
        f.Seconds(5.5f);
        Assert.Equal("DONE", f.GaugeText.Value);
        Assert.False(f.GaugeMoving.ActiveSelf);
        var aero = f.Aircraft!;
        var flame = aero.planparticle[0];
        Assert.False(flame.ActiveSelf);

        f.Run.booststart();
        var t = f.Now;
        Assert.Equal(400f, aero.speed);
        Assert.True(flame.ActiveSelf);
        Assert.False(f.BoosterBtn.Interactable);
        f.Host.Step();
        Assert.True(f.GaugeMoving.ActiveSelf);
        Assert.EndsWith("%", f.GaugeText.Value);

        f.RunUntilTime(t + 4.95);
        Assert.Equal(400f, aero.speed);
        Assert.True(flame.ActiveSelf);
        f.RunUntilTime(t + 5.5);
        Assert.False(flame.ActiveSelf);
        // Half a second into the decay about 350 is left, which is 100 per second; the 170 down to
        // 230 then take 1.7 s, so 6.9 s finds the normal speed again.
        Assert.InRange(aero.speed, 340f, 360f);
        f.RunUntilTime(t + 6.9);
        Assert.InRange(aero.speed, 226f, 230f);
        // drained empty before 7 s, the text says so; then it counts up again
        Assert.Equal("DONE", f.GaugeText.Value);
        f.RunUntilTime(t + 7.6);
        // The refill adds 20 per second from about 7 s, so 0.6 s gives at most 12%.
        Assert.Matches("^[0-9]%$|^1[0-2]%$", f.GaugeText.Value);
        f.RunUntilTime(t + 11.9);
        Assert.False(f.BoosterBtn.Interactable);
        Assert.False(f.BoosterBtn.Click());
        f.RunUntilTime(t + 12.1);
        Assert.True(f.BoosterBtn.Interactable);
        // currentAmount runs on a scale of 100 and the fill is capped at 1.
        Assert.Equal(Math.Min(1f, f.Run.currentAmount / 100f), f.Gauge.FillAmount, 4);
    }

    [Fact]
    public void The_booster_is_hidden_until_play_and_after_the_game_over_and_shown_by_the_retry()
    {
        using var f = RunFixture.Build();
        f.Host.Step();
        Assert.False(f.BoosterImg.Enabled);
        Assert.False(f.BoosterBtn.Click());
        f.StartPlay();
        Assert.True(f.BoosterImg.Enabled);
        Assert.True(f.BoosterBtn.Enabled);
        f.Aircraft!.IsRewarded = false;
        f.Touch();
        f.Host.Step();
        Assert.False(f.BoosterImg.Enabled);
        Assert.False(f.BoosterBtn.Enabled);
        f.Seconds(4f);
        f.Run.ReStart();
        Assert.True(f.BoosterImg.Enabled);
        Assert.True(f.BoosterBtn.Enabled);
    }
}
