namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// Static scenery placed in the grid before the first step (the window does it while it opens) gives the first
/// steps the contacts they would have had without it, whatever changed in between, and spares the first step its
/// placements.
/// </summary>
public class PlaceSceneryTests
{
    private sealed class Counter : Behaviour
    {
        public int Enters;
        public int Exits;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    public enum Between
    {
        Nothing,
        ZoneSwitchedOff,
        ZoneMovedAway,
        SecondZoneAdded,
        ZoneDestroyed,
    }

    private static (int Enters, int Exits, int Placements) Run(Between change, bool placeFirst)
    {
        var w = new World();
        var zone = Zone("Zone", Vector3.Zero);
        var probe = new GameObject("Probe");
        probe.AddComponent<Rigidbody>().IsKinematic = true;
        probe.AddComponent<SphereCollider>();
        var counter = probe.AddComponent<Counter>();
        if (placeFirst)
        {
            w.Runtime.Physics.PlaceScenery();
            Assert.Equal(1, w.Runtime.Physics.StillPlacements);
        }
        switch (change)
        {
            case Between.ZoneSwitchedOff: zone.SetActive(false); break;
            case Between.ZoneMovedAway: zone.Transform.Position = new Vector3(500f, 0f, 0f); break;
            case Between.SecondZoneAdded: Zone("Second", new Vector3(2f, 0f, 0f)); break;
            case Between.ZoneDestroyed: EngineObject.Destroy(zone); break;
        }
        w.Frames(3);
        return (counter.Enters, counter.Exits, w.Runtime.Physics.StillPlacements);
    }

    private static GameObject Zone(string name, Vector3 at)
    {
        var zone = new GameObject(name) { IsStatic = true };
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(20f, 20f, 20f);
        return zone;
    }

    [Theory]
    [InlineData(Between.Nothing, 1)]
    [InlineData(Between.ZoneSwitchedOff, 0)]
    [InlineData(Between.ZoneMovedAway, 0)]
    [InlineData(Between.SecondZoneAdded, 2)]
    [InlineData(Between.ZoneDestroyed, 0)]
    public void The_first_steps_see_the_scenery_as_it_stands_then(Between change, int enters)
    {
        var placed = Run(change, placeFirst: true);
        var unplaced = Run(change, placeFirst: false);

        Assert.Equal(enters, placed.Enters);
        Assert.Equal((unplaced.Enters, unplaced.Exits), (placed.Enters, placed.Exits));
        // what stood still is placed once, ahead; what moved is placed again where it stands
        if (change == Between.Nothing) Assert.Equal(1, placed.Placements);
        if (change == Between.ZoneMovedAway) Assert.Equal(2, placed.Placements);
    }
}
