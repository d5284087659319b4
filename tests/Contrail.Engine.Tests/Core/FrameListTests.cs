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

    /// <summary>
    /// Frames of destruction, one per step of <paramref name="script"/> ("3,5" destroys those objects, "+4" makes four
    /// more, "3-9" destroys a range, "~2" moves that one under a template and "^2" brings it back into play). Each object has a renderer and a child
    /// with its own; after every frame the renderers are exactly those alive, in the order they last entered play.
    /// </summary>
    [Theory]
    [InlineData("0|5|6")]                      // each after the places before it moved down
    [InlineData("2|+3|8,9|1")]                 // newcomers after a compaction, then the oldest
    [InlineData("7,2,5|4,3")]                  // out of order, runs of one between them
    [InlineData("3,4,5|0,7")]                  // neighbours in one frame, then both ends
    [InlineData("~1|4,0|^1|1,6")]              // one out of play while others go, back at the end, then gone
    [InlineData("~6,2|5|^6,3")]                // one leaving behind a destroyed one in the same frame
    [InlineData("+40|3-38,40|0,39")]           // more in one frame than the places a list kept once
    [InlineData("+300|3-290,295|0,299")]        // more in one frame than the places a list keeps
    public void Renderers_destroyed_over_several_frames_leave_exactly(string script)
    {
        var w = new World();
        var holder = GameObject.CreateTemplate("holder");
        var back = new GameObject("back"); // in play: an object parented under it comes back
        var objects = new List<GameObject>();
        var order = new List<GameObject>(); // the objects in play, in the order they last entered
        void Make(int n)
        {
            for (var i = 0; i < n; i++)
            {
                var go = new GameObject("o" + objects.Count);
                go.AddComponent<MeshRenderer>();
                new GameObject("part" + objects.Count, go.Transform).AddComponent<MeshRenderer>();
                objects.Add(go);
                order.Add(go);
            }
        }
        Make(10);
        w.Frames(1);
        foreach (var step in script.Split('|'))
        {
            if (step[0] == '+') Make(int.Parse(step[1..]));
            else
            {
                foreach (var part in step.Split(','))
                {
                    if (part[0] == '~')
                    {
                        var go = objects[int.Parse(part[1..])];
                        go.Transform.SetParent(holder.Transform);
                        order.Remove(go);
                    }
                    else if (part[0] == '^')
                    {
                        var go = objects[int.Parse(part[1..])];
                        go.Transform.SetParent(back.Transform);
                        order.Add(go);
                    }
                    else
                    {
                        var range = part.Split('-');
                        for (var i = int.Parse(range[0]); i <= int.Parse(range[^1]); i++)
                        {
                            EngineObject.Destroy(objects[i]);
                            order.Remove(objects[i]);
                        }
                    }
                }
            }
            w.Frames(1);
            var expected = order.SelectMany(o => new[] { o.GetComponent<MeshRenderer>()!, o.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()! });
            Assert.Equal(expected, w.Runtime.Lists.Renderers);
        }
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
