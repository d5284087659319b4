/*
 * Checks which button UiHitTest finds under a point when widgets overlap, are disabled, or lie on
 * different canvases. Each test creates a Runtime, builds a small tree with Canvas, Box and
 * MakeButton, and asks for the button at a point. ButtonAt takes interface units counted from the
 * bottom-left, while ButtonAtPixel takes window pixels counted from the top-left. The Runtime
 * comes first because the objects are not handed to it, yet the hit test finds them through it.
 */
using Contrail.Desktop.Rendering;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Rendering;

public class UiHitTestTests
{
    private static readonly UiSpace Reference = new(1280f, 720f);

    /// <summary>
    /// Anchors from zero to one with no size delta stretch the canvas over the whole interface
    /// area, so positions inside it are screen positions.
    /// </summary>
    private static GameObject Canvas(string name, int order = 0)
    {
        var go = GameObject.CreateUi(name);
        go.AddComponent<Canvas>().SortingOrder = order;
        go.RectTransform!.AnchorMin = Vector2.Zero;
        go.RectTransform.AnchorMax = Vector2.One;
        go.RectTransform.SizeDelta = Vector2.Zero;
        return go;
    }

    /// <summary>
    /// Anchored to the parent's bottom-left corner, so centre is counted from there. The Image
    /// gives the box something to be hit.
    /// </summary>
    private static GameObject Box(GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        var go = GameObject.CreateUi(name, parent.Transform);
        go.RectTransform!.Anchor(Vector2.Zero);
        go.RectTransform.AnchoredPosition = centre;
        go.RectTransform.SizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }

    private static Button MakeButton(GameObject go)
    {
        var b = go.AddComponent<Button>();
        b.TargetGraphic = go.GetComponent<Image>();
        return b;
    }

    [Fact]
    public void A_label_on_a_button_still_clicks_the_button()
    {
        var rt = new Runtime(1);
        var canvas = Canvas("Canvas");
        var play = MakeButton(Box(canvas, "Play", new Vector2(640f, 360f), new Vector2(200f, 80f)));
        var label = GameObject.CreateUi("Label", play.Transform);
        label.AddComponent<Text>().Value = "PLAY";

        // The label is a child of the button and drawn over it, yet the result has to be the
        // button.
        Assert.Same(play, UiHitTest.ButtonAt(rt, new Vector2(640f, 360f), Reference));
        Assert.Null(UiHitTest.ButtonAt(rt, new Vector2(100f, 100f), Reference));
    }

    [Fact]
    public void A_panel_drawn_over_a_button_takes_the_click_unless_it_lets_hits_through()
    {
        var rt = new Runtime(1);
        var canvas = Canvas("Canvas");
        var play = MakeButton(Box(canvas, "Play", new Vector2(640f, 360f), new Vector2(200f, 80f)));
        // Created after Play under the same parent, so it is drawn on top and, being larger, hides
        // the button completely.
        var cover = Box(canvas, "Cover", new Vector2(640f, 360f), new Vector2(600f, 400f));

        Assert.Null(UiHitTest.ButtonAt(rt, new Vector2(640f, 360f), Reference));
        cover.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(play, UiHitTest.ButtonAt(rt, new Vector2(640f, 360f), Reference));
        // Deactivated before RaycastTarget is turned on again, so the last check passes through
        // inactivity alone.
        cover.SetActive(false);
        cover.GetComponent<Image>()!.RaycastTarget = true;
        Assert.Same(play, UiHitTest.ButtonAt(rt, new Vector2(640f, 360f), Reference));
    }

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_is_on_top()
    {
        var rt = new Runtime(1);
        var front = Canvas("Front", order: 2);
        var back = Canvas("Back", order: 1);
        var a = MakeButton(Box(front, "A", new Vector2(640f, 360f), new Vector2(200f, 80f)));
        // The back canvas is created last, so going by creation order would wrongly pick B.
        MakeButton(Box(back, "B", new Vector2(640f, 360f), new Vector2(200f, 80f)));

        Assert.Same(a, UiHitTest.ButtonAt(rt, new Vector2(640f, 360f), Reference));
    }

    [Fact]
    public void A_button_that_cannot_be_clicked_swallows_the_hit_without_passing_it_on()
    {
        var rt = new Runtime(1);
        var canvas = Canvas("Canvas");
        MakeButton(Box(canvas, "Under", new Vector2(640f, 360f), new Vector2(400f, 200f)));
        var over = MakeButton(Box(canvas, "Over", new Vector2(640f, 360f), new Vector2(200f, 80f)));
        over.Interactable = false;

        // Null, not Under: the disabled button still blocks what lies beneath it.
        Assert.Null(UiHitTest.ButtonAt(rt, new Vector2(640f, 360f), Reference));
    }

    [Fact]
    public void Window_pixels_map_through_the_window_scale()
    {
        var rt = new Runtime(1);
        var canvas = Canvas("Canvas");
        var corner = MakeButton(Box(canvas, "Corner", new Vector2(50f, 50f), new Vector2(60f, 60f)));
        var big = new UiSpace(2560f, 1440f);

        // (50, 50) from the bottom-left at scale 2 is pixel (100, 1340) from the top-left.
        Assert.Same(corner, UiHitTest.ButtonAtPixel(rt, new Vector2(100f, 1340f), big));
        // Pixel (100, 100) is (50, 670) in units from the bottom-left. If y were not flipped, it
        // would hit the corner button.
        Assert.Null(UiHitTest.ButtonAtPixel(rt, new Vector2(100f, 100f), big));
    }
}
