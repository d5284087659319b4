using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Scene;

/// <summary>
/// Every screen of the game laid out at window sizes from 800×600 to 3840×2160 and aspects from 4:3 to
/// 21:9: each button a player can reach now lies inside the window, clear of the ad banner, overlaps
/// no other, and a click at its centre reaches it. A narrow 9:16 window (or a flat 1280×400 one) keeps
/// every control inside the window and reachable.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    private static readonly (int W, int H)[] Sizes =
    {
        (800, 600), (1024, 768), (960, 720), (1000, 800), (1024, 640), (1280, 720), (1920, 1080), (2560, 1080), (3440, 1440), (3840, 2160),
    };

    private static readonly (int W, int H)[] NarrowOrFlat = { (720, 1280), (1080, 1920), (1280, 400) };

    private readonly ScreenScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(GameScreen.Menu)]
    [InlineData(GameScreen.Settings)]
    [InlineData(GameScreen.PlayJoystickRight)]
    [InlineData(GameScreen.PlayJoystickLeft)]
    [InlineData(GameScreen.ContinueOffer)]
    [InlineData(GameScreen.RewardedVideo)]
    [InlineData(GameScreen.Pause)]
    [InlineData(GameScreen.GameOver)]
    [InlineData(GameScreen.Leaderboard)]
    [InlineData(GameScreen.Achievements)]
    [InlineData(GameScreen.ShareDialog)]
    [InlineData(GameScreen.UpdatePrompt)]
    [InlineData(GameScreen.Poster)]
    [InlineData(GameScreen.RateUs)]
    [InlineData(GameScreen.Interstitial)]
    public void Every_reachable_button_lies_inside_the_window_apart_from_the_others(GameScreen screen)
    {
        _scene.Open(screen);
        // the screen holds still while it is measured; layouts keep following the window
        Time.TimeScale = 0f;
        var failures = new List<string>();
        foreach (var (w, h) in Sizes) Check(w, h, strict: true, failures);
        foreach (var (w, h) in NarrowOrFlat) Check(w, h, strict: false, failures);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The buttons on top (drawn after the last open modal panel), in drawing order.</summary>
    private List<Button> TopButtons()
    {
        var canvases = new List<Canvas>();
        UiLayout.SortedCanvases(_scene.Rt, canvases);
        var drawn = new List<Button>();
        var top = 0;
        foreach (var c in canvases) Walk(c.Transform, drawn, ref top);
        return drawn.GetRange(top, drawn.Count - top).FindAll(b => b.CanBeClicked);
    }

    private static void Walk(Transform t, List<Button> drawn, ref int top)
    {
        if (!t.GameObject.ActiveSelf) return;
        if (t.GameObject.GetComponent<ModalPanel>() is not null) top = drawn.Count;
        if (t.GameObject.GetComponent<Button>() is { } b) drawn.Add(b);
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), drawn, ref top);
    }

    private void Check(int w, int h, bool strict, List<string> failures)
    {
        _scene.Rt.Screen.Resize(w, h);
        _scene.Host.Step();
        var root = _scene.Rt.Screen.Root;
        var buttons = TopButtons();
        if (buttons.Count == 0) failures.Add($"{w}x{h}: no button to press");
        var banner = GameObject.Find("Banner");
        var rects = buttons.ConvertAll(b => b.GameObject.RectTransform!.ComputeScreenRect(root));
        for (var i = 0; i < buttons.Count; i++)
        {
            var name = buttons[i].GameObject.Name;
            var r = rects[i];
            if (!UiHitTest.CanReach(_scene.Rt, buttons[i])) failures.Add($"{w}x{h}: {name} cannot be clicked: {UiHitTest.Check(_scene.Rt, buttons[i], out var by)} {by}");
            if (r.X < root.X - 0.5f || r.Y < root.Y - 0.5f || r.XMax > root.XMax + 0.5f || r.YMax > root.YMax + 0.5f)
                failures.Add($"{w}x{h}: {name} leaves the window: {r}");
            if (!strict) continue;
            for (var j = i + 1; j < buttons.Count; j++)
            {
                if (Nested(buttons[i], buttons[j])) continue;
                if (Overlap(r, rects[j])) failures.Add($"{w}x{h}: {name} overlaps {buttons[j].GameObject.Name}");
            }
        }
        if (banner is not null && banner.ActiveInHierarchy)
        {
            // the banner is a button too; panels that fit themselves keep clear of it
            var strip = banner.RectTransform!.ComputeScreenRect(root);
            foreach (var card in new[] { "GameOverCard", "ContinueCard", "PauseCard", "ScreensCard", "DialogCard", "UpdateCard", "RateUsCard", "SettingsCard" })
            {
                var go = _scene.Ctx.Named.TryGetValue(card, out var named) ? named : GameObject.Find(card);
                if (go is null || !go.ActiveInHierarchy) continue;
                if (Overlap(go.RectTransform!.ComputeScreenRect(root), strip)) failures.Add($"{w}x{h}: {card} runs under the banner");
            }
        }
    }

    private static bool Nested(Button a, Button b) => IsBelow(a.Transform, b.Transform) || IsBelow(b.Transform, a.Transform);

    private static bool IsBelow(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor)) return true;
        }
        return false;
    }

    private static bool Overlap(in Rect a, in Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
