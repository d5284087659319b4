/*
 * Builds the whole game in a headless runtime, parks a bare aircraft object over the city and
 * steps 1200 frames to see that street life keeps moving. The objects found after the first two
 * frames are the ones followed; later spawns are not. During the run only route changes are
 * counted, and the other checks read the state left at the end.
 */
using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Ambience;

/// <summary>The built city's traffic and pedestrians running around an aircraft that hangs over downtown.</summary>
public class AmbienceInPlayTests
{
    [Fact]
    public void Around_the_aircraft_vehicles_cross_junctions_finish_routes_and_pedestrians_walk_while_rings_go_round()
    {
        StaticReset.All();
        var rt = new Runtime(5);
        var host = new HeadlessHost(rt);
        ContrailGame.Create(rt, new GameOptions());
        var plane = new GameObject("AeroPlane");
        plane.Transform.Position = new Vector3(-900f, 300f, 500f);
        GamePlay.GlobalAeroPlane = plane;
        host.RunFrames(2);

        var cars = new List<MyCar>();
        var people = new List<Person>();
        foreach (var o in rt.Objects)
        {
            if (o.GetComponent<MyCar>() is { } c) cars.Add(c);
            if (o.GetComponent<Person>() is { } p) people.Add(p);
        }
        Assert.InRange(cars.Count, 40, 400);
        Assert.InRange(people.Count, 20, 300);
        var loops = new List<Waypoint1>(rt.Objects.Select(o => o.GetComponent<Waypoint1>()).Where(w => w is not null)!);
        var startPointers = loops.Select(l => l.WPindexPointer).ToArray();
        var startAt = people.Select(p => p.Transform.Position).ToArray();

        var routed = new HashSet<MyCar>();
        var finished = 0;
        for (var i = 0; i < 30 * 40; i++)
        {
            host.Step();
            foreach (var c in cars)
            {
                if (!c) continue;
                // A finish is counted when a car that once held a non-empty path has a null one.
                // Remove takes it out of the set, so one route counts once and the car can score
                // again with its next.
                if (c.currentPath is { Count: > 0 }) routed.Add(c);
                else if (c.currentPath is null && routed.Remove(c)) finished++;
            }
        }

        Assert.Equal(0, rt.ExceptionCount);
        Assert.True(cars.Count(c => c && c.tempJunction is not null) > 5, "vehicles should leave junctions");
        Assert.True(finished > 5, $"only {finished} routes finished");
        // The index is taken before filtering, so it still matches startAt; destroyed people count
        // as not having walked.
        Assert.True(people.Where((p, i) => p && Vector3.Distance(p.Transform.Position, startAt[i]) > 100f).Count() > people.Count / 2);
        Assert.All(loops, l => Assert.True(l.WPindexPointer != startPointers[loops.IndexOf(l)] || l.functionState == 1f));
        // nobody left the ground or the sidewalks' height
        foreach (var c in cars.Where(c => c)) Assert.Equal(RoadNetworkBuilder.RoadTop, c.Transform.Position.Y, 1);
        foreach (var p in people.Where(p => p)) Assert.Equal(WalkPathBuilder.SidewalkTop, p.Transform.Position.Y, 1);
    }
}
