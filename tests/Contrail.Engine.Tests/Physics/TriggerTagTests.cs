namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// Trigger calls marked <see cref="OnlyTaggedAttribute"/> are made only about colliders whose object carries the tag,
/// read as the call itself would read it: at the moment of the call, after the calls before it in the step.
/// </summary>
public class TriggerTagTests
{
    private static World OneStepPerFrame()
    {
        var w = new World();
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        return w;
    }

    private static Collider Mover(string name, Vector3 position, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var s = go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return s;
    }

    private static T Zone<T>() where T : Behaviour, new()
    {
        var go = new GameObject("zone");
        go.AddComponent<BoxCollider>().IsTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>Writes every call it gets; stays and exits are marked for junctions only, enters are not.</summary>
    private class Junctions : Behaviour
    {
        public readonly List<string> Journal = new();

        protected internal override void OnTriggerEnter(Collider other) => Journal.Add("enter " + other.GameObject.Name);

        [OnlyTagged("Junction")]
        protected internal override void OnTriggerStay(Collider other) => Journal.Add("stay " + other.GameObject.Name);

        [OnlyTagged("Junction")]
        protected internal override void OnTriggerExit(Collider other) => Journal.Add("exit " + other.GameObject.Name);
    }

    // its own override of stay carries no mark: it hears every stay; its exits are still the marked base's
    private sealed class EveryStay : Junctions
    {
        protected internal override void OnTriggerStay(Collider other) => Journal.Add("stay " + other.GameObject.Name);
    }

    private sealed class InheritsTheMarks : Junctions
    {
    }

    [Fact]
    public void Marked_calls_come_only_about_colliders_carrying_the_tag()
    {
        var w = OneStepPerFrame();
        var zone = Zone<Junctions>();
        var car = Mover("car", Vector3.Zero, "Untagged");
        var junction = Mover("junction", new Vector3(0.2f, 0f, 0f), "Junction");
        w.Frames(2);
        car.Transform.Position = junction.Transform.Position = new Vector3(9f, 0f, 0f);
        w.Frames(1);

        zone.Journal.Sort(StringComparer.Ordinal);
        Assert.Equal(new[] { "enter car", "enter junction", "exit junction", "stay junction" }, zone.Journal);
    }

    [Theory]
    [InlineData(nameof(EveryStay), new[] { "enter car", "stay car", "stay car" })]
    [InlineData(nameof(InheritsTheMarks), new[] { "enter car" })]
    public void The_mark_of_the_override_that_runs_holds(string receiver, string[] journal)
    {
        var w = OneStepPerFrame();
        Junctions ears = receiver == nameof(EveryStay) ? Zone<EveryStay>() : Zone<InheritsTheMarks>();
        var car = Mover("car", Vector3.Zero, "Untagged");
        w.Frames(3);
        car.Transform.Position = new Vector3(9f, 0f, 0f);
        w.Frames(1);

        Assert.Equal(journal, ears.Journal);
    }

    private sealed class CarStays : Behaviour
    {
        public readonly List<string> Journal = new();

        [OnlyTagged("Car")]
        protected internal override void OnTriggerStay(Collider other) => Journal.Add("stay " + other.GameObject.Name);
    }

    [Fact]
    public void Receivers_limited_to_different_tags_on_one_collider_each_hear_their_own()
    {
        var w = OneStepPerFrame();
        var junctions = Zone<Junctions>();
        var cars = junctions.GameObject.AddComponent<CarStays>();
        Mover("car", Vector3.Zero, "Car");
        Mover("junction", new Vector3(0.2f, 0f, 0f), "Junction");
        w.Frames(2);

        Assert.Equal(new[] { "stay car" }, cars.Journal);
        Assert.Contains("stay junction", junctions.Journal);
        Assert.DoesNotContain("stay car", junctions.Journal);
    }

    // called before the marked receiver on the same collider: it tags the other on its first stay
    private sealed class Tagger : Behaviour
    {
        protected internal override void OnTriggerStay(Collider other) => other.GameObject.Tag = "Junction";
    }

    // marked as well, and called first: it takes the tag away at its first stay
    private sealed class Untagger : Behaviour
    {
        [OnlyTagged("Junction")]
        protected internal override void OnTriggerStay(Collider other) => other.GameObject.Tag = "Untagged";
    }

    [Fact]
    public void A_tag_taken_away_by_a_marked_call_holds_back_the_marked_calls_after_it()
    {
        var w = OneStepPerFrame();
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.AddComponent<Untagger>();
        var ears = zone.AddComponent<Junctions>();
        Mover("junction", Vector3.Zero, "Junction");
        w.Frames(3);

        Assert.Equal(new[] { "enter junction" }, ears.Journal);
    }

    [Fact]
    public void The_tag_is_read_at_the_call_after_the_calls_before_it()
    {
        var w = OneStepPerFrame();
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.AddComponent<Tagger>();
        var ears = zone.AddComponent<Junctions>();
        Mover("car", Vector3.Zero, "Untagged");
        w.Frames(2);

        Assert.Equal(new[] { "enter car", "stay car" }, ears.Journal);
    }
}
