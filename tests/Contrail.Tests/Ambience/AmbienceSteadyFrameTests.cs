using Contrail.Engine;

namespace Contrail.Tests.Ambience;

/// <summary>Once traffic and pedestrians are out, their frames allocate nothing (only making and removing them does).</summary>
public class AmbienceSteadyFrameTests
{
    [Fact]
    public void Driving_waiting_bumping_walking_looping_and_turning_allocate_nothing()
    {
        var world = new AmbienceWorld();
        world.Plane(new Vector3(0f, 300f, 0f));
        var road = world.RoadSystem();

        // a crossing with one approach held green elsewhere and one where cars wait (the stalled green
        // is handed on to it after a while)
        var crossing = new GameObject("Crossing").AddComponent<JunctionList>();
        var (held, heldSpawn) = world.JunctionTrigger(new Vector3(-400f, 0f, 100f), new Vector3(60f, 20f, 20f));
        var (red, redSpawn) = world.JunctionTrigger(new Vector3(-200f, 0f, 100f), new Vector3(60f, 20f, 20f));
        // junction triggers spawn too; here only the cars placed below drive
        heldSpawn.spawnedDone = redSpawn.spawnedDone = true;
        crossing.list.Add(held.GameObject);
        crossing.list.Add(red.GameObject);
        held.hasVehicle = true;
        world.Car(road, new Vector3(-200f, 0f, 40f));

        // a green approach whose route keeps cars turning: they cross it one after another
        var green = new GameObject("Green").AddComponent<JunctionList>();
        var (go, routes) = world.JunctionTrigger(new Vector3(200f, 0f, 100f), new Vector3(60f, 20f, 20f));
        green.list.Add(go.GameObject);
        routes.spawnedDone = true;
        var m1 = AmbienceWorld.Marker(new Vector3(260f, 0f, 260f));
        var m2 = AmbienceWorld.Marker(new Vector3(500f, 0f, 300f));
        routes.STRAIGHT.AddRange(new[] { m1, m2 });
        routes.LEFT.AddRange(new[] { m1, m2 });
        routes.RIGHT.AddRange(new[] { m1, m2 });
        for (var i = 0; i < 6; i++) world.Car(road, new Vector3(200f, 0f, 20f - i * 90f));

        // a car standing behind an obstacle
        world.Car(road, new Vector3(600f, 0f, 0f));
        var obstacle = new GameObject("stalled") { Layer = AmbienceLayers.Vehicle };
        obstacle.Transform.Position = new Vector3(600f, 0f, 90f);
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(30f, 30f, 60f);

        // pedestrians on a small loop, turning every second or so
        var walkers = world.WalkSystem();
        var path = world.WalkPathObject(new Vector3(-600f, 0f, -600f), side: 12f);
        for (var i = 0; i < 4; i++) world.PersonAt(walkers, world.WalkSpawn(path, AmbienceWorld.CornerOf(path, i).LocalPosition));

        // a boat that keeps stopping at markers close together, and turning scenery
        var boat = new GameObject("Boat") { Layer = AmbienceLayers.LoopVehicle };
        boat.AddComponent<Rigidbody>().IsKinematic = true;
        boat.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);
        var loop = boat.AddComponent<Waypoint1>();
        var ring = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            var marker = new GameObject("Ring" + i) { Layer = AmbienceLayers.LoopMarker };
            marker.Transform.Position = new Vector3(i % 2 == 0 ? 0f : 8f, 0f, i < 2 ? 8f : 0f);
            var box = marker.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3f, 3f, 3f);
            ring[i] = marker.Transform;
        }
        loop.waypoints = ring;
        new GameObject("Dish").AddComponent<Rotate>();
        new GameObject("Blades").AddComponent<wingrotation>();
        new GameObject("Wheel").AddComponent<wingrotateX>();

        // long enough for the first exits and releases, so the window sees a steady flow
        world.Host.RunSeconds(12f);
        var cars = world.Cars().Count;
        var people = world.People().Count;

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.RunSeconds(4f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(cars, world.Cars().Count);
        Assert.Equal(people, world.People().Count);
        // the stalled green was handed on and the waiting car drove out
        Assert.True(red.lastExit > 0.0);
        Assert.Equal(0, world.Runtime.ExceptionCount);
    }

    [Fact]
    public void A_loop_vehicle_standing_through_a_long_pause_allocates_nothing_and_sets_off_when_time_runs_again()
    {
        var world = new AmbienceWorld();
        var boat = new GameObject("Boat") { Layer = AmbienceLayers.LoopVehicle };
        var loop = boat.AddComponent<Waypoint1>();
        var marker = new GameObject("Ring0");
        marker.Transform.Position = new Vector3(0f, 0f, 50f);
        loop.waypoints = new[] { marker.Transform };
        world.Host.RunFrames(2);
        // it reached a marker and coasts down: every frame of the slow-down starts a wait of stopTime
        loop.functionState = 1f;
        loop.currentSpeed = 0f;
        world.Host.RunFrames(2);
        try
        {
            // the game paused (the continue offer): time stands, and the slow-down goes on frame after frame
            Time.TimeScale = 0f;
            world.Host.RunFrames(5);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Host.RunFrames(300);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
            Assert.Equal(1f, loop.functionState);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        // the waits end a stopTime of game time after they began, all together
        world.Host.RunSeconds(loop.stopTime - 0.2f);
        Assert.Equal(1f, loop.functionState);
        world.Host.RunSeconds(0.3f);
        Assert.Equal(0f, loop.functionState);
    }
}
