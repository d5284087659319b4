namespace Contrail.Engine.Tests.UI;

/// <summary>A click calls the listeners the button had when it came, each once, and clicking allocates nothing, the first click included.</summary>
[Collection(MeasuresAllocations.Name)]
public class ClickListenerTests
{
    [Fact]
    public void A_click_calls_the_listeners_it_found_even_when_one_clicks_the_button_again_or_rebinds_it()
    {
        var e = new ButtonClickedEvent();
        var calls = new List<string>();
        var depth = 1;
        var rebind = false;
        e.AddPersistentListener(() =>
        {
            calls.Add("scene");
            if (depth++ == 0) e.Invoke(); // a click made from inside a listener runs on its own
        });
        e.AddListener(() => calls.Add("first"));
        e.AddListener(() =>
        {
            calls.Add("second");
            if (!rebind) return;
            // the continue panel rebinds its buttons from inside a click
            e.RemoveAllListeners();
            e.AddListener(() => calls.Add("later"));
        });
        e.Invoke(); // a plain click first, so the next ones find the snapshot of an earlier one
        calls.Clear();
        depth = 0;
        rebind = true;

        e.Invoke();
        Assert.Equal(new[] { "scene", "scene", "first", "second", "first", "second" }, calls);
        calls.Clear();
        e.Invoke();
        Assert.Equal(new[] { "scene", "later" }, calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clicking_allocates_nothing_from_the_first_click_on(bool firstClick)
    {
        var count = 0;
        ButtonClickedEvent Bound()
        {
            var e = new ButtonClickedEvent();
            e.AddPersistentListener(() => count++);
            e.AddListener(() => count++);
            return e;
        }
        // a button of the same make clicked once runs every path first
        Bound().Invoke();
        var button = Bound();
        if (!firstClick) button.Invoke();
        count = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) button.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(16)]
    [InlineData(36)]
    public void A_first_click_by_a_name_never_looked_up_allocates_nothing(int namesLookedUp)
    {
        var rt = new Runtime(1);
        var canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.RectTransform!.AnchorMin = Vector2.Zero;
        canvas.RectTransform!.AnchorMax = Vector2.One;
        canvas.RectTransform!.SizeDelta = Vector2.Zero;
        var button = GameObject.CreateUi("Late", canvas.Transform);
        button.RectTransform!.SizeDelta = new Vector2(80f, 80f);
        button.AddComponent<Image>();
        var clicks = 0;
        var target = button.AddComponent<Button>();
        target.OnClick.AddPersistentListener(() => clicks++);
        for (var i = 0; i < 200; i++) new GameObject("filler" + i);
        // the game's own look-ups by name: with the click's own name below, as many as fill a table grown from no room
        for (var i = 0; i < namesLookedUp; i++) GameObject.Find("filler" + i);
        rt.Frame(1f / 30f);
        // every path of a click run once (by reference, and by a name of its own): only the new name's look-up is measured
        Assert.True(UiHitTest.Click(rt, target));
        UiHitTest.Click(rt, "Nope");
        clicks = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        var clicked = UiHitTest.Click(rt, "Late");
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(clicked);
        Assert.Equal(1, clicks);
        Assert.Equal(0, allocated);
    }
}
