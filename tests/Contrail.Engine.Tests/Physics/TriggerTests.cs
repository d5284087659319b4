/*
 * Drives trigger contacts through a headless World and compares the enter, stay and exit calls
 * that receivers write down. The helpers build a collider, optionally make it a trigger or give it
 * a kinematic body, and Listen puts a Receiver on the same object. A test then changes positions,
 * layers or active state directly and lets World.Frames run the physics steps that notice the
 * change. Since the journals are lists compared in order, an extra, missing or misplaced call
 * fails the test. Most of the worlds take one step per frame, so the number of frames between two
 * changes decides how many stays are expected.
 */
namespace Contrail.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A world with one physics step per frame, so counts of stays are counts of frames.</summary>
    private static World OneStepPerFrame()
    {
        var w = new World();
        // This is a static setting, not one held by w. With the step equal to the frame time,
        // Frames(3) means three steps; a test about the ratio of steps to frames must build its
        // World directly instead.
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        return w;
    }

    /// <summary>
    /// With both flags left false this is solid, still scenery. The position is set through
    /// Transform.Position after the parent is given, so it is a world position even for a child
    /// box.
    /// </summary>
    private static Collider Box(string name, Vector3 position, bool trigger = false, bool body = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        if (body) AddBody(go);
        return box;
    }

    /// <summary>
    /// The same recipe as Box with a round shape. Callers rely on the default size: a sphere at x =
    /// 0.5 or 0.6 must touch a default box at the origin, and one at x = 5 must not.
    /// </summary>
    private static Collider Sphere(string name, Vector3 position, bool trigger = false, bool body = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        s.IsTrigger = trigger;
        if (body) AddBody(go);
        return s;
    }

    /// <summary>
    /// Kinematic and without gravity, so the object stays where the test puts it. Otherwise falling
    /// or being pushed out of an overlap could end a contact and change the expected calls.
    /// </summary>
    private static Rigidbody AddBody(GameObject go)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return rb;
    }

    /// <summary>
    /// Must be called before the frames whose calls are to be checked, because the journal holds
    /// only what arrives after the component is added. It returns the receiver so that the test can
    /// read its journal.
    /// </summary>
    private static Receiver Listen(Component c) => c.GameObject.AddComponent<Receiver>();

    [Fact]
    public void Enter_on_the_first_step_stay_on_every_step_after_and_exit_when_apart()
    {
        var w = OneStepPerFrame();
        var mover = Sphere("mover", new Vector3(-5f, 0f, 0f), trigger: true, body: true);
        var wall = Box("wall", Vector3.Zero);
        var m = Listen(mover);
        var b = Listen(wall);
        w.Frames(2);
        // Two steps while 5 units apart show that nothing is reported before the shapes touch.
        Assert.Empty(m.Journal);

        mover.Transform.Position = new Vector3(0.6f, 0f, 0f);
        w.Frames(1);
        Assert.Equal(new[] { "enter wall" }, m.Journal);
        Assert.Equal(new[] { "enter mover" }, b.Journal);
        w.Frames(3);
        // Enter takes the place of stay on the first touching step: four steps in contact give one
        // enter and three stays.
        Assert.Equal(new[] { "enter wall", "stay wall", "stay wall", "stay wall" }, m.Journal);

        mover.Transform.Position = new Vector3(5f, 0f, 0f);
        w.Frames(2);
        Assert.Equal("exit wall", m.Journal[^1]);
        Assert.Equal("exit mover", b.Journal[^1]);
        // One enter, three stays and one exit make five. Two frames ran after the shapes parted,
        // so this also proves that the exit isn't repeated and that no stay comes with it.
        Assert.Equal(5, m.Journal.Count);
        // The physics world must forget the pair as well; a contact left behind would not show in
        // the journals.
        Assert.Equal(0, w.Runtime.Physics.ContactCount);
    }

    [Fact]
    public void Each_call_of_a_pair_goes_to_the_mover_first_then_to_what_it_met()
    {
        var w = OneStepPerFrame();
        // Both journals write into this one list, since two separate lists could not show which
        // side was called first.
        var lines = new List<string>();
        var car = Box("car", new Vector3(0f, 0f, -10f), trigger: true, body: true);
        var zone = Box("zone", Vector3.Zero, trigger: true);
        car.GameObject.AddComponent<TriggerJournal>().Lines = lines;
        zone.GameObject.AddComponent<TriggerJournal>().Lines = lines;
        w.Frames(1);
        car.Transform.Position = new Vector3(0.5f, 0f, 0f);
        w.Frames(2);
        car.Transform.Position = new Vector3(0f, 0f, 10f);
        w.Frames(1);
        // The leading number follows the frame: nothing happens in the first, they meet in the
        // second, stay in the third and part in the fourth. Within each step the car's line comes
        // first, because the car has the body and the zone has none.
        Assert.Equal(
            new[] { "2 car enter zone", "2 zone enter car", "3 car stay zone", "3 zone stay car", "4 car exit zone", "4 zone exit car" },
            lines);
    }

    [Fact]
    public void Stay_comes_on_every_fixed_step_not_every_frame()
    {
        // OneStepPerFrame is left out on purpose: with it, 30 frames would give 30 calls and steps
        // could not be told from frames.
        var w = new World(); // 0.02 s steps at 30 frames per second
        var mover = Sphere("mover", Vector3.Zero, trigger: true, body: true);
        Box("wall", Vector3.Zero);
        var m = Listen(mover);
        w.Frames(30);
        // Thirty frames at 30 per second last one second, which is 1 / 0.02 = 50 steps. The shapes
        // overlap from the start, so the first step gives the enter and the other 49 give stays.
        Assert.Equal(50, m.Journal.Count);
        Assert.Equal(49, m.Journal.FindAll(s => s == "stay wall").Count);
    }

    /// <summary>
    /// The two shapes overlap in all the rows, so only the trigger and body flags decide. Either
    /// side may supply either one: the trigger and the body can sit on the same object or on
    /// different ones, and both sides then hear the contact.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, true)]   // moving trigger against still scenery
    [InlineData(false, true, true, false, true)]   // moving solid against a still trigger zone
    [InlineData(true, false, true, false, false)]  // two still triggers: nobody has a body
    [InlineData(true, false, false, false, false)] // still trigger against still scenery
    [InlineData(false, true, false, true, false)]  // two solid bodies: no trigger
    [InlineData(false, true, false, false, false)]
    [InlineData(true, true, true, true, true)]
    public void A_pair_reports_only_with_a_trigger_on_one_side_and_a_body_on_one_side(bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool reports)
    {
        var w = OneStepPerFrame();
        var a = Box("a", Vector3.Zero, aTrigger, aBody);
        var b = Sphere("b", new Vector3(0.5f, 0f, 0f), bTrigger, bBody);
        var ra = Listen(a);
        var rb = Listen(b);
        w.Frames(2);
        Assert.Equal(reports ? new[] { "enter b", "stay b" } : Array.Empty<string>(), ra.Journal);
        Assert.Equal(reports ? new[] { "enter a", "stay a" } : Array.Empty<string>(), rb.Journal);
    }

    [Fact]
    public void A_body_on_the_parent_hears_the_contacts_of_its_children_as_well()
    {
        // Along z the wing sits at 0, the tail at 0.5 and the missile at -0.6, so the missile
        // reaches the wing but not the tail. Wing and tail overlap each other, which is what makes
        // the check on parts of one body meaningful.
        var w = OneStepPerFrame();
        var plane = new GameObject("plane");
        AddBody(plane);
        var planeEars = plane.AddComponent<Receiver>();
        var wing = Box("wing", new Vector3(10f, 0f, 0f), trigger: true, parent: plane.Transform);
        var tail = Box("tail", new Vector3(10f, 0f, 0.5f), trigger: true, parent: plane.Transform);
        var wingEars = Listen(wing);
        var missile = Sphere("missile", new Vector3(10f, 0f, -0.6f));
        var missileEars = Listen(missile);
        w.Frames(1);
        Assert.Equal(new[] { "enter missile" }, wingEars.Journal);
        // The plane has no collider of its own; it hears this because its body is the one the wing
        // is attached to.
        Assert.Equal(new[] { "enter missile" }, planeEars.Journal);
        // The missile is told about the collider it touched, so the name is the child's and not
        // that of the object with the body.
        Assert.Equal(new[] { "enter wing" }, missileEars.Journal);
        Assert.Same(plane.GetComponent<Rigidbody>(), wing.AttachedRigidbody);
        Assert.DoesNotContain(wingEars.Journal, s => s.Contains("tail")); // parts of one body never meet
        _ = tail;
    }

    public enum Ending
    {
        DestroyMover,
        DestroyStill,
        DeactivateMover,
        DeactivateStill,
        DeactivateStillParent,
        DisableMoverCollider,
        DisableStillCollider,
        DestroyMoverCollider,
        DestroyBody,
    }

    /// <summary>
    /// Covers the ways a contact can end without the shapes moving apart: the object, its parent,
    /// the collider or the body goes away or is switched off. The side that remains must still get
    /// its exit.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyMover)]
    [InlineData(Ending.DestroyStill)]
    [InlineData(Ending.DeactivateMover)]
    [InlineData(Ending.DeactivateStill)]
    [InlineData(Ending.DeactivateStillParent)]
    [InlineData(Ending.DisableMoverCollider)]
    [InlineData(Ending.DisableStillCollider)]
    [InlineData(Ending.DestroyMoverCollider)]
    [InlineData(Ending.DestroyBody)]
    public void A_contact_ends_once_when_either_side_goes_away(Ending ending)
    {
        var w = OneStepPerFrame();
        var parent = new GameObject("zone parent");
        var mover = Sphere("mover", Vector3.Zero, trigger: true, body: true);
        var still = Box("still", new Vector3(0.5f, 0f, 0f), parent: parent.Transform);
        var m = Listen(mover);
        var s = Listen(still);
        w.Frames(2);
        // Picks the receiver that is still there to listen. Endings on the still side leave the
        // mover; the rest, including the loss of the mover's body, are checked from the still
        // side.
        var survivor = ending switch
        {
            Ending.DestroyStill or Ending.DeactivateStill or Ending.DeactivateStillParent or Ending.DisableStillCollider => m,
            _ => s,
        };
        switch (ending)
        {
            case Ending.DestroyMover: EngineObject.Destroy(mover.GameObject); break;
            case Ending.DestroyStill: EngineObject.Destroy(still.GameObject); break;
            case Ending.DeactivateMover: mover.GameObject.SetActive(false); break;
            case Ending.DeactivateStill: still.GameObject.SetActive(false); break;
            case Ending.DeactivateStillParent: parent.SetActive(false); break;
            case Ending.DisableMoverCollider: mover.Enabled = false; break;
            case Ending.DisableStillCollider: still.Enabled = false; break;
            case Ending.DestroyMoverCollider: EngineObject.Destroy(mover); break;
            case Ending.DestroyBody: EngineObject.Destroy(mover.GetComponent<Rigidbody>()); break;
        }
        // Drops the enter and stay from before the ending. It runs after the switch, so the exit
        // must come during the following frames to be counted.
        survivor.Journal.Clear();
        w.Frames(3);
        var other = survivor == m ? "still" : "mover";
        // Three frames with exactly one entry: the exit comes once and no stay follows. The
        // receiver builds the text from the other object's name, so that name must still be
        // readable after the object is destroyed.
        Assert.Equal(new[] { "exit " + other }, survivor.Journal);
        Assert.Equal(0, w.Runtime.Physics.ContactCount);
    }

    /// <summary>
    /// A collider switched off (not static scenery) while the colliders are sorted again, because static scenery changed
    /// somewhere, takes part again once it is switched back on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collider_off_while_the_scenery_changes_meets_again_once_back_on(bool mover)
    {
        var w = OneStepPerFrame();
        // Exactly one of the two gets the body. The two rows therefore switch off once the moving
        // collider and once the still one, while the other side listens.
        var zone = Box("zone", Vector3.Zero, trigger: true, body: !mover);
        var car = Box("car", new Vector3(0.5f, 0f, 0f), trigger: true, body: mover);
        var switched = mover ? car : zone;
        var heard = Listen(mover ? zone : car);
        w.Frames(2);
        Assert.Equal(new[] { "enter " + switched.GameObject.Name, "stay " + switched.GameObject.Name }, heard.Journal);

        switched.GameObject.SetActive(false);
        w.Frames(1);
        // static scenery changes while it is off: every collider is sorted again
        Box("tower", new Vector3(500f, 0f, 0f)).GameObject.IsStatic = true;
        w.Frames(2);
        switched.GameObject.SetActive(true);
        w.Frames(2);
        // The first two frames give enter and stay, the frame after switching off gives the exit,
        // the two with the tower give nothing, and the last two start again with an enter.
        Assert.Equal(
            new[] { "enter " + switched.GameObject.Name, "stay " + switched.GameObject.Name, "exit " + switched.GameObject.Name, "enter " + switched.GameObject.Name, "stay " + switched.GameObject.Name },
            heard.Journal);
    }

    [Fact]
    public void Ignored_layers_never_meet_until_allowed_again()
    {
        var w = OneStepPerFrame();
        var mover = Sphere("mover", Vector3.Zero, trigger: true, body: true);
        var wall = Box("wall", new Vector3(0.5f, 0f, 0f));
        mover.GameObject.Layer = 8;
        wall.GameObject.Layer = 9;
        // Set with the layers as (9, 8) but read and later lifted as (8, 9): the rule belongs to
        // the pair, whatever the order of the arguments.
        w.Runtime.Physics.IgnoreLayerCollision(9, 8);
        Assert.True(w.Runtime.Physics.GetIgnoreLayerCollision(8, 9));
        var m = Listen(mover);
        w.Frames(2);
        Assert.Empty(m.Journal);
        w.Runtime.Physics.IgnoreLayerCollision(8, 9, false);
        w.Frames(1);
        // The shapes overlapped all along, yet this is an enter and not a stay, because the
        // ignored pair never counted as a contact.
        Assert.Equal(new[] { "enter wall" }, m.Journal);
    }

    [Fact]
    public void Trigger_calls_reach_a_disabled_behaviour()
    {
        var w = OneStepPerFrame();
        var mover = Sphere("mover", Vector3.Zero, trigger: true, body: true);
        Box("wall", new Vector3(0.5f, 0f, 0f));
        var m = Listen(mover);
        // Only the receiving behaviour is disabled; its object and collider remain active, so the
        // contact itself still exists.
        m.Enabled = false;
        w.Frames(1);
        Assert.Equal(new[] { "enter wall" }, m.Journal);
    }

    /// <summary>
    /// The wall has no body, so nothing marks it as moving. Its size, its own position and its
    /// parent's position are changed in turn, and each change must reach the physics by the next
    /// step.
    /// </summary>
    [Fact]
    public void Moving_or_resizing_still_scenery_is_seen_on_the_next_step()
    {
        var w = OneStepPerFrame();
        var mover = Sphere("mover", Vector3.Zero, trigger: true, body: true);
        var wall = (BoxCollider)Box("wall", new Vector3(3f, 0f, 0f));
        var m = Listen(mover);
        w.Frames(2);
        Assert.Empty(m.Journal);
        // Centred on x = 3, a width of 6 spans 0 to 6 and so reaches the mover at the origin. The
        // default width left a gap.
        wall.Size = new Vector3(6f, 1f, 1f);
        w.Frames(1);
        Assert.Equal(new[] { "enter wall" }, m.Journal);
        wall.Transform.Position = new Vector3(30f, 0f, 0f);
        w.Frames(1);
        Assert.Equal("exit wall", m.Journal[^1]);
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(-60f, 0f, 0f);
        // The local position of 30 is kept under a holder at -60, giving -30 in the world. The
        // last entry is still the old exit, so the jump across the mover caused no contact.
        wall.Transform.SetParent(holder.Transform, worldPositionStays: false); // now at x = -30, still away
        w.Frames(1);
        Assert.Equal("exit wall", m.Journal[^1]);
        holder.Transform.Position = new Vector3(-30f, 0f, 0f); // the parent carries the wall back over the mover
        w.Frames(1);
        Assert.Equal("enter wall", m.Journal[^1]);
    }

    [Fact]
    public void Calls_come_after_fixed_update_and_before_update()
    {
        var w = OneStepPerFrame();
        var mover = Sphere("mover", Vector3.Zero, trigger: true, body: true);
        Box("wall", new Vector3(0.5f, 0f, 0f));
        var m = Listen(mover);
        // Adds the frame methods to the same journal, so their order relative to the trigger call
        // can be compared.
        m.TraceFrame = true;
        w.Frames(1);
        Assert.Equal(new[] { "FixedUpdate", "enter wall", "Update" }, m.Journal);
    }

    /// <summary>Writes "enter x", "stay x", "exit x" with the other collider's object name.</summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Journal = new();
        /// <summary>
        /// Off by default, because FixedUpdate and Update entries would break the exact journals of
        /// the other tests.
        /// </summary>
        public bool TraceFrame;

        protected internal override void OnTriggerEnter(Collider other) => Journal.Add("enter " + other.GameObject.Name);

        protected internal override void OnTriggerStay(Collider other) => Journal.Add("stay " + other.GameObject.Name);

        protected internal override void OnTriggerExit(Collider other) => Journal.Add("exit " + other.GameObject.Name);

        protected internal override void FixedUpdate()
        {
            if (TraceFrame) Journal.Add("FixedUpdate");
        }

        protected internal override void Update()
        {
            if (TraceFrame) Journal.Add("Update");
        }
    }
}
