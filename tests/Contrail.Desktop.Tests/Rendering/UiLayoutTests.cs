/*
 * Checks where UiLayout places widgets from their anchors, pivots, sizes and scales, and in which
 * order canvases are drawn. NewCanvas creates a Runtime and then a stretched canvas, and Widget
 * adds children with explicit placement. Layout rectangles have y going up from the bottom, so
 * tests about window edges convert them with ToScreen first. One test compares the two ways a
 * rectangle is worked out, from the root down and from the widget up, because drawing and clicking
 * must agree.
 */
using Contrail.Desktop.Rendering;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Rendering;

public class UiLayoutTests
{
    /// <summary>
    /// The Runtime must exist before the canvas is created, so both are made here in that order;
    /// tests that need no lookup discard it.
    /// </summary>
    private static (Runtime rt, GameObject canvas) NewCanvas(int sortingOrder = 0)
    {
        var rt = new Runtime(1);
        var canvas = Canvas("Canvas", sortingOrder);
        return (rt, canvas);
    }

    private static GameObject Canvas(string name, int sortingOrder)
    {
        var go = GameObject.CreateUi(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var r = go.RectTransform!;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>
    /// Both anchors go to the same point, so size is the widget's real size and pos runs from that
    /// anchor point to its pivot.
    /// </summary>
    private static GameObject Widget(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUi(name, parent.Transform);
        var r = go.RectTransform!;
        r.Anchor(anchor);
        r.Pivot = pivot;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        return go;
    }

    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    [InlineData(1920f, 720f)]
    [InlineData(800f, 1000f)]
    public void A_corner_widget_keeps_its_margin_to_the_window_edges(float w, float h)
    {
        var (_, canvas) = NewCanvas();
        // Anchor and pivot are both the top-right corner, so the position is the margin itself: 20
        // units in from the right and 30 down from the top.
        var pause = Widget(canvas, "Pause", Vector2.One, Vector2.One, new Vector2(-20f, -30f), new Vector2(100f, 50f));
        var ui = new UiSpace(w, h);

        var screen = ToScreen(UiLayout.RectOf(pause.Transform, ui), ui);

        // At scale 1 in a 1280-wide window the right edge is at 1260. The odd window shapes show
        // that the margin follows the scale and not the aspect ratio.
        Assert.Equal(w - 20f * ui.Scale, screen.X + screen.Width, 2);
        Assert.Equal(30f * ui.Scale, screen.Y, 2);
        Assert.Equal(100f * ui.Scale, screen.Width, 2);
        Assert.Equal(50f * ui.Scale, screen.Height, 2);
    }

    [Fact]
    public void Stretched_children_fill_their_parent_and_shrink_with_its_scale_about_its_pivot()
    {
        var (_, canvas) = NewCanvas();
        var panel = Widget(canvas, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        var fill = GameObject.CreateUi("Fill", panel.Transform);
        fill.RectTransform!.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = Vector2.One;
        fill.RectTransform.SizeDelta = new Vector2(-20f, -20f);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var ui = new UiSpace(1280f, 720f);

        var p = UiLayout.RectOf(panel.Transform, ui);
        var f = UiLayout.RectOf(fill.Transform, ui);

        // The panel is 400 × 200 around the centre (640, 360); halved it is 200 × 100, so its
        // lower-left corner is (640 − 100, 360 − 50) = (540, 310).
        Assert.Equal(new Rect(540f, 310f, 200f, 100f), p);
        // laid out in the panel's own 400×200 with 10-unit insets, then halved with it about its centre
        Assert.Equal(new Rect(545f, 315f, 190f, 90f), f);
    }

    [Fact]
    public void Top_down_layout_puts_widgets_where_the_click_test_looks_for_them()
    {
        // Drawing resolves parent to child; pointer tests walk up from the widget. A
        // difference would make buttons answer clicks away from where they are drawn.
        var (_, canvas) = NewCanvas();
        // Anchors, pivots and scales are deliberately uneven and differ on both axes, since
        // centred or uniform values would let a swapped axis or a forgotten pivot go unnoticed.
        var panel = Widget(canvas, "Panel", new Vector2(1f, 0f), new Vector2(0.2f, 0.7f), new Vector2(-150f, 90f), new Vector2(300f, 160f));
        panel.Transform.LocalScale = new Vector3(1.25f, 0.8f, 1f);
        var button = Widget(panel, "Button", new Vector2(0.25f, 1f), new Vector2(0f, 1f), new Vector2(10f, -12f), new Vector2(120f, 64f));
        button.Transform.LocalScale = new Vector3(0.9f, 1.1f, 1f);
        var ui = new UiSpace(1600f, 900f);
        var root = UiLayout.Root(ui);

        // Each Child call builds on the frame before it, so the chain must follow the hierarchy
        // from canvas to button without skipping a level.
        var topDown = UiFrame.Root(root).Child(canvas.RectTransform!).Child(panel.RectTransform!).Child(button.RectTransform!).Drawn;

        var expected = button.RectTransform!.ComputeScreenRect(root);
        Assert.Equal(expected.X, topDown.X, 3);
        Assert.Equal(expected.Y, topDown.Y, 3);
        Assert.Equal(expected.Width, topDown.Width, 3);
        Assert.Equal(expected.Height, topDown.Height, 3);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_skip_disabled_ones()
    {
        var (rt, low) = NewCanvas(sortingOrder: 5);
        var high = Canvas("High", 10);
        var lowest = Canvas("Lowest", -1);
        // Its order 0 lies between the others, so only the Enabled flag can keep it out of the
        // list.
        var off = Canvas("Off", 0);
        off.GetComponent<Canvas>()!.Enabled = false;
        var list = new List<Canvas>();

        UiLayout.SortedCanvases(rt, list);

        // Creation order was Canvas, High, Lowest; sorted by −1, 5, 10 the lowest comes first and
        // is therefore drawn beneath the rest.
        Assert.Equal(new[] { "Lowest", "Canvas", "High" }, list.ConvertAll(c => c.GameObject.Name));
    }

    private static Raylib_cs.Rectangle ToScreen(Rect r, UiSpace ui) => ui.ToScreen(r.X, r.Y, r.Width, r.Height).ToRectangle();
}
