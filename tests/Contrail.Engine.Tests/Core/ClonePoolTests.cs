using System.Collections;

namespace Contrail.Engine.Tests.Core;

/// <summary>
/// Clones of a template marked for reuse are kept when destroyed and made again as later clones. To everything in
/// it, a clone made again must be a new clone: the same life-cycle calls, the template's field values, its own
/// lists, references into itself, no schedules, routines, pending destructions or contacts left from before.
/// </summary>
[Collection(MeasuresAllocations.Name)]
public class ClonePoolTests
{
    public class Life : Behaviour
    {
        public List<string> Journal = new();
        public List<int> Numbers = new() { 1, 2 };
        public int Counter = 5;
        public GameObject? Child;
        public GameObject? Outside;
        public GameObject?[] Refs = new GameObject?[2];
        public bool DieInUpdate;

        private void Note(string what) => Journal.Add(what);

        protected internal override void Awake() => Note("Awake " + Counter);
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update()
        {
            Counter++;
            if (DieInUpdate) Destroy(GameObject); // after the frame's physics step, as traffic leaves
        }
        protected internal override void OnTriggerEnter(Collider other) => Note("enter " + other.GameObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Note("exit " + other.GameObject.Name);
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");

        public void Late() => Note("invoked");

        public IEnumerator Later()
        {
            yield return new WaitForSeconds(2f);
            Note("routine");
        }
    }

    private sealed class Zone : Behaviour
    {
        public readonly List<string> Journal = new();

        protected internal override void OnTriggerEnter(Collider other) => Journal.Add("enter " + other.InstanceId);
        protected internal override void OnTriggerExit(Collider other) => Journal.Add("exit " + other.InstanceId);
    }

    private static GameObject Template(string name, GameObject outside, bool reuse)
    {
        var t = GameObject.CreateTemplate(name);
        t.Tag = "Car";
        t.Layer = 3;
        var life = t.AddComponent<Life>();
        var wheel = new GameObject("Wheel", t.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        wheel.AddComponent<BoxCollider>().IsTrigger = true;
        var light = new GameObject("Light", wheel.Transform);
        light.SetActive(false);
        wheel.AddComponent<TrailRenderer>();
        wheel.AddComponent<Animation>().AddClip(new AnimationClip("Spin", WrapMode.Loop,
            new AnimationCurve3("Light", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, Vector3.One))));
        life.Child = wheel;
        life.Outside = outside;
        life.Refs = new GameObject?[] { wheel, outside };
        t.ReuseClones = reuse;
        return t;
    }

    /// <summary>What any behaviour or test can see of a clone, as one list of lines.</summary>
    private static List<string> Look(GameObject clone)
    {
        var life = clone.GetComponent<Life>()!;
        var wheel = clone.Transform.GetChild(0);
        var lines = new List<string>
        {
            $"{clone.Name} tag {clone.Tag} layer {clone.Layer} active {clone.ActiveSelf} children {clone.Transform.ChildCount}",
            $"counter {life.Counter} numbers {string.Join(",", life.Numbers)} child is own {life.Child == wheel.GameObject} outside {life.Outside?.Name}",
            $"wheel {wheel.GameObject.Name} at {wheel.LocalPosition} scale {wheel.LocalScale} light active {wheel.GetChild(0).GameObject.ActiveSelf}",
            $"components {string.Join(",", clone.Components.Select(c => c.GetType().Name))}",
            $"invoking {life.IsInvoking()} journal {string.Join("|", life.Journal)}",
            $"refs {(life.Refs[0] == wheel.GameObject ? "own wheel" : life.Refs[0]?.Name)},{life.Refs[1]?.Name}",
            Trail(wheel.GameObject.GetComponent<TrailRenderer>()!),
            Spin(wheel.GameObject.GetComponent<Animation>()!),
        };
        return lines;
    }

    private static string Trail(TrailRenderer trail)
    {
        var points = new List<string>();
        for (var i = 0; i < 64; i++)
        {
            trail.GetPoint(i, out var at, out _);
            // where it was against where it is (the new clone stands elsewhere); an empty slot of the ring as it is
            if (at != Vector3.Zero) points.Add((at - trail.Transform.Position).ToString());
        }
        return $"trail {trail.PointCount} points, ring {string.Join(" ", points)}";
    }

    private static string Spin(Animation animation)
    {
        var state = animation["Spin"]!;
        return $"animation playing {animation.IsPlaying} speed {state.Speed} time {state.Time}";
    }

    [Fact]
    public void A_clone_made_again_is_to_everything_in_it_a_new_clone()
    {
        var w = new World();
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        var outside = new GameObject("Outside");
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 0f, 2f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var zoneJournal = zone.AddComponent<Zone>();
        var freshZone = new GameObject("Zone"); // the same surroundings for the new clone, far off
        freshZone.Transform.Position = new Vector3(500f, 0f, 2f);
        freshZone.AddComponent<BoxCollider>().IsTrigger = true;
        var reused = Template("T", outside, reuse: true);
        var plain = Template("T", outside, reuse: false);

        // a first life that leaves every kind of trace behind
        var first = EngineObject.Instantiate(reused, Vector3.Zero, Quaternion.Identity);
        var body = first.AddComponent<Rigidbody>();
        body.Mass = 7f;
        body.IsKinematic = true;
        w.Frames(3);
        var firstLife = first.GetComponent<Life>()!;
        var oldNumbers = firstLife.Numbers;
        firstLife.Numbers.Add(3);
        firstLife.Child = null;
        first.Tag = "Wreck";
        first.Layer = 4;
        first.Transform.GetChild(0).LocalScale = new Vector3(3f, 3f, 3f);
        first.Transform.GetChild(0).GetChild(0).GameObject.SetActive(true);
        firstLife.Refs[0] = null;
        var spin = first.Transform.GetChild(0).GameObject.GetComponent<Animation>()!;
        spin.Play("Spin");
        spin["Spin"]!.Speed = 3f;
        first.Transform.Position = new Vector3(0f, 5f, 0f);
        w.Frames(2); // the animation runs and the trail records where it went
        Assert.True(first.Transform.GetChild(0).GameObject.GetComponent<TrailRenderer>()!.PointCount > 0);
        firstLife.Invoke("Late", 1f);
        firstLife.StartCoroutine(firstLife.Later());
        EngineObject.Destroy(first, 1.5f);
        var firstIds = first.InstanceId;
        Assert.Contains("enter " + first.Transform.GetChild(0).GameObject.GetComponent<BoxCollider>()!.InstanceId, zoneJournal.Journal);
        EngineObject.Destroy(first);
        w.Frames(2); // destroyed at the end of the first frame, its contacts end at the next step

        var again = EngineObject.Instantiate(reused, Vector3.Zero, Quaternion.Identity);
        var fresh = EngineObject.Instantiate(plain, new Vector3(500f, 0f, 0f), Quaternion.Identity);
        Assert.Same(first, again); // it really was made again
        Assert.True(again.InstanceId > firstIds);
        Assert.Equal(Look(fresh), Look(again));
        // and not both alike wrong: its references into the template point at its own parts, the others stay
        var againLife = again.GetComponent<Life>()!;
        Assert.Same(again.Transform.GetChild(0).GameObject, againLife.Child);
        Assert.Same(outside, againLife.Outside);
        Assert.Same(fresh.Transform.GetChild(0).GameObject, fresh.GetComponent<Life>()!.Child);
        // its own lists and arrays, the ones it was first made with, filled again from the template: never the template's
        Assert.NotSame(reused.GetComponent<Life>()!.Numbers, again.GetComponent<Life>()!.Numbers);
        Assert.NotSame(reused.GetComponent<Life>()!.Refs, again.GetComponent<Life>()!.Refs);
        Assert.Same(oldNumbers, again.GetComponent<Life>()!.Numbers);

        // added again as in its first life: a new body, not the old one's values
        var newBody = again.AddComponent<Rigidbody>();
        Assert.Equal(1f, newBody.Mass);
        Assert.False(newBody.IsKinematic);
        newBody.IsKinematic = true;
        fresh.AddComponent<Rigidbody>().IsKinematic = true;

        w.Seconds(3f); // past the old schedule, routine and delayed destruction
        Assert.True(again.Exists());
        Assert.Equal(Look(fresh), Look(again));
        Assert.Equal(0, w.Runtime.ExceptionCount);
        var againBox = again.Transform.GetChild(0).GameObject.GetComponent<BoxCollider>()!;
        Assert.Equal(1, zoneJournal.Journal.Count(l => l == "enter " + againBox.InstanceId));
        Assert.DoesNotContain(zoneJournal.Journal, l => l == "exit " + againBox.InstanceId);
    }

    [Fact]
    public void A_clone_destroyed_in_a_contact_is_not_made_again_before_the_contact_has_ended()
    {
        var w = new World();
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        var zone = new GameObject("Zone");
        zone.Transform.Position = new Vector3(0f, 0f, 2f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var template = Template("T", new GameObject("Outside"), reuse: true);
        var first = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        first.AddComponent<Rigidbody>().IsKinematic = true;
        w.Frames(2);
        Assert.Contains("enter Zone", first.GetComponent<Life>()!.Journal);
        first.GetComponent<Life>()!.DieInUpdate = true;
        w.Frames(1); // gone at the end of this frame, after its step: the contact's exit goes out at the next step

        var next = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        next.AddComponent<Rigidbody>().IsKinematic = true;
        w.Frames(2);
        var journal = next.GetComponent<Life>()!.Journal;
        Assert.DoesNotContain("exit Zone", journal);
        Assert.Equal(1, journal.Count(l => l == "enter Zone"));
    }

    public enum Broken
    {
        PartMovedOut,
        TemplateChanged,
        TemplateGainedPart,
        TemplatePartGainedComponent,
        TemplatePartLostComponent,
        TemplatePartDestroyed,
        TemplatePartMovedUp,
        TemplatePartMovedOut,
    }

    [Theory]
    [InlineData(Broken.PartMovedOut)]
    [InlineData(Broken.TemplateChanged)]
    [InlineData(Broken.TemplateGainedPart)]
    [InlineData(Broken.TemplatePartGainedComponent)]
    [InlineData(Broken.TemplatePartLostComponent)]
    [InlineData(Broken.TemplatePartDestroyed)]
    [InlineData(Broken.TemplatePartMovedUp)]
    [InlineData(Broken.TemplatePartMovedOut)]
    public void A_clone_that_no_longer_matches_its_template_is_not_made_again(Broken how)
    {
        var w = new World();
        var template = Template("T", new GameObject("Outside"), reuse: true);
        var first = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        w.Frames(1);
        var wheel = first.Transform.GetChild(0);
        if (how == Broken.PartMovedOut) wheel.SetParent(null);
        EngineObject.Destroy(first);
        w.Frames(2);
        // a clone of the template as it stands taken (and kept again) first: the change comes after a match was seen
        var between = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        w.Frames(1);
        EngineObject.Destroy(between);
        w.Frames(2);
        var templateWheel = template.Transform.GetChild(0);
        switch (how)
        {
            case Broken.TemplateChanged: template.AddComponent<SphereCollider>(); break;
            case Broken.TemplateGainedPart: new GameObject("Spoiler", templateWheel); break;
            case Broken.TemplatePartGainedComponent: templateWheel.GameObject.AddComponent<SphereCollider>(); break;
            case Broken.TemplatePartLostComponent: EngineObject.Destroy(templateWheel.GameObject.GetComponent<TrailRenderer>()); break;
            case Broken.TemplatePartDestroyed: EngineObject.Destroy(templateWheel.GetChild(0).GameObject); break;
            case Broken.TemplatePartMovedUp: templateWheel.GetChild(0).SetParent(template.Transform); break;
            case Broken.TemplatePartMovedOut: templateWheel.GetChild(0).SetParent(null); break;
        }
        w.Frames(1); // a destruction takes effect at the end of the frame

        var next = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, next);
        if (how != Broken.PartMovedOut) Assert.NotSame(between, next); // the template changed since the last match
        var nextWheel = next.Transform.GetChild(0);
        switch (how)
        {
            case Broken.PartMovedOut: Assert.True(wheel.GameObject.Exists()); break;
            case Broken.TemplateChanged: Assert.NotNull(next.GetComponent<SphereCollider>()); break;
            case Broken.TemplateGainedPart: Assert.NotNull(nextWheel.Find("Spoiler")); break;
            case Broken.TemplatePartGainedComponent: Assert.NotNull(nextWheel.GameObject.GetComponent<SphereCollider>()); break;
            case Broken.TemplatePartLostComponent: Assert.Null(nextWheel.GameObject.GetComponent<TrailRenderer>()); break;
            case Broken.TemplatePartDestroyed: Assert.Equal(0, nextWheel.ChildCount); break;
            case Broken.TemplatePartMovedUp: Assert.Equal((2, 0), (next.Transform.ChildCount, nextWheel.ChildCount)); break;
            case Broken.TemplatePartMovedOut: Assert.Equal((1, 0), (next.Transform.ChildCount, nextWheel.ChildCount)); break;
        }
    }

    private sealed class Plain : Behaviour
    {
        public List<int> Numbers = new() { 1, 2, 3 };
        public List<GameObject?> Parts = new();
        public GameObject?[] Refs = new GameObject?[3];
        public int Frames;

        protected internal override void Update()
        {
            Frames++;
            Numbers.Add(Frames);
            Parts.Add(GameObject);
        }
    }

    [Fact]
    public void A_kept_clone_is_made_again_without_allocating()
    {
        var w = new World();
        var t = GameObject.CreateTemplate("T");
        var plain = t.AddComponent<Plain>();
        var body = t.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        t.AddComponent<BoxCollider>().IsTrigger = true;
        t.AddComponent<TrailRenderer>();
        var wheel = new GameObject("Wheel", t.Transform);
        wheel.AddComponent<MeshRenderer>();
        var anim = wheel.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("Spin", WrapMode.Loop, new AnimationCurve3("", AnimatedProperty.LocalScale, new Keyframe(0f, Vector3.One), new Keyframe(1f, Vector3.Zero))));
        anim.PlayAutomatically = true;
        plain.Refs = new GameObject?[] { t, wheel, null };
        plain.Parts.Add(wheel);
        t.ReuseClones = true;
        w.Runtime.KeepClones(t, 2);

        void Life(int i)
        {
            var clone = EngineObject.Instantiate(t, new Vector3(i, 0f, 0f), Quaternion.Identity);
            w.Frames(3);
            EngineObject.Destroy(clone);
            w.Frames(2);
        }

        // every kept clone lives once, so their lists have grown and every look-up is made
        for (var i = 0; i < 4; i++) Life(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4; i++) Life(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(w.Runtime.ClonesReused >= 8);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    public void More_clones_of_a_template_than_were_ever_kept_go_at_once_without_allocating(int count)
    {
        var w = new World();
        GameObject Template(string name)
        {
            var t = GameObject.CreateTemplate(name);
            t.AddComponent<Ticking>();
            new GameObject("Part", t.Transform);
            t.ReuseClones = true;
            return t;
        }
        var clones = new List<GameObject>(64);
        void Make(GameObject t, int n)
        {
            for (var i = 0; i < n; i++) clones.Add(EngineObject.Instantiate(t, new Vector3(i, 0f, 0f), Quaternion.Identity));
            w.Frames(2);
        }
        void DestroyAll()
        {
            for (var i = 0; i < clones.Count; i++) EngineObject.Destroy(clones[i]);
            clones.Clear();
            w.Frames(2); // kept at the end of the first frame, ready after the second's physics step
        }
        // a template of the same make runs every path once (its clones made, kept and made again)
        var warm = Template("Warm");
        Make(warm, 2);
        DestroyAll();
        Make(warm, 2);
        DestroyAll();
        // new clones of another come into play a few frames at a time, as traffic does, then all of them go in one frame:
        // more of its clones are kept than ever were
        var t = Template("Car");
        for (var made = 0; made < count; made += 5) Make(t, System.Math.Min(5, count - made));
        w.Frames(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        DestroyAll();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // every one of them was kept: the next clones are all made again
        Make(t, count);
        Assert.Equal(count, w.Runtime.ClonesReused - 2);
    }

    private sealed class Ticking : Behaviour
    {
        public int Frames;

        protected internal override void Update() => Frames++;
    }

    private sealed class Starting : Behaviour
    {
        public bool Begun;

        protected internal override void Start() => Begun = true;
    }

    [Fact]
    public void Kept_clones_more_than_ever_in_play_and_of_tags_never_in_play_enter_play_without_allocating()
    {
        var w = new World();
        GameObject Template(string tag, int keep)
        {
            var t = GameObject.CreateTemplate(tag);
            t.Tag = tag;
            t.AddComponent<Ticking>();
            new GameObject("Part", t.Transform).Tag = tag + "Part";
            t.ReuseClones = true;
            w.Runtime.KeepClones(t, keep);
            return t;
        }
        var clones = new List<GameObject>(1000);
        void Wave(GameObject[] templates, int each)
        {
            for (var k = 0; k < templates.Length; k++)
            {
                for (var i = 0; i < each; i++) clones.Add(EngineObject.Instantiate(templates[k], new Vector3(i, 0f, k), Quaternion.Identity));
            }
            w.Frames(2);
            for (var i = 0; i < clones.Count; i++) EngineObject.Destroy(clones[i]);
            clones.Clear();
            w.Frames(2);
        }
        // a scene as large as a city, with as many behaviours starting, built and cleared first: the runtime's own
        // lists of objects and starts have grown with it, as a city's build grows them
        var city = new List<GameObject>(2000);
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("House");
            if (i % 2 == 0) go.AddComponent<Starting>();
            city.Add(go);
        }
        w.Frames(2);
        for (var i = 0; i < city.Count; i++) EngineObject.Destroy(city[i]);
        w.Frames(2);
        // a few clones of a template of the same make run every path once; then six templates whose tags have never
        // had an object in play send 360 clones at once, each with a per-frame call: more than were ever in play together
        var warm = new[] { Template("Warm", 8) };
        var probes = new GameObject[6];
        for (var k = 0; k < probes.Length; k++) probes[k] = Template("Probe" + k, 60);
        w.Frames(1);
        Wave(warm, 8);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Wave(probes, 60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(0, w.Runtime.CountWithTag("Probe0"));
    }
}
