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
}
