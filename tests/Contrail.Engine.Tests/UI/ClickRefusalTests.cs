/*
 * Clicks buttons through UiHitTest in a small scene: a pause button on a canvas of order 0 and a
 * modal dialog, closed at first, on order 70. The refusal cases make a button unreachable in one
 * chosen way, then check that no listener ran and that a single log line gives the reason. The
 * remaining tests cover clicks that must land, a change of screen size, and the choice between
 * buttons that share a name.
 */
namespace Contrail.Engine.Tests.UI;

/// <summary>Clicks by reference and by name land at the button's centre and reach only what a player could.</summary>
public class ClickRefusalTests
{
    private sealed class Scene
    {
        /// <summary>
        /// Set by a field initializer, so the runtime exists before the constructor body creates
        /// objects; they are given no runtime, yet turn up in this one's Objects.
        /// </summary>
        public readonly Runtime Rt = new(1);
        public readonly GameObject Pause;
        public readonly Button PauseButton;
        public readonly GameObject Dialog;
        public readonly Button Ok;
        public readonly GameObject Notice;
        public int PauseClicks;
        public int OkClicks;

        public Scene()
        {
            var game = Canvas("Canvas", 0);
            Pause = Widget(game.Transform, "Pause", Vector2.One, new Vector2(-60f, -60f), new Vector2(76f, 76f));
            PauseButton = Pause.AddComponent<Button>();
            PauseButton.OnClick.AddPersistentListener(() => PauseClicks++);

            // a modal dialog whose card is far from the pause button: it blocks it all the same
            Dialog = Canvas("DialogCanvas", 70);
            Dialog.AddComponent<ModalPanel>().Label = "Dialog";
            var card = Widget(Dialog.Transform, "DialogCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
            var ok = Widget(card.Transform, "DialogOk", new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(200f, 64f));
            Ok = ok.AddComponent<Button>();
            Ok.OnClick.AddPersistentListener(() => OkClicks++);
            // Same place and size as the card, and added after DialogOk, so once shown it lies
            // over that button and covers it.
            Notice = Widget(card.Transform, "Notice", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
            Notice.SetActive(false);
            Dialog.SetActive(false);
        }

        private static GameObject Canvas(string name, int order)
        {
            var go = GameObject.CreateUi(name);
            go.AddComponent<Canvas>().SortingOrder = order;
            var r = go.RectTransform!;
            // Anchors at 0 and 1 with no size delta stretch the canvas over the whole screen, so
            // the widgets' anchors are fractions of the screen.
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
            return go;
        }

        private static GameObject Widget(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var go = GameObject.CreateUi(name, parent);
            var r = go.RectTransform!;
            r.Anchor(anchor);
            r.AnchoredPosition = pos;
            r.SizeDelta = size;
            // The image is what makes a widget count in hit tests: Notice has no button and still
            // covers DialogOk.
            go.AddComponent<Image>();
            return go;
        }
    }

    public enum Setup
    {
        DialogOpen,
        PauseInactive,
        PauseGreyed,
        PauseOffScreen,
        OwnCardCovered,
        UnknownName,
    }

    [Theory]
    [InlineData(Setup.DialogOpen, "Pause", "click Pause refused: covered by Dialog")]
    [InlineData(Setup.PauseInactive, "Pause", "click Pause refused: inactive")]
    [InlineData(Setup.PauseGreyed, "Pause", "click Pause refused: not interactable")]
    [InlineData(Setup.PauseOffScreen, "Pause", "click Pause refused: off-screen")]
    [InlineData(Setup.OwnCardCovered, "DialogOk", "click DialogOk refused: covered by Notice")]
    [InlineData(Setup.UnknownName, "Nope", "click Nope refused: no such button")]
    public void A_click_a_player_could_not_make_does_nothing_and_says_why(Setup setup, string name, string line)
    {
        var s = new Scene();
        // UnknownName has no case because the scene needs no change for it: nothing in it is
        // called Nope.
        switch (setup)
        {
            case Setup.DialogOpen: s.Dialog.SetActive(true); break;
            case Setup.PauseInactive: s.Pause.SetActive(false); break;
            case Setup.PauseGreyed: s.PauseButton.Interactable = false; break;
            // The anchor is the top right corner, so x = 200 puts the button 200 past the right
            // edge, more than its width of 76.
            case Setup.PauseOffScreen: s.Pause.RectTransform!.AnchoredPosition = new Vector2(200f, -60f); break;
            case Setup.OwnCardCovered:
                // Notice is a descendant of the dialog, so it can't cover anything until the
                // dialog is active as well.
                s.Dialog.SetActive(true);
                s.Notice.SetActive(true);
                break;
        }
        // Started after the scene is arranged, so that only lines logged from the click on are
        // counted.
        using var log = new LogCapture();

        Assert.False(UiHitTest.Click(s.Rt, name));

        Assert.Equal(0, s.PauseClicks + s.OkClicks);
        Assert.Equal(1, log.Lines.Count(l => l == line));
        // The line above asks for the exact text once; this one also rules out a second click line
        // with another reason.
        Assert.Single(log.Lines, l => l.StartsWith("click ", StringComparison.Ordinal));
    }

    [Fact]
    public void Reachable_buttons_take_clicks_by_name_and_by_reference()
    {
        var s = new Scene();
        Assert.True(UiHitTest.Click(s.Rt, "Pause"));
        s.Dialog.SetActive(true);
        // A click by reference passes the same reach check as one by name, so the open dialog
        // stops it and PauseClicks stays at the 1 from before.
        Assert.False(s.PauseButton.Click());
        Assert.True(s.Ok.Click());
        Assert.Equal((1, 1), (s.PauseClicks, s.OkClicks));
    }

    [Fact]
    public void The_layout_follows_the_screen_size_a_host_sets()
    {
        // a button placed from the left edge at x = 1100 is inside a 16:9 window and outside a 4:3 one
        var s = new Scene();
        var r = s.Pause.RectTransform!;
        // Anchored to the left edge, the button keeps its distance from that edge and doesn't
        // follow the right edge inwards when the screen gets narrower.
        r.Anchor(Vector2.Zero);
        r.AnchoredPosition = new Vector2(1150f, 300f);
        Assert.True(UiHitTest.CanReach(s.Rt, s.PauseButton));
        // No frame runs between the resize and the check, so the new size has to count at once.
        s.Rt.Screen.Resize(800, 600);
        Assert.Equal(ClickOutcome.OffScreen, UiHitTest.Check(s.Rt, s.PauseButton, out _));
    }

    [Fact]
    public void Of_two_buttons_with_one_name_the_reachable_one_is_clicked()
    {
        var s = new Scene();
        // The open dialog covers the scene's own Pause button, so the search by name must go on
        // past a covered match to this one.
        var other = GameObject.CreateUi("Pause", s.Dialog.Transform);
        other.RectTransform!.SizeDelta = new Vector2(80f, 80f);
        other.AddComponent<Image>();
        var clicks = 0;
        other.AddComponent<Button>().OnClick.AddPersistentListener(() => clicks++);
        s.Dialog.SetActive(true);

        Assert.True(UiHitTest.Click(s.Rt, "Pause"));
        Assert.Equal((0, 1), (s.PauseClicks, clicks));
    }

    public enum Reorder
    {
        /// <summary>An object ahead of both goes, and the last object in play (the second twin) takes its place.</summary>
        DestroyedAhead,
        /// <summary>An object ahead of both is renamed to their name after the name was looked up.</summary>
        RenamedAhead,
    }

    [Theory]
    [InlineData(Reorder.DestroyedAhead, "second")]
    [InlineData(Reorder.RenamedAhead, "renamed")]
    public void Of_several_reachable_buttons_with_one_name_the_first_in_play_is_clicked(Reorder reorder, string expected)
    {
        var s = new Scene();
        var clicked = new List<string>();
        var canvas = GameObject.CreateUi("TwinCanvas");
        canvas.AddComponent<Canvas>().SortingOrder = 5;
        canvas.RectTransform!.AnchorMin = Vector2.Zero;
        canvas.RectTransform!.AnchorMax = Vector2.One;
        canvas.RectTransform!.SizeDelta = Vector2.Zero;
        // The buttons are 80 wide and 200 apart, so none covers another and each could take the
        // click. The label records which was hit, as their names are the same.
        GameObject Twin(string name, string label, float x)
        {
            var go = GameObject.CreateUi(name, canvas.Transform);
            var r = go.RectTransform!;
            r.Anchor(new Vector2(0.5f, 0.5f));
            r.AnchoredPosition = new Vector2(x, 0f);
            r.SizeDelta = new Vector2(80f, 80f);
            go.AddComponent<Image>();
            go.AddComponent<Button>().OnClick.AddPersistentListener(() => clicked.Add(label));
            return go;
        }
        // Created before both twins, so that it stands ahead of them in play order.
        var ahead = reorder == Reorder.RenamedAhead ? Twin("Other", "renamed", -300f) : new GameObject("Filler");
        Twin("Twin", "first", -100f);
        Twin("Twin", "second", 100f);
        // Looks the name up before the order changes, so the second click fails if it relies on an
        // outdated answer.
        Assert.True(UiHitTest.Click(s.Rt, "Twin"));
        if (reorder == Reorder.DestroyedAhead)
        {
            EngineObject.Destroy(ahead);
            // The frame lets the destruction take effect before the next click.
            s.Rt.Frame(1f / 30f);
        }
        else ahead.Name = "Twin";

        Assert.True(UiHitTest.Click(s.Rt, "Twin"));

        Assert.Equal(new[] { "first", expected }, clicked);
        // Confirms that the order really changed, using the position to tell the buttons apart:
        // the second twin stands at x = 100 and the renamed one at x = -300.
        var firstInPlay = s.Rt.Objects.First(o => o.Name == "Twin");
        Assert.Equal(expected == "second" ? 100f : -300f, firstInPlay.RectTransform!.AnchoredPosition.X);
    }
}
