/*
 * Two tests run a headless world frame by frame and read the tallies that a Counter keeps of its
 * own trigger calls. In the first, a Churn object replaces a distant clone on each Update while a
 * probe rests inside a static zone, whose parent is then switched off, on and destroyed. In the
 * second, the clones themselves carry the Counter and are born inside the zone. The counts are
 * exact, so a contact dropped and made again would show as an extra enter or exit.
 */
namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// Clones made and destroyed every frame leave static scenery alone, yet a change on or above static
/// scenery (deactivation, a body added, destruction) still reaches its contacts at the next step.
/// </summary>
public class StaticSceneryChurnTests
{
    private sealed class Counter : Behaviour
    {
        public int Enters;
        public int Stays;
        public int Exits;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    private sealed class Churn : Behaviour
    {
        public GameObject? Template;
        private GameObject? _last;

        protected internal override void Update()
        {
            if (_last is not null) Destroy(_last);
            // At 500 on x and z the clone is far outside the zone, which reaches 10 from the
            // origin, so it adds nothing to the probe's counts.
            _last = Instantiate(Template!, new Vector3(500f, 0f, 500f), Quaternion.Identity);
            _last.AddComponent<Rigidbody>().IsKinematic = true;
        }
    }

    [Fact]
    public void Static_zones_keep_their_contacts_through_clone_churn_and_see_changes_above_them()
    {
        var w = new World();
        var parent = new GameObject("Zones") { IsStatic = true };
        var zone = new GameObject("Zone", parent.Transform) { IsStatic = true };
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(20f, 20f, 20f);

        var probe = new GameObject("Probe");
        probe.AddComponent<Rigidbody>().IsKinematic = true;
        probe.AddComponent<SphereCollider>();
        var counter = probe.AddComponent<Counter>();

        var template = GameObject.CreateTemplate("Clone");
        template.AddComponent<BoxCollider>().IsTrigger = true;
        new GameObject("Churn").AddComponent<Churn>().Template = template;

        w.Frames(3);
        Assert.Equal(1, counter.Enters);
        var stays = counter.Stays;
        w.Frames(5);
        Assert.True(counter.Stays > stays);

        parent.SetActive(false);
        w.Frames(1);
        // Exactly one also shows that the eight frames of churn before the switch caused no exit.
        Assert.Equal(1, counter.Exits);
        parent.SetActive(true);
        w.Frames(1);
        Assert.Equal(2, counter.Enters);

        EngineObject.Destroy(parent);
        w.Frames(2);
        Assert.Equal(2, counter.Exits);
        // Sampled after the exit has arrived, so any later stay would come from a contact that
        // outlived the zone.
        stays = counter.Stays;
        w.Frames(3);
        Assert.Equal(stays, counter.Stays);
    }

    [Fact]
    public void A_clone_gets_its_contacts_with_static_scenery_from_its_first_step_while_others_churn()
    {
        var w = new World();
        var zone = new GameObject("Zone") { IsStatic = true };
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(20f, 20f, 20f);
        var template = GameObject.CreateTemplate("Clone");
        template.AddComponent<SphereCollider>();
        template.AddComponent<Counter>();
        w.Frames(2);

        var counters = new List<Counter>();
        for (var i = 0; i < 10; i++)
        {
            var clone = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            clone.AddComponent<Rigidbody>().IsKinematic = true;
            counters.Add(clone.GetComponent<Counter>()!);
            // From the third pass on, one clone goes as another comes: at i = 2 clone 0 is
            // destroyed, leaving 1 and 2.
            if (i > 1) EngineObject.Destroy(counters[i - 2].GameObject);
            w.Frames(1);
            // Overlapping clones don't add to this, as only the zone is a trigger.
            Assert.Equal(1, counters[i].Enters);
        }
    }
}
