/*
 * Inspects the built play scene rather than playing it: vehicle and pedestrian templates, junction
 * signals, spawn points, walk paths, loop rings, collision layers and turning scenery. The tests
 * share one scene through the class fixture and only read it, so they can run in any order. Each
 * gathers its objects by name, tag or component and compares them with the city layout and the
 * constants that the traffic code uses. A change to those constants or to the scene builders
 * therefore has to keep both sides in step.
 */
using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Scene;

namespace Contrail.Tests.Ambience;

/// <summary>What the play scene gives the traffic, the pedestrians and the turning scenery.</summary>
public class AmbienceSceneTests : IClassFixture<PlaySceneFixture>
{
    private readonly PlaySceneFixture _scene;

    public AmbienceSceneTests(PlaySceneFixture scene)
    {
        _scene = scene;
        // xUnit makes a new instance of this class for each test, so the shared runtime becomes
        // current again before each one. Static lookups such as GameObject.Find need that, since
        // other test classes create runtimes of their own.
        scene.Runtime.MakeCurrent();
    }

    /// <summary>
    /// Gathers one component type over the whole scene. It relies on GetComponents adding to the
    /// list it is given: if that call cleared the list, only the last object's components would
    /// remain.
    /// </summary>
    private List<T> All<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in _scene.AllObjects()) o.GetComponents(list);
        return list;
    }

    private static int Renderers(GameObject template) => template.GetComponentsInChildren<MeshRenderer>(true).Length;

    [Fact]
    public void The_road_system_holds_the_twenty_vehicles_each_with_its_car_behaviour_and_a_front_bumper()
    {
        var road = GameObject.Find("RoadSystem")!;
        var manager = road.GetComponent<CarManager>()!;
        for (var i = 0; i < CarManager.TemplateCount; i++)
        {
            var t = manager.TemplateAt(i)!;
            // Names are compared index by index, so reordering the templates fails here even when
            // the set of names is unchanged.
            Assert.Equal(AmbienceWorld.CarNames[i], t.Name);
            Assert.False(t.InPlay);
            Assert.NotNull(t.GetComponent<MyCar>());
            Assert.InRange(Renderers(t), 3, 6);
            var bumpers = new List<Transform>();
            for (var c = 0; c < t.Transform.ChildCount; c++)
            {
                var child = t.Transform.GetChild(c);
                // Only direct children are searched, so a bumper nested deeper would not be found,
                // and Assert.Single below also rejects a second one.
                if (child.GameObject.GetComponent<Bumper>() is not null) bumpers.Add(child);
            }
            var bumper = Assert.Single(bumpers);
            var box = bumper.GameObject.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.Equal(AmbienceLayers.Bumper, bumper.GameObject.Layer);
            // the zone holds the whole body, the stretch it checks ahead and room for a turn's sweep
            var car = t.GetComponent<MyCar>()!;
            // Front and back are in the template's own unscaled units: a centre of 0.5 and a
            // length of 8 put them at 4.5 and -3.5.
            var front = car.bodyCentre + car.bodyLength / 2f;
            var back = car.bodyCentre - car.bodyLength / 2f;
            // LookAhead and Gap are distances in the world, so they are divided by VehicleScale
            // before being added to a length in template units. The small allowance on the next
            // check only absorbs float rounding.
            Assert.True(bumper.LocalPosition.Z + box.Size.Z / 2f >= front + (MyCar.LookAhead + MyCar.Gap) / CarManager.VehicleScale);
            Assert.True(bumper.LocalPosition.Z - box.Size.Z / 2f <= back + 1e-4f);
            Assert.True(box.Size.X >= car.bodyWidth + 1f);
            // every body fits its half of the narrowest street with room to pass one coming the other way
            Assert.True(car.bodyWidth * CarManager.VehicleScale / 2f < RoadNetworkBuilder.LaneOffset(_scene.Context.City.Streets[0]) - 0.5f);
        }
    }

    [Fact]
    public void The_walk_system_holds_the_forty_six_figures_in_draw_order_each_a_person()
    {
        var system = GameObject.Find("WalkSystem")!.GetComponent<WalkSystem>()!;
        var names = new HashSet<string>();
        for (var i = 0; i < WalkSystem.TemplateCount; i++)
        {
            var t = system.TemplateAt(i)!;
            Assert.StartsWith("SimpleCitizens_", t.Name);
            Assert.NotNull(t.GetComponent<Person>());
            Assert.InRange(Renderers(t), 3, 6);
            // The set drops repeats, so the final count of 46 also proves that no two templates
            // share a name.
            names.Add(t.Name);
        }
        Assert.Equal(46, names.Count);
    }

    [Fact]
    public void Every_crossing_has_one_signal_listing_a_junction_trigger_for_each_way_in()
    {
        var city = _scene.Context.City;
        var lists = All<JunctionList>();
        Assert.Equal(city.Crossings.Count, lists.Count);
        var listed = new HashSet<GameObject>();
        foreach (var l in lists)
        {
            // In a street grid a corner crossing has two ways in, one on the edge three and an
            // inner one four.
            Assert.InRange(l.list.Count, 2, 4);
            // Add returns false for a junction seen before, whether on another signal or twice on
            // the same one.
            foreach (var j in l.list) Assert.True(listed.Add(j), "a junction on two signals");
        }
        var junctions = new List<GameObject>();
        _scene.Runtime.GetObjectsWithTag("Junction", junctions);
        // Equal counts, together with the membership check in the loop, make the tagged junctions
        // and the listed ones the same set: none is without a signal and none lacks the tag.
        Assert.Equal(listed.Count, junctions.Count);
        foreach (var go in junctions)
        {
            Assert.Contains(go, listed);
            Assert.NotNull(go.GetComponent<Junction>());
            var routes = go.GetComponent<Waypoint>()!;
            Assert.False(routes.reverse);
            Assert.True(routes.STRAIGHT.Count + routes.LEFT.Count + routes.RIGHT.Count > 0);
            foreach (var m in routes.STRAIGHT.Concat(routes.LEFT).Concat(routes.RIGHT)) Assert.Equal("Waypoint", m.Tag);
            var box = go.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.Equal(AmbienceLayers.Junction, go.Layer);
        }
        // one per way into a crossing: both ends of every stretch of street between two crossings
        int alongX = Lines(city, true), alongZ = Lines(city, false);
        // A street crossed by n others has n - 1 stretches between crossings, and each stretch has
        // a trigger at both ends. With 3 streets along x and 4 along z that is 3 × 3 + 4 × 2 = 17
        // stretches, so 34 junctions. The formula holds only while each street crosses all those
        // running the other way.
        Assert.Equal(2 * (alongX * (alongZ - 1) + alongZ * (alongX - 1)), junctions.Count);
    }

    private static int Lines(CityLayout city, bool alongX)
    {
        var n = 0;
        foreach (var s in city.Streets) if (s.RunsAlongX == alongX) n++;
        return n;
    }

    [Fact]
    public void Road_spawn_points_sit_in_a_lane_facing_along_their_street_and_half_of_them_are_reversed()
    {
        var points = All<Waypoint>().FindAll(w => w.GameObject.Name == "CarSpawn");
        Assert.NotEmpty(points);
        var reversed = 0;
        foreach (var w in points)
        {
            Assert.NotNull(w.GetComponent<MeshRenderer>());
            var street = _scene.Context.City.NearestStreet(w.Transform.Position)!;
            // placed along its street's direction; the reversed ones have turned round by now
            var f = w.Transform.Forward;
            Assert.Equal(w.reverse ? -1f : 1f, Vector3.Dot(f, street.Direction), 3);
            if (w.reverse) reversed++;
            // The signed distance from the centre line is measured on the axis the street does not
            // run along; its size must be the lane offset, whichever side the point is on.
            var across = street.RunsAlongX ? w.Transform.Position.Z - street.Start.Z : w.Transform.Position.X - street.Start.X;
            Assert.Equal(RoadNetworkBuilder.LaneOffset(street), MathF.Abs(across), 2);
            // driving on the right: the reversed point is on the left of the street's direction
            var right = RoadNetworkBuilder.Right(street.Direction);
            var side = Vector3.Dot(w.Transform.Position - street.Start, right);
            Assert.Equal(w.reverse, side < 0f);
        }
        // Integer division: of 7 points, 3 must be reversed.
        Assert.Equal(points.Count / 2, reversed);
    }

    [Fact]
    public void Walk_paths_have_their_four_corners_in_order_and_spawn_points_as_direct_children_on_the_loop()
    {
        var spawns = All<WalkPath>();
        Assert.NotEmpty(spawns);
        foreach (var s in spawns)
        {
            Assert.NotNull(s.GetComponent<MeshRenderer>());
            Assert.Equal(Vector3.One, s.Transform.LocalScale);
            var path = s.Transform.Parent!;
            var corners = new List<Transform>();
            Collect(path, corners);
            Assert.Equal(new[] { "0", "1", "2", "3" }, corners.Select(c => c.GameObject.Name));
            var p = s.Transform.Position;
            var nearCorner = corners.Any(c => Vector3.Distance(c.Position, p) <= 3f);
            // The way from corner 0 to corner 1 through p is longer than the direct way unless p
            // lies between them. On a side of 40, a point 1 unit off the middle adds about 0.05
            // and fails the 0.01 limit.
            var onFirstSide = Vector3.Distance(corners[0].Position, p) + Vector3.Distance(p, corners[1].Position)
                - Vector3.Distance(corners[0].Position, corners[1].Position) < 0.01f;
            Assert.True(nearCorner || onFirstSide);
        }
    }

    /// <summary>
    /// Walks the tree depth first, adding a match before its descendants, so the list keeps
    /// hierarchy order and the caller can check that the corners come as 0, 1, 2, 3 with none
    /// missing or repeated.
    /// </summary>
    private static void Collect(Transform t, List<Transform> corners)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name is "0" or "1" or "2" or "3") corners.Add(c);
            Collect(c, corners);
        }
    }

    [Fact]
    public void Loop_path_vehicles_drive_their_own_rings_of_trigger_markers()
    {
        var loops = All<Waypoint1>();
        Assert.True(loops.Count >= 3);
        var rings = new HashSet<Transform>();
        foreach (var v in loops)
        {
            Assert.NotEmpty(v.waypoints);
            foreach (var m in v.waypoints)
            {
                // One set serves all the vehicles, so a marker repeated within a single ring fails
                // as well.
                Assert.True(rings.Add(m), "two vehicles share a marker");
                var box = m.GameObject.GetComponent<BoxCollider>()!;
                Assert.True(box.IsTrigger);
                Assert.Equal(AmbienceLayers.LoopMarker, m.GameObject.Layer);
            }
            Assert.True(v.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.NotNull(v.GetComponent<BoxCollider>());
            Assert.Equal(AmbienceLayers.LoopVehicle, v.GameObject.Layer);
        }
    }

    /// <summary>
    /// GetIgnoreLayerCollision returns true when a pair of layers is ignored, so False here means
    /// the two do sense each other. Vehicles ignore their own layer, which leaves it to the bumpers
    /// to notice another vehicle.
    /// </summary>
    [Fact]
    public void Bumpers_sense_vehicles_only_and_vehicles_sense_bumpers_and_junctions_only()
    {
        var physics = _scene.Runtime.Physics;
        Assert.False(physics.GetIgnoreLayerCollision(AmbienceLayers.Bumper, AmbienceLayers.Vehicle));
        Assert.True(physics.GetIgnoreLayerCollision(AmbienceLayers.Bumper, AmbienceLayers.Junction));
        Assert.False(physics.GetIgnoreLayerCollision(AmbienceLayers.Vehicle, AmbienceLayers.Junction));
        Assert.True(physics.GetIgnoreLayerCollision(AmbienceLayers.Vehicle, AmbienceLayers.Vehicle));
        Assert.True(physics.GetIgnoreLayerCollision(AmbienceLayers.Vehicle, SceneLayers.Aircraft));
        Assert.True(physics.GetIgnoreLayerCollision(AmbienceLayers.Vehicle, SceneLayers.Default));
        Assert.False(physics.GetIgnoreLayerCollision(AmbienceLayers.LoopVehicle, AmbienceLayers.LoopMarker));
        Assert.True(physics.GetIgnoreLayerCollision(AmbienceLayers.LoopVehicle, AmbienceLayers.Junction));
    }

    [Fact]
    public void Scenery_turns_in_every_way_and_all_of_it_stays_below_the_flight_band()
    {
        Assert.NotEmpty(All<wingrotation>());
        Assert.NotEmpty(All<wingrotateX>());
        Assert.NotEmpty(All<Rotate>());
        foreach (var r in All<MeshRenderer>())
        {
            var go = r.GameObject;
            // Only renderers on or below a turning object are measured; the search goes up through
            // the parents because blades may hang under the part that rotates.
            if (go.GetComponentInParent<wingrotation>() is null && go.GetComponentInParent<wingrotateX>() is null && go.GetComponentInParent<Rotate>() is null) continue;
            // Half the length of the scale vector is the reach of a unit-sized mesh from its
            // centre, whichever way it has turned. A scale of (30, 40, 0) has length 50, so a part
            // centred at height 100 counts as reaching 125.
            Assert.True(r.Transform.Position.Y + r.Transform.LossyScale.Length() * 0.5f < CityLayout.FlightFloor, go.Name);
        }
    }
}
