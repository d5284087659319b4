/*
 * Pins down when a behaviour's callbacks run as its object is created, stepped, deactivated and
 * destroyed. Each test builds a fresh Runtime with a HeadlessHost before it makes its first
 * GameObject, then drives frames by hand through the host. Most tests hang a Probe on an object
 * and compare its journal with the expected order of calls; the others look at the object itself,
 * the log or the lookup methods. Nothing advances between host calls, so whatever is asserted
 * before a step happened synchronously.
 */
using Contrail.Engine;

namespace Contrail.Engine.Tests.Core;

public class LifecycleTests
{
    private static (Runtime rt, HeadlessHost host) NewWorld()
    {
        var rt = new Runtime(seed: 1);
        return (rt, new HeadlessHost(rt));
    }

    [Fact]
    public void Order_across_creation_first_frame_and_destruction()
    {
        var (rt, host) = NewWorld();
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the first
        // step.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.Journal);

        host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, p.Journal);

        p.Journal.Clear();
        EngineObject.Destroy(go);
        Assert.True(go); // destruction waits for the end of the frame
        host.Step();
        Assert.False(go);
        Assert.False(p);
        // Only the last two entries are compared, because the frame that carries out the
        // destruction may first journal its ordinary calls.
        Assert.Equal("p.OnDisable", p.Journal[^2]);
        Assert.Equal("p.OnDestroy", p.Journal[^1]);
    }

    [Fact]
    public void Scene_build_wakes_behaviours_only_after_fields_are_set()
    {
        var (rt, _) = NewWorld();
        Probe p;
        // Inside the build scope AddComponent holds Awake back; disposing the scope releases it.
        // Probe reads Label at the moment of each call, so "configured.Awake" proves the field was
        // set first.
        using (rt.BeginBuild())
        {
            p = new GameObject("a").AddComponent<Probe>();
            Assert.Empty(p.Journal);
            p.Label = "configured";
        }
        Assert.Equal("configured.Awake", p.Journal[0]);
    }

    [Fact]
    public void Inactive_object_wakes_when_first_activated()
    {
        var (rt, host) = NewWorld();
        var go = new GameObject("a");
        go.SetActive(false);
        // A component added to an inactive object gets no callback at all, not even Awake, until
        // SetActive(true) delivers Awake and OnEnable at once.
        var p = go.AddComponent<Probe>();
        host.Step();
        Assert.Empty(p.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.Journal);
        host.Step();
        Assert.Contains("p.Start", p.Journal);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_names_and_the_frame_goes_on()
    {
        var (rt, host) = NewWorld();
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            // The thrower is created before the good probe, so the probe's Update shows that the
            // exception did not cut the frame short.
            new GameObject("bad").AddComponent<Thrower>();
            var good = new GameObject("good").AddComponent<Probe>();
            host.Step();
            Assert.Contains("p.Update", good.Journal);
            Assert.Contains(capture.Lines, l => l.Contains("Thrower.Update") && l.Contains("'bad'"));
            Assert.Equal(1, rt.ExceptionCount);
        }
        finally
        {
            // The sink is registered outside this test's runtime, so it is removed even when an
            // assertion fails.
            Log.RemoveSink(capture);
        }
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children()
    {
        var (rt, host) = NewWorld();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        EngineObject.Destroy(parent);
        host.Step();
        Assert.False(child);
        Assert.Null(GameObject.Find("child"));
    }

    [Fact]
    public void Destroy_after_a_delay_follows_scaled_time()
    {
        var (rt, host) = NewWorld();
        var go = new GameObject("fx");
        EngineObject.Destroy(go, 1f);
        host.RunSeconds(0.9f);
        Assert.True(go);
        // The delay is 1 s of scaled time: 0.9 s pass, the 2 s at scale 0 add nothing, and the
        // last 0.2 s bring the total to 1.1 s.
        Time.TimeScale = 0f;
        host.RunSeconds(2f);
        Assert.True(go);
        Time.TimeScale = 1f;
        host.RunSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void Find_sees_only_active_objects_and_tags_find_all()
    {
        var (rt, _) = NewWorld();
        var a = new GameObject("x") { Tag = "Missle" };
        var b = new GameObject("y") { Tag = "Missle" };
        b.SetActive(false);
        Assert.Same(a, GameObject.Find("x"));
        Assert.Null(GameObject.Find("y"));
        // Both objects carry the tag, yet one result comes back: the tag search skips inactive
        // objects too.
        Assert.Single(GameObject.FindGameObjectsWithTag("Missle"));
    }

    [Fact]
    public void SendMessage_calls_the_method_and_ignores_a_missing_one()
    {
        var (rt, _) = NewWorld();
        var go = new GameObject("m");
        var p = go.AddComponent<Probe>();
        go.SendMessage("Tick");
        go.SendMessage("NoSuchMethod");
        Assert.Equal(1, p.Ticks);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("broken");
    }
}
