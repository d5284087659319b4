namespace Contrail.Engine.Tests.Core;

/// <summary>
/// The per-frame lists (behaviours by call, components by kind) drop destroyed members at the end of the frame,
/// only where something went, and must keep the rest in the order they joined: the order of the calls is the
/// game's order.
/// </summary>
public class FrameListTests
{
    private sealed class Calls : Behaviour
    {
        public List<string> Journal = null!;

        protected internal override void Update() => Journal.Add(Name);

        protected internal override void LateUpdate() => Journal.Add(Name + "'");
    }

    private sealed class MovesOnDestroy : Behaviour
    {
        public GameObject Other = null!;
        public Transform Holder = null!;

        protected internal override void OnDestroy() => Other.Transform.SetParent(Holder);
    }

    private static (World w, List<string> journal, List<GameObject> objects) Scene(int count)
    {
        var w = new World();
        var journal = new List<string>();
        var objects = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Calls>().Journal = journal;
            go.AddComponent<MeshRenderer>();
            objects.Add(go);
        }
        w.Frames(1);
        return (w, journal, objects);
    }

    private static List<string> Expected(IEnumerable<GameObject> alive)
    {
        var names = alive.Select(o => o.Name).ToList();
        return names.Concat(names.Select(n => n + "'")).ToList();
    }

    [Theory]
    [InlineData(new[] { 0 })]          // the first member
    [InlineData(new[] { 3 })]          // one in the middle
    [InlineData(new[] { 7 })]          // the last
    [InlineData(new[] { 6, 1, 4 })]    // several, destroyed out of order
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 })]
    public void Destroyed_members_leave_and_the_others_keep_their_order(int[] destroyed)
    {
        var (w, journal, objects) = Scene(8);
        foreach (var i in destroyed) EngineObject.Destroy(objects[i]);
        w.Frames(1); // destroyed at this frame's end
        var late = new GameObject("late");
        late.AddComponent<Calls>().Journal = journal;
        late.AddComponent<MeshRenderer>();
        journal.Clear();
        w.Frames(1);

        var alive = objects.Where((_, i) => !destroyed.Contains(i)).Append(late).ToList();
        Assert.Equal(Expected(alive), journal);
        Assert.Equal(alive.Select(o => o.GetComponent<MeshRenderer>()), w.Runtime.Lists.Renderers);
    }

    [Fact]
    public void A_destroyed_component_leaves_while_its_object_stays()
    {
        var (w, journal, objects) = Scene(4);
        EngineObject.Destroy(objects[1].GetComponent<Calls>());
        EngineObject.Destroy(objects[2].GetComponent<MeshRenderer>());
        w.Frames(1);
        journal.Clear();
        w.Frames(1);

        Assert.Equal(Expected(new[] { objects[0], objects[2], objects[3] }), journal);
        Assert.Equal(new[] { 0, 1, 3 }.Select(i => objects[i].GetComponent<MeshRenderer>()), w.Runtime.Lists.Renderers);
    }

    [Fact]
    public void An_object_that_left_play_and_came_back_goes_for_good_when_destroyed()
    {
        var (w, journal, objects) = Scene(3);
        var holder = GameObject.CreateTemplate("holder");
        objects[0].Transform.SetParent(holder.Transform); // out of play, under a template
        w.Frames(1);
        objects[0].Transform.SetParent(null);
        w.Frames(1);
        EngineObject.Destroy(objects[0]);
        EngineObject.Destroy(objects[2]);
        w.Frames(1);
        journal.Clear();
        w.Frames(1);

        Assert.Equal(Expected(new[] { objects[1] }), journal);
        Assert.Equal(new[] { objects[1].GetComponent<MeshRenderer>() }, w.Runtime.Lists.Renderers);
    }

    [Fact]
    public void A_member_leaving_play_ahead_of_one_destroyed_in_the_same_pass_leaves_the_list_exact()
    {
        var (w, journal, objects) = Scene(4);
        var mover = objects[3].AddComponent<MovesOnDestroy>();
        mover.Other = objects[0];
        mover.Holder = GameObject.CreateTemplate("holder").Transform;
        EngineObject.Destroy(objects[2]);
        EngineObject.Destroy(objects[3]); // its OnDestroy moves o0 out of play after o2 is already gone
        w.Frames(1);

        Assert.Equal(new[] { objects[1].GetComponent<MeshRenderer>() }, w.Runtime.Lists.Renderers);
    }

    [Fact]
    public void A_kept_clone_made_again_is_called_once_a_frame_and_listed_once()
    {
        var w = new World();
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        var journal = new List<string>();
        var template = GameObject.CreateTemplate("car");
        template.AddComponent<Calls>();
        template.AddComponent<MeshRenderer>();
        template.ReuseClones = true;
        var first = EngineObject.Instantiate(template);
        first.GetComponent<Calls>()!.Journal = journal;
        w.Frames(2);
        EngineObject.Destroy(first);
        w.Frames(2);

        var again = EngineObject.Instantiate(template);
        Assert.Same(first, again);
        again.GetComponent<Calls>()!.Journal = journal;
        w.Frames(1);
        journal.Clear();
        w.Frames(1);

        Assert.Equal(new[] { "car(Clone)", "car(Clone)'" }, journal);
        Assert.Single(w.Runtime.Lists.Renderers);
    }
}
