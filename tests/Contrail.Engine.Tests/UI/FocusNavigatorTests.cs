/*
 * Drives a runtime's focus as keys and mouse would, and checks which button holds it, whether the
 * ring shows and which listeners ran. Each test builds a scene with a menu on a canvas of order 0
 * and a modal dialog, closed at first, on order 50. The first Move only brings up the ring on the
 * button marked Primary, so tests that need a real step call it twice. After a panel or button is
 * shown or hidden, Refresh must run before the focus is read.
 */
namespace Contrail.Engine.Tests.UI;

/// <summary>Keyboard and gamepad players move a focus among the buttons they could click, and press it.</summary>
public class FocusNavigatorTests
{
    /// <summary>A menu (Left, Play, Right in a row, Gear above right) and a modal dialog (Ok, Close) over it.</summary>
    private sealed class Scene
    {
        public readonly Runtime Rt = new(1);
        public readonly Button Left, Play, Right, Gear, Ok, Close;
        public readonly GameObject Dialog;
        /// <summary>
        /// Filled by the buttons' listeners in the order they run, so it shows which buttons were
        /// pressed and how often.
        /// </summary>
        public readonly List<string> Clicks = new();

        public Scene()
        {
            var menu = Canvas("Menu", 0);
            Left = Add(menu.Transform, "Left", new Vector2(-250f, -100f));
            Play = Add(menu.Transform, "Play", new Vector2(0f, -100f), FocusRole.Primary);
            Right = Add(menu.Transform, "Right", new Vector2(250f, -100f));
            Gear = Add(menu.Transform, "Gear", new Vector2(250f, 200f));
            Dialog = Canvas("DialogCanvas", 50);
            Dialog.AddComponent<ModalPanel>().Label = "Dialog";
            Ok = Add(Dialog.Transform, "Ok", new Vector2(-120f, 0f), FocusRole.Primary);
            Close = Add(Dialog.Transform, "Close", new Vector2(120f, 0f), FocusRole.Cancel);
            Dialog.SetActive(false);
        }

        private Button Add(Transform parent, string name, Vector2 pos, FocusRole? role = null)
        {
            var go = GameObject.CreateUi(name, parent);
            var r = go.RectTransform!;
            r.Anchor(new Vector2(0.5f, 0.5f));
            r.AnchoredPosition = pos;
            r.SizeDelta = new Vector2(160f, 72f);
            go.AddComponent<Image>();
            var b = go.AddComponent<Button>();
            b.OnClick.AddPersistentListener(() => Clicks.Add(name));
            // Only Play, Ok and Close are given a role; the others stay unmarked, which matters
            // when the focus looks for a main button.
            if (role is FocusRole fr) FocusHint.Mark(b, fr);
            return b;
        }

        private static GameObject Canvas(string name, int order)
        {
            var go = GameObject.CreateUi(name);
            go.AddComponent<Canvas>().SortingOrder = order;
            var r = go.RectTransform!;
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
            return go;
        }
    }

    [Fact]
    public void The_first_key_shows_the_ring_on_the_main_button_and_enter_presses_it()
    {
        var s = new Scene();
        Assert.False(s.Rt.Focus.RingVisible);
        s.Rt.Focus.Move(NavigationDirection.Right);
        Assert.True(s.Rt.Focus.RingVisible);
        // The direction of this first key is not followed: Right was pressed, yet the focus is on
        // Play and not on its neighbour.
        Assert.Same(s.Play, s.Rt.Focus.Focused);
        Assert.True(s.Rt.Focus.Press());
        Assert.Equal(new[] { "Play" }, s.Clicks);
    }

    [Fact]
    public void Enter_before_any_arrow_presses_the_main_button()
    {
        var s = new Scene();
        Assert.True(s.Rt.Focus.Press());
        Assert.Equal(new[] { "Play" }, s.Clicks);
    }

    /// <summary>
    /// From Play at (0, -100), Left and Right are 250 away at the same height, so neither counts as
    /// up; Gear at (250, 200) does, though it is also off to the side.
    /// </summary>
    [Theory]
    [InlineData(NavigationDirection.Right, "Right")]
    [InlineData(NavigationDirection.Left, "Left")]
    [InlineData(NavigationDirection.Up, "Gear")]
    [InlineData(NavigationDirection.Down, "Play")] // nothing below: the focus stays
    public void Arrows_move_to_the_nearest_button_that_way(NavigationDirection direction, string expected)
    {
        var s = new Scene();
        s.Rt.Focus.Move(direction); // shows the ring on Play
        s.Rt.Focus.Move(direction);
        Assert.Equal(expected, s.Rt.Focus.Focused!.GameObject.Name);
    }

    [Fact]
    public void Tab_runs_through_the_buttons_in_screen_order_and_wraps()
    {
        var s = new Scene();
        s.Rt.Focus.Move(NavigationDirection.Up); // Play
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            s.Rt.Focus.Cycle(backwards: false);
            seen.Add(s.Rt.Focus.Focused!.GameObject.Name);
        }
        // Starting from Play, the fourth step comes back to it, so all four menu buttons are
        // visited once. The closed dialog's buttons don't appear.
        Assert.Equal(new[] { "Right", "Gear", "Left", "Play" }, seen);
        s.Rt.Focus.Cycle(backwards: true);
        // One step back from Play undoes the last step forward, which came from Left.
        Assert.Equal("Left", s.Rt.Focus.Focused!.GameObject.Name);
    }

    [Fact]
    public void A_modal_panel_takes_the_focus_to_its_main_button_and_hands_it_back_when_it_closes()
    {
        var s = new Scene();
        s.Rt.Focus.Move(NavigationDirection.Right);
        s.Rt.Focus.Move(NavigationDirection.Right);
        Assert.Same(s.Right, s.Rt.Focus.Focused);

        s.Dialog.SetActive(true);
        s.Rt.Focus.Refresh();
        Assert.Same(s.Ok, s.Rt.Focus.Focused);
        // the menu below the panel is out of reach of the arrows as of the mouse
        s.Rt.Focus.Move(NavigationDirection.Up);
        // Ok and Close are at the same height, so nothing in the dialog lies above and the focus
        // stays; Gear is higher but belongs to the menu.
        Assert.Same(s.Ok, s.Rt.Focus.Focused);
        s.Rt.Focus.Move(NavigationDirection.Right);
        Assert.Same(s.Close, s.Rt.Focus.Focused);

        // Added after the listener that records the name, so this one press both records Close and
        // shuts the dialog.
        s.Close.OnClick.AddPersistentListener(() => s.Dialog.SetActive(false));
        Assert.True(s.Rt.Focus.Cancel());
        Assert.Equal(new[] { "Close" }, s.Clicks);
        s.Rt.Focus.Refresh();
        // The focus returns to the menu's main button, not to Right, where it was before the
        // dialog opened.
        Assert.Same(s.Play, s.Rt.Focus.Focused);
    }

    [Fact]
    public void After_keys_were_used_a_panel_that_opens_takes_the_focus_even_when_none_was_left()
    {
        var s = new Scene();
        s.Rt.Focus.Move(NavigationDirection.Up); // Play
        s.Play.GameObject.SetActive(false);      // pressed: the menu's main button goes
        s.Rt.Focus.Refresh();
        // Left, Right and Gear are still active here, but none is marked Primary.
        Assert.Null(s.Rt.Focus.Focused);         // nothing left with a main role: no focus by chance
        s.Dialog.SetActive(true);
        // Refresh is called inside each frame, between its begin and its end, and the focus must
        // be on Ok once the six frames are over.
        for (var i = 0; i < 6; i++)
        {
            s.Rt.BeginFrame(1f / 30f);
            s.Rt.Focus.Refresh();
            s.Rt.EndFrame();
        }
        Assert.Same(s.Ok, s.Rt.Focus.Focused);
        s.Rt.Focus.PointerMoved(); // the mouse hides the ring but never changes where the focus goes
        Assert.Same(s.Ok, s.Rt.Focus.Focused);
    }

    [Fact]
    public void Escape_with_no_cancel_button_on_top_is_left_to_the_game()
    {
        var s = new Scene();
        // Close is marked Cancel, but its dialog is inactive, so it doesn't count; false tells the
        // caller that the key was not used.
        Assert.False(s.Rt.Focus.Cancel());
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_and_a_greyed_button_is_skipped()
    {
        var s = new Scene();
        s.Right.Interactable = false;
        s.Rt.Focus.Move(NavigationDirection.Right);
        s.Rt.Focus.Move(NavigationDirection.Right);
        // Gear is 250 to the right of Play and 300 above it, so a button well off the row still
        // counts as lying to the right.
        Assert.Same(s.Gear, s.Rt.Focus.Focused); // the only reachable button to the right
        s.Rt.Focus.PointerMoved();
        Assert.False(s.Rt.Focus.RingVisible);
    }
}
