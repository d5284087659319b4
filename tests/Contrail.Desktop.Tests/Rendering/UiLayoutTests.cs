using Contrail.Desktop.Rendering;
using Contrail.Engine;

namespace Contrail.Desktop.Tests.Rendering;

public class UiLayoutTests
{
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
        var pause = Widget(canvas, "Pause", Vector2.One, Vector2.One, new Vector2(-20f, -30f), new Vector2(100f, 50f));
        var ui = new UiSpace(w, h);

        var screen = ToScreen(UiLayout.RectOf(pause.Transform, ui), ui);

        Assert.Equal(w - 20f * ui.Scale, screen.X + screen.Width, 2);
        Assert.Equal(30f * ui.Scale, screen.Y, 2);
        Assert.Equal(100f * ui.Scale, screen.Width, 2);
        Assert.Equal(50f * ui.Scale, screen.Height, 2);
    }

    [Fact]
    public void Stretched_children_fill_their_parent_and_scale_about_the_pivot()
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

        Assert.Equal(new Rect(540f, 310f, 200f, 100f), p);
        Assert.Equal(new Rect(550f, 320f, 180f, 80f), f);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_skip_disabled_ones()
    {
        var (rt, low) = NewCanvas(sortingOrder: 5);
        var high = Canvas("High", 10);
        var lowest = Canvas("Lowest", -1);
        var off = Canvas("Off", 0);
        off.GetComponent<Canvas>()!.Enabled = false;
        var list = new List<Canvas>();

        UiLayout.SortedCanvases(rt, list);

        Assert.Equal(new[] { "Lowest", "Canvas", "High" }, list.ConvertAll(c => c.GameObject.Name));
    }

    private static Raylib_cs.Rectangle ToScreen(Rect r, UiSpace ui) => ui.ToScreen(r.X, r.Y, r.Width, r.Height);
}
