/*
 * Drives a small simulated world by hand to pin down at which aircraft distances spawn points
 * fire, stay spent or become armed again. With a point at the origin and the aircraft on the z
 * axis, the aircraft's z is the distance under test. The order matters: a point's first frame
 * follows a wider rule than later ones, so the ring tests run frames with the aircraft 5000 away
 * before moving it, then run more frames so the point can react. Results are read from the number
 * of vehicles or pedestrians and from the point's spawnedDone flag.
 */
using Contrail.Engine;

namespace Contrail.Tests.Ambience;

/// <summary>The ring in which vehicles and pedestrians appear: strictly between 1200 and 1400, re-armed strictly beyond 1500.</summary>
public class SpawnRingTests
{
    /// <summary>
    /// Distance and whether it spawns, shared by the traffic and walk tests. Both bounds are
    /// excluded: 1200 gives nothing while 1200.5 spawns, and 1399.5 spawns while 1400 does not.
    /// 1450 lies past the ring but short of the re-arming distance.
    /// </summary>
    public static TheoryData<float, bool> RingCases => new()
    {
        { 1199f, false },
        { 1200f, false },
        { 1200.5f, true },
        { 1300f, true },
        { 1399.5f, true },
        { 1400f, false },
        { 1450f, false },
    };

    // The aircraft starts far off so the point's first-frame check does not spawn, then moves to d.
    [Theory]
    [MemberData(nameof(RingCases))]
    public void A_traffic_spawn_point_spawns_only_strictly_inside_the_ring(float d, bool spawns)
    {
        var world = new AmbienceWorld();
        world.RoadSystem();
        var point = world.SpawnPoint(Vector3.Zero, yaw: 180f);
        var plane = world.Plane(new Vector3(0f, 0f, 5000f));
        world.Host.RunFrames(2);

        plane.Transform.Position = new Vector3(0f, 0f, d);
        world.Host.RunFrames(1);

        Assert.Equal(spawns ? 1 : 0, world.Cars().Count);
        // The flag must agree with the count: a distance that spawns nothing leaves the point
        // armed.
        Assert.Equal(spawns, point.spawnedDone);
    }

    [Theory]
    [MemberData(nameof(RingCases))]
    public void A_walk_spawn_point_spawns_only_strictly_inside_the_ring(float d, bool spawns)
    {
        var world = new AmbienceWorld();
        world.WalkSystem();
        var path = world.WalkPathObject(Vector3.Zero);
        // Path and spawn both sit at zero, so d is the pedestrian point's distance too.
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        var plane = world.Plane(new Vector3(0f, 0f, 5000f));
        world.Host.RunFrames(2);

        plane.Transform.Position = new Vector3(0f, 0f, d);
        world.Host.RunFrames(1);

        Assert.Equal(spawns ? 1 : 0, world.People().Count);
        Assert.Equal(spawns, spawn.spawnedDone);
    }

    [Fact]
    public void A_traffic_point_is_rearmed_only_strictly_beyond_1500()
    {
        var world = new AmbienceWorld();
        world.RoadSystem();
        // facing the aircraft, so its vehicle drives toward it and is never removed here
        world.SpawnPoint(Vector3.Zero);
        var plane = world.Plane(new Vector3(0f, 0f, 5000f));
        world.Host.RunFrames(2);

        plane.Transform.Position = new Vector3(0f, 0f, 1300f);
        world.Host.RunFrames(2);
        Assert.Single(world.Cars());
        // the vehicle drives off the point, so only the arming decides below
        world.Host.RunSeconds(4f);

        // Exactly 1500 must not re-arm, so coming back to 1300 leaves the count at one.
        plane.Transform.Position = new Vector3(0f, 0f, 1500f);
        world.Host.RunFrames(2);
        plane.Transform.Position = new Vector3(0f, 0f, 1300f);
        world.Host.RunFrames(2);
        Assert.Single(world.Cars());

        // Half a unit further re-arms the point, and the return to 1300 adds a second vehicle
        // beside the first.
        plane.Transform.Position = new Vector3(0f, 0f, 1500.5f);
        world.Host.RunFrames(2);
        plane.Transform.Position = new Vector3(0f, 0f, 1300f);
        world.Host.RunFrames(2);
        Assert.Equal(2, world.Cars().Count);
    }

    [Fact]
    public void A_walk_point_is_rearmed_only_strictly_beyond_1500()
    {
        var world = new AmbienceWorld();
        world.WalkSystem();
        var path = world.WalkPathObject(Vector3.Zero);
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        var plane = world.Plane(new Vector3(0f, 0f, 5000f));
        world.Host.RunFrames(2);

        plane.Transform.Position = new Vector3(0f, 0f, 1300f);
        world.Host.RunFrames(1);
        Assert.True(spawn.spawnedDone);

        // The flag is read directly here, so a point still spent at 1500 shows without going back
        // into the ring.
        plane.Transform.Position = new Vector3(0f, 0f, 1500f);
        world.Host.RunFrames(1);
        Assert.True(spawn.spawnedDone);

        plane.Transform.Position = new Vector3(0f, 0f, 1500.5f);
        world.Host.RunFrames(1);
        Assert.False(spawn.spawnedDone);

        plane.Transform.Position = new Vector3(0f, 0f, 1300f);
        world.Host.RunFrames(1);
        Assert.Equal(2, world.People().Count);
    }

    /// <summary>
    /// The inner bound of 1200 does not apply on the first frame: 10 spawns. The outer one still
    /// does, as 1399 spawns and 1400 does not.
    /// </summary>
    public static TheoryData<float, bool> FirstFrameCases => new()
    {
        { 0f, false },
        { 10f, true },
        { 1399f, true },
        { 1400f, false },
    };

    // At its first frame a point fills the whole disc inside the ring, except right at the aircraft.
    [Theory]
    [MemberData(nameof(FirstFrameCases))]
    public void At_its_first_frame_a_point_spawns_anywhere_closer_than_1400_but_not_at_the_aircraft(float d, bool spawns)
    {
        var world = new AmbienceWorld();
        world.RoadSystem();
        world.WalkSystem();
        // Placed at d before any frame has run, so the points' first check already sees this
        // distance.
        world.Plane(new Vector3(0f, 0f, d));
        world.SpawnPoint(Vector3.Zero);
        var path = world.WalkPathObject(Vector3.Zero);
        world.WalkSpawn(path, Vector3.Zero);
        world.Host.RunFrames(1);

        Assert.Equal(spawns ? 1 : 0, world.Cars().Count);
        Assert.Equal(spawns ? 1 : 0, world.People().Count);
    }

    [Fact]
    public void Without_an_aircraft_nothing_spawns_or_is_removed_and_vehicles_keep_driving()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        world.WalkSystem();
        var plane = world.Plane(new Vector3(0f, 0f, 100f));
        var car = world.Car(road, new Vector3(0f, 0f, 0f));
        world.Host.RunFrames(2);

        EngineObject.Destroy(plane);
        // Lets the removal take effect before the new points get their first frame.
        world.Host.RunFrames(1);
        // far beyond the removal distance of where the aircraft was, and a point in the ring of it
        car.Transform.Position = new Vector3(0f, 0f, 5000f);
        // At z 1300 this is 1200 from the aircraft's last place at z 100, under the first-frame
        // limit of 1400, so a remembered position would make it spawn.
        var point = world.SpawnPoint(new Vector3(0f, 0f, 1400f - 100f));
        var path = world.WalkPathObject(new Vector3(0f, 0f, 1300f));
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        var z = car.Transform.Position.Z;
        world.Host.RunSeconds(2f);

        Assert.True(car.GameObject.Exists());
        // Two seconds of driving cover 60 units, or 30 a second, compared to one decimal.
        Assert.Equal(z + 60f, car.Transform.Position.Z, 1);
        Assert.Single(world.Cars());
        Assert.False(point.spawnedDone);
        Assert.False(spawn.spawnedDone);
        Assert.Empty(world.People());
    }

    [Fact]
    public void A_point_whose_place_is_taken_waits_armed_and_spawns_once_the_place_is_clear()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var point = world.SpawnPoint(Vector3.Zero);
        var plane = world.Plane(new Vector3(0f, 0f, -5000f));
        world.Host.RunFrames(1);
        // a vehicle standing across the point, as one waiting in a junction would
        var standing = world.Car(road, new Vector3(0f, 0f, 10f), yaw: 90f);
        // Without its body the vehicle stands still; otherwise it would drive off and clear the
        // place by itself.
        EngineObject.Destroy(standing.GetComponent<Rigidbody>());
        plane.Transform.Position = new Vector3(0f, 0f, -1300f);
        world.Host.RunSeconds(2f);
        Assert.Single(world.Cars());
        // A refused spawn does not spend the point, so it can try again later.
        Assert.False(point.spawnedDone);

        // Only the obstacle moves. The aircraft stays at 1300, so the spawn that follows comes
        // from the cleared place and not from re-arming.
        standing.Transform.Position = new Vector3(0f, 0f, 300f);
        world.Host.RunFrames(2);
        Assert.Equal(2, world.Cars().Count);
        Assert.True(point.spawnedDone);
    }
}
