namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// A step looks only at the colliders whose transforms, volumes or objects told of a change. What it does with them must
/// come out as a look at every collider in their order would: the calls below are compared with a step that looks at
/// every collider each time (kept answers off).
/// </summary>
public class ReportedChangeTests
{
    private static List<string> ZonesMovedLastFirst(bool keep)
    {
        var w = new World();
        Time.FixedDeltaTime = HeadlessHost.FrameTime;
        w.Runtime.Physics.KeepAnswers = keep;
        var lines = new List<string>();
        var car = new GameObject("car");
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 4f);
        car.AddComponent<TriggerJournal>().Lines = lines;
        // loose zones (no body, not static scenery) over the car, all in one cell of the still grid
        var zones = new List<GameObject>();
        for (var i = 0; i < 4; i++)
        {
            var zone = new GameObject("zone" + i);
            zone.Transform.Position = new Vector3(i * 0.5f, 0f, 0f);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(6f, 4f, 6f);
            zone.AddComponent<TriggerJournal>().Lines = lines;
            zones.Add(zone);
        }
        for (var frame = 0; frame < 12; frame++)
        {
            // the last made moves first: the zones tell of their moves in another order than theirs, and the cell's
            // colliders (the order the car meets them in) come out of the order they are taken out and put back in
            for (var i = zones.Count - 1; i >= 0; i -= 1 + frame % 2)
            {
                var t = zones[i].Transform;
                t.Position += new Vector3(0f, 0f, frame % 3 == 0 ? 0.1f : -0.05f);
            }
            w.Frames(1);
        }
        return lines;
    }

    [Fact]
    public void Loose_still_colliders_moved_out_of_their_order_are_met_in_the_order_a_full_look_meets_them()
    {
        var reported = ZonesMovedLastFirst(keep: true);
        var full = ZonesMovedLastFirst(keep: false);
        Assert.True(full.Count > 80, $"only {full.Count} calls");
        Assert.Equal(full, reported);
    }
}
