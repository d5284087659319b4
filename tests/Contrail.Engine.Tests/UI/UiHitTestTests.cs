/*
 * Checks which button UiHitTest.TopmostButton finds at a point of the reference screen, and when
 * it finds none. Each test first makes a runtime, which becomes Runtime.Current, and then builds
 * canvases and buttons with the two helpers; the runtime has to come first because the objects are
 * not handed one.
 */
using Contrail.Engine;

namespace Contrail.Engine.Tests.UI;

public class UiHitTestTests
{
    private static readonly Rect Root = RectTransform.ReferenceScreen;

    private static (GameObject go, Button button) MakeButton(Transform parent, string name, Vector2 centre)
    {
        var go = GameObject.CreateUi(name, parent);
        var r = (RectTransform)go.Transform;
        r.Anchor(Vector2.Zero);
        r.AnchoredPosition = centre;
        r.SizeDelta = new Vector2(100, 60);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        // The label is smaller than the button and is its child, so a hit on the text has to be
        // passed up to the button.
        var label = GameObject.CreateUi("Label", go.Transform);
        label.AddComponent<Text>();
        ((RectTransform)label.Transform).SizeDelta = new Vector2(80, 40);
        return (go, b);
    }

    private static Transform MakeCanvas(int order)
    {
        var go = GameObject.CreateUi("Canvas" + order);
        go.AddComponent<Canvas>().SortingOrder = order;
        var r = (RectTransform)go.Transform;
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        return go.Transform;
    }

    [Fact]
    public void A_click_on_a_label_reaches_its_button_and_misses_elsewhere()
    {
        _ = new Runtime(1);
        var canvas = MakeCanvas(0);
        var (_, play) = MakeButton(canvas, "Play", new Vector2(200, 200));
        Assert.Same(play, UiHitTest.TopmostButton(Runtime.Current, new Vector2(200, 200), Root));
        // The canvas spans the screen but has no image, so an empty spot on it gives null.
        Assert.Null(UiHitTest.TopmostButton(Runtime.Current, new Vector2(600, 600), Root));
    }

    [Fact]
    public void A_panel_on_a_higher_canvas_blocks_the_button_below_and_a_button_on_it_wins()
    {
        _ = new Runtime(1);
        var low = MakeCanvas(0);
        var (_, below) = MakeButton(low, "Retry", new Vector2(200, 200));
        var high = MakeCanvas(5);
        var panel = GameObject.CreateUi("Dialog", high);
        var pr = (RectTransform)panel.Transform;
        pr.AnchorMin = Vector2.Zero;
        pr.AnchorMax = Vector2.One;
        pr.SizeDelta = Vector2.Zero;
        // The image alone makes the panel block what lies below; it needs no button.
        panel.AddComponent<Image>();
        Assert.Null(UiHitTest.TopmostButton(Runtime.Current, new Vector2(200, 200), Root));

        var (_, ok) = MakeButton(panel.Transform, "DialogOk", new Vector2(640, 300));
        Assert.Same(ok, UiHitTest.TopmostButton(Runtime.Current, new Vector2(640, 300), Root));
        // Hiding the panel also takes its child DialogOk out of play, so the click gets through to
        // Retry again.
        panel.SetActive(false);
        Assert.Same(below, UiHitTest.TopmostButton(Runtime.Current, new Vector2(200, 200), Root));
    }

    [Fact]
    public void A_greyed_button_takes_no_click()
    {
        _ = new Runtime(1);
        var canvas = MakeCanvas(0);
        var (_, b) = MakeButton(canvas, "Continue", new Vector2(200, 200));
        b.Interactable = false;
        // The same spot gives the button in the first test, so being greyed is what makes the
        // difference.
        Assert.Null(UiHitTest.TopmostButton(Runtime.Current, new Vector2(200, 200), Root));
    }
}
