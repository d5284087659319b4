/*
 * Opens the play scene through ScreenScene, resizes it, shows a notice and a bonus together, and
 * compares their screen rectangles with the window, the banner and the counters. ScreenScene owns
 * the running game and is disposed after each case, so no size carries over to the next.
 */
using Contrail.Engine;
using Contrail.Platform;
using Contrail.Tests.Support;

namespace Contrail.Tests.Feedback;

/// <summary>The notice and the bonus popup in the play scene at window sizes from 800×600 to 21:9 and 4K.</summary>
public sealed class FeedbackLayoutTests : IDisposable
{
    private readonly ScreenScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding in the layout.
    /// </summary>
    private static bool Inside(Rect r, Rect root) =>
        r.X >= root.X - 0.5f && r.Y >= root.Y - 0.5f && r.XMax <= root.XMax + 0.5f && r.YMax <= root.YMax + 0.5f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at x =
    /// 10 and one starting at 10 are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(720, 1280)]
    public void The_notice_and_the_popup_stay_in_the_window_clear_of_the_banner_and_the_counters(int w, int h)
    {
        _scene.Open(GameScreen.PlayJoystickRight);
        _scene.Rt.Screen.Resize(w, h);
        // A step after the resize lets the layout take up the new size before anything is looked
        // up or measured.
        _scene.Host.Step();
        var banner = GameObject.Find("Banner");
        Assert.True(banner is not null && banner.ActiveInHierarchy, "no banner to keep clear of");

        PlatformServices.Current.Toasts.Show("Saved screenshots/2026-12-24 03-45-12-2.png");
        ScoreManager.instance!.ShowBonus(2);
        _scene.Host.Step();

        var root = _scene.Rt.Screen.Root;
        var strip = banner!.RectTransform!.ComputeScreenRect(root);
        // the popup swells as it appears and then drifts up: every moment of its short life counts
        for (var frame = 0; frame < 30; frame += 3)
        {
            // Both rectangles are computed anew on each of the ten passes (frames 0, 3, up to 27),
            // while the banner's is taken once before the loop.
            var toast = _scene.Ctx.Object("Toast").RectTransform!.ComputeScreenRect(root);
            var popup = _scene.Ctx.Object("BonusPopup").RectTransform!.ComputeScreenRect(root);
            Assert.True(Inside(toast, root), $"the notice leaves the window: {toast} in {root}");
            Assert.False(Overlap(toast, strip), $"the notice runs under the banner: {toast} against {strip}");
            Assert.True(Inside(popup, root), $"the popup leaves the window: {popup} in {root}");
            foreach (var counter in new[] { "ScorePanel", "BonusPanel", "Pause" })
            {
                var r = GameObject.Find(counter)!.RectTransform!.ComputeScreenRect(root);
                Assert.False(Overlap(popup, r), $"frame {frame}: the popup covers {counter}");
                Assert.False(Overlap(toast, r), $"the notice covers {counter}");
            }
            _scene.Host.RunFrames(3);
        }
    }
}
