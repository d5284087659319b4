namespace Contrail.Engine.Tests.UI;

/// <summary>A click calls the listeners the button had when it came, each once, and clicking allocates nothing.</summary>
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

    [Fact]
    public void Clicking_again_and_again_allocates_nothing()
    {
        var e = new ButtonClickedEvent();
        var count = 0;
        e.AddPersistentListener(() => count++);
        e.AddListener(() => count++);
        e.Invoke();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) e.Invoke();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(202, count);
    }
}
