/*
 * Checks what Instantiate does with references, collections, lifecycle calls and placement when it
 * clones a template or a live object. Each test makes its World first, then builds objects, clones
 * one and compares the copy with its source. Holder carries the references and collections to be
 * remapped or copied, while Probe writes its lifecycle calls to a Journal whose order the tests
 * read. Spawner clones from inside a running frame, where the moment of the first Start and Update
 * matters.
 */
namespace Contrail.Engine.Tests.Core;

public class CloneTests
{
    private static (GameObject template, GameObject outside) MakeTemplate()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("missile");
        var child = new GameObject("nose", template.Transform);
        var childProbe = child.AddComponent<Probe>();
        var h = template.AddComponent<Holder>();
        h.Self = template;
        h.Child = child.Transform;
        h.ChildProbe = childProbe;
        h.Outside = outside;
        // One element lies inside the template and one outside, so the array and the list below
        // pass only if each element is remapped on its own: the clone must hold its own nose
        // beside the same outside object.
        h.Parts = new[] { child.Transform, outside.Transform };
        h.PartList = new List<GameObject> { child, outside };
        h.Numbers = new[] { 1, 2, 3 };
        return (template, outside);
    }

    [Fact]
    public void References_inside_the_template_point_at_the_clone_and_outside_references_stay()
    {
        var w = new World();
        var (template, outside) = MakeTemplate();
        var clone = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var h = clone.GetComponent<Holder>()!;
        var cloneChild = clone.Transform.Find("nose")!;

        Assert.NotSame(template, clone);
        Assert.Same(clone, h.Self);
        Assert.Same(cloneChild, h.Child);
        Assert.Same(cloneChild.GameObject.GetComponent<Probe>(), h.ChildProbe);
        Assert.Same(outside, h.Outside);
        Assert.Equal(new[] { cloneChild, outside.Transform }, h.Parts);
        Assert.Equal(new[] { cloneChild.GameObject, outside }, h.PartList);
        Assert.Equal("missile(Clone)", clone.Name);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
    }

    [Fact]
    public void Arrays_and_lists_are_copied_so_the_clone_never_shares_them()
    {
        var w = new World();
        var (template, _) = MakeTemplate();
        var th = template.GetComponent<Holder>()!;
        var h = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        // Both changes go through the clone; had it shared the collections, the template would now
        // read 99 instead of 1 and hold 0 parts instead of 2.
        h.Numbers[0] = 99;
        h.PartList.Clear();
        Assert.Equal(1, th.Numbers[0]);
        Assert.Equal(2, th.PartList.Count);
        Assert.NotSame(th.Parts, h.Parts);
    }

    [Fact]
    public void A_clone_wakes_at_once_and_starts_at_the_beginning_of_the_next_frame()
    {
        var w = new World();
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Probe>();
        var spawner = new GameObject("s").AddComponent<Spawner>();
        spawner.Template = template;
        w.Frames(1); // Spawner.Start
        w.Frames(1); // Spawner.Update clones
        var p = spawner.Made!.GetComponent<Probe>()!;
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, spawner.SeenRightAfterClone);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.Journal); // no Update in the frame it was made
        w.Frames(1);
        // The first two entries date from the cloning, so index 2 is the first call of the
        // following frame.
        Assert.Equal("p.Start", p.Journal[2]);
        Assert.Equal("p.FixedUpdate", p.Journal[3]);
        // Read from the end, because the number of FixedUpdate entries in between depends on how
        // many fixed steps the frame runs.
        Assert.Equal(new[] { "p.Update", "p.LateUpdate" }, p.Journal.GetRange(p.Journal.Count - 2, 2));
    }

    [Fact]
    public void A_template_takes_no_part_in_play()
    {
        var w = new World();
        var template = GameObject.CreateTemplate("t");
        var p = template.AddComponent<Probe>();
        w.Frames(3);
        Assert.Empty(p.Journal);
        Assert.Null(GameObject.Find("t"));
    }

    [Fact]
    public void Cloning_a_live_object_gives_the_copy_its_own_awake_and_start()
    {
        var w = new World();
        var original = new GameObject("live");
        original.AddComponent<Probe>();
        w.Frames(1);
        var copy = EngineObject.Instantiate(original);
        var p = copy.GetComponent<Probe>()!;
        // Only the last two entries are compared, so the check holds whether or not the copy's
        // journal starts with entries taken over from the original.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.Journal.GetRange(p.Journal.Count - 2, 2));
        // Emptied so that index 0 is the first call the copy gets in the next frame.
        p.Journal.Clear();
        w.Frames(1);
        Assert.Equal("p.Start", p.Journal[0]);
    }

    [Fact]
    public void A_clone_under_an_inactive_parent_waits_for_activation_to_wake()
    {
        var w = new World();
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Probe>();
        var parent = new GameObject("parent");
        // Must come before the cloning: under an active parent the copy would wake at once and the
        // journal would not be empty.
        parent.SetActive(false);
        var clone = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent.Transform);
        var p = clone.GetComponent<Probe>()!;
        Assert.Empty(p.Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.Journal);
    }

    [Fact]
    public void Cloning_under_a_parent_reads_the_template_placement_as_local_or_keeps_it_in_the_world()
    {
        var w = new World();
        var template = GameObject.CreateTemplate("flame");
        template.Transform.Position = new Vector3(0f, 0f, -2f);
        template.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var plane = new GameObject("plane").Transform;
        plane.Position = new Vector3(100f, 50f, 0f);
        plane.EulerAngles = new Vector3(0f, 90f, 0f);

        var local = EngineObject.Instantiate(template, plane).Transform;
        Assert.Same(plane, local.Parent);
        Assert.Equal(new Vector3(0f, 0f, -2f), local.LocalPosition);
        // The plane's yaw of 90 degrees turns local (0, 0, -2) into (-2, 0, 0), and 100 - 2 gives
        // x = 98. The yaws add up to 270 degrees, hence a forward of -X.
        Assert.True(Vector3.Distance(new Vector3(98f, 50f, 0f), local.Position) < 1e-4f); // behind the plane
        Assert.True(Vector3.Distance(-Vector3.UnitX, local.Forward) < 1e-4f);

        var world = EngineObject.Instantiate(template, plane, worldPositionStays: true).Transform;
        Assert.Same(plane, world.Parent);
        // Here the template's placement is taken as a world pose, so the plane's offset and yaw
        // leave no trace: the position stays (0, 0, -2) and the yaw of 180 degrees faces -Z.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -2f), world.Position) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, world.Forward) < 1e-4f);
    }

    private sealed class Holder : Behaviour
    {
        public GameObject? Self;
        public Transform? Child;
        public Probe? ChildProbe;
        public GameObject? Outside;
        public Transform[] Parts = Array.Empty<Transform>();
        public List<GameObject> PartList = new();
        public int[] Numbers = Array.Empty<int>();
    }

    private sealed class Spawner : Behaviour
    {
        public GameObject? Template;
        public GameObject? Made;
        public string[] SeenRightAfterClone = Array.Empty<string>();

        protected internal override void Update()
        {
            // Frame 1 passes without a clone, frame 2 makes it, and later frames stop at Made, so
            // exactly one clone exists.
            if (Made is not null || Time.FrameCount < 2) return;
            Made = Instantiate(Template!);
            // Copied into an array at once, since the journal goes on growing and would no longer
            // show what had run by the time Instantiate returned.
            SeenRightAfterClone = Made.GetComponent<Probe>()!.Journal.ToArray();
        }
    }
}
