/*
 * Drives vehicles through a headless scene. Every test builds its own AmbienceWorld, and most then
 * place a car through a road system, run the host by frames or seconds and read the car's public
 * state. Junction cases put a trigger in the car's way and wait for madeChoice, after which
 * currentPath and currentPathIndex tell which route was taken and how far along it the car is.
 * Blocking cases watch the bumping flag instead. A car placed without a yaw drives towards +Z, so
 * obstacles and junctions are laid out along that axis.
 */
using Contrail.Engine;

namespace Contrail.Tests.Ambience;

/// <summary>Vehicles: how they are made, driven, steered through junction routes, stopped by bumpers and removed. Without an aircraft nothing is removed, so most cases run without one.</summary>
public class TrafficTests
{
    /// <summary>
    /// Makes 200 vehicles so that all 20 templates turn up; with an even draw, the chance of a
    /// given name missing is 0.95^200, about 0.00004. The uneven template scale shows that the
    /// result is 10 on each axis whatever the template has. At that scale the 3 by 3 by 6 box is 30
    /// wide and 60 long in the world. No frame runs here, so cars as far out as 19900 are still
    /// there to check.
    /// </summary>
    [Fact]
    public void Every_vehicle_is_scaled_ten_and_gets_a_kinematic_body_a_trigger_and_the_vehicle_layer()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem(templateScale: new Vector3(2f, 3f, 0.5f));
        world.Plane(new Vector3(0f, 500f, 0f));
        var names = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            var car = world.Car(road, new Vector3(i * 100f, 0f, 0f), yaw: 90f);
            names.Add(car.GameObject.Name);
            Assert.Equal(new Vector3(10f, 10f, 10f), car.Transform.LocalScale);
            var body = car.GetComponent<Rigidbody>()!;
            Assert.True(body.IsKinematic);
            Assert.False(body.UseGravity);
            var box = car.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.Equal(new Vector3(3f, 3f, 6f), box.Size);
            Assert.Equal(6, car.GameObject.Layer);
            Assert.Equal(new Vector3(i * 100f, 0f, 0f), car.Transform.Position);
            Assert.True(VectorMath.Angle(car.Transform.Rotation, EulerMath.FromEuler(0f, 90f, 0f)) < 0.01f);
        }
        Assert.Equal(20, names.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123)]
    [InlineData(4242)]
    public void The_draw_index_picks_the_template_in_the_road_systems_order(int seed)
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        for (var k = 0; k < 10; k++)
        {
            // Seeding twice with the same value lets the test draw first and the spawn repeat that
            // draw. This holds as long as the template pick is the first random number used after
            // seeding; another draw placed before it would shift the sequence and break the match.
            GameRandom.Seed(seed + k);
            var expected = GameRandom.Range(0, 20);
            GameRandom.Seed(seed + k);
            var car = world.Car(road, Vector3.Zero);
            Assert.Equal(AmbienceWorld.CarNames[expected] + "(Clone)", car.GameObject.Name);
        }
    }

    [Fact]
    public void A_missing_template_makes_no_vehicle()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        road.car_red = null;
        var at = new GameObject("at");
        for (var i = 0; i < 100; i++) road.SpawnRandomCar(at.Transform);
        // With one of 20 templates gone, about 5 of the 100 draws hit the gap. The upper bound of
        // 99 proves that the gap was drawn at least once, and the lower bound of 80 that such a
        // draw does not end later spawning.
        Assert.InRange(world.Cars().Count, 80, 99);
        Assert.DoesNotContain(world.Cars(), c => c.GameObject.Name == "car_red(Clone)");
        Assert.Equal(0, world.Runtime.ExceptionCount);
    }

    [Fact]
    public void The_slow_device_flag_freezes_vehicles_keeps_them_and_spends_spawn_points_without_spawning()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        // The plane starts 1000 from the car, near enough to keep it, and 5000 from the spawn
        // point. The car has to be seen moving before the flag goes up, or the equal positions
        // later would prove nothing.
        var plane = world.Plane(new Vector3(0f, 0f, 5000f));
        var car = world.Car(road, new Vector3(0f, 0f, 4000f));
        var point = world.SpawnPoint(Vector3.Zero);
        world.Host.RunFrames(3);
        Assert.True(car.Transform.Position.Z > 4000f);

        // Set before the plane moves, with no frame between, so the car is already frozen when it
        // falls out of range. At 2700 it is past the 1500 removal distance and must still exist.
        FPSDisplay.lowfps = true;
        var frozenAt = car.Transform.Position;
        plane.Transform.Position = new Vector3(0f, 0f, 1300f); // 2700 from the car, 1300 from the point
        world.Host.RunSeconds(2f);

        Assert.True(car.GameObject.Exists());
        Assert.Equal(frozenAt, car.Transform.Position);
        Assert.True(point.spawnedDone);
        Assert.Single(world.Cars());
    }

    [Fact]
    public void A_vehicle_without_a_body_stands_still()
    {
        var world = new AmbienceWorld();
        world.Plane(new Vector3(0f, 0f, 100f));
        // Built by hand, not by the road system, so the object has a MyCar but no Rigidbody. The
        // plane is 100 away, well inside the removal distance, so the car is still there to be
        // read after a second.
        var go = new GameObject("parked");
        var car = go.AddComponent<MyCar>();
        world.Host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
    }

    [Fact]
    public void A_vehicle_beyond_1500_from_the_aircraft_is_removed_and_one_at_1500_is_not()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        world.Plane(Vector3.Zero);
        // both drive across the aircraft's line of sight, so their distance barely changes in a frame
        var near = world.Car(road, new Vector3(0f, 0f, 1499f), yaw: 90f);
        // 1499 and 1501 bracket the limit. Driving sideways adds very little distance: 10 units of
        // travel takes 1499 to about 1499.03, so the near car stays inside.
        var far = world.Car(road, new Vector3(0f, 0f, 1501f), yaw: 90f);
        world.Host.RunFrames(2);
        Assert.True(near.GameObject.Exists());
        Assert.False(far.GameObject.Exists());
    }

    /// <summary>
    /// The columns tell whether the straight, left and right lists are filled. The first three rows
    /// leave one possible route, the last leaves two.
    /// </summary>
    public static TheoryData<bool, bool, bool> RouteCases => new()
    {
        { true, false, false },
        { false, true, false },
        { false, false, true },
        { false, true, true },
    };

    // Whatever the draw, an empty list gives way to the first filled one in the order straight, left, right.
    [Theory]
    [MemberData(nameof(RouteCases))]
    public void A_vehicle_in_a_junction_takes_a_filled_route(bool straight, bool left, bool right)
    {
        // Six seeds vary the draw, with a new world for each so that no car or route carries over.
        for (var seed = 1; seed <= 6; seed++)
        {
            var world = new AmbienceWorld(seed);
            var road = world.RoadSystem();
            var (junction, routes) = world.JunctionTrigger(new Vector3(0f, 0f, 100f), new Vector3(60f, 20f, 20f));
            junction.green = true;
            if (straight) routes.STRAIGHT.Add(AmbienceWorld.Marker(new Vector3(0f, 0f, 300f)));
            if (left) routes.LEFT.Add(AmbienceWorld.Marker(new Vector3(-200f, 0f, 200f)));
            if (right) routes.RIGHT.Add(AmbienceWorld.Marker(new Vector3(200f, 0f, 200f)));
            var car = world.Car(road, Vector3.Zero);
            Assert.True(world.Host.RunUntil(() => car.madeChoice, 5f));

            var filled = new List<List<GameObject>>();
            if (straight) filled.Add(routes.STRAIGHT);
            if (left) filled.Add(routes.LEFT);
            if (right) filled.Add(routes.RIGHT);
            // Compares by reference, because currentPath must be the junction's own list. A car
            // that copied its route would fail here even with equal contents.
            Assert.Contains(filled, l => ReferenceEquals(l, car.currentPath));
        }
    }

    [Fact]
    public void A_junction_without_routes_leaves_the_vehicle_driving_straight_on()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var (junction, _) = world.JunctionTrigger(new Vector3(0f, 0f, 100f), new Vector3(60f, 20f, 20f));
        junction.green = true;
        var car = world.Car(road, Vector3.Zero);
        Assert.True(world.Host.RunUntil(() => car.madeChoice, 5f));
        world.Host.RunSeconds(3f);

        // After a choice at a junction without routes the car holds an empty list, not null. Null
        // is what a finished route leaves, as the marker test shows, so code that reads
        // currentPath has to handle both.
        Assert.NotNull(car.currentPath);
        Assert.Empty(car.currentPath!);
        Assert.Equal(0f, car.Transform.Position.X, 3);
        Assert.True(car.Transform.Forward.Z > 0.9999f);
    }

    [Fact]
    public void A_vehicle_steers_through_its_markers_then_drives_straight_on()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var (junction, routes) = world.JunctionTrigger(new Vector3(0f, 0f, 60f), new Vector3(60f, 20f, 20f));
        junction.green = true;
        var m1 = AmbienceWorld.Marker(new Vector3(0f, 0f, 200f));
        var m2 = AmbienceWorld.Marker(new Vector3(150f, 0f, 300f));
        var m3 = AmbienceWorld.Marker(new Vector3(400f, 0f, 300f));
        // The same markers go into each list, so the path is known whichever way the draw falls.
        routes.STRAIGHT.AddRange(new[] { m1, m2, m3 });
        routes.LEFT.AddRange(new[] { m1, m2, m3 });
        routes.RIGHT.AddRange(new[] { m1, m2, m3 });
        var car = world.Car(road, Vector3.Zero);

        Assert.True(world.Host.RunUntil(() => car.currentPathIndex == 1, 10f));
        // Reading the position as soon as the index changes bounds how far from a marker the car
        // may be when it counts as reached: 31 units here.
        Assert.True(Vector3.Distance(car.Transform.Position, m1.Transform.Position) <= 31f);
        Assert.True(world.Host.RunUntil(() => car.currentPath is null, 30f));
        Assert.True(Vector3.Distance(car.Transform.Position, m3.Transform.Position) <= 31f);
        // Finishing clears the path but leaves the index at 3, the number of markers, so the index
        // alone does not tell whether a route is active.
        Assert.Equal(3, car.currentPathIndex);

        // from here on nothing steers it
        var heading = car.Transform.Forward;
        world.Host.RunSeconds(1f);
        Assert.True(Vector3.Dot(heading, car.Transform.Forward) > 0.99999f);
        // The last leg runs from (150, 300) to (400, 300), so the car ends up heading along +X;
        // 0.8 allows about 37 degrees off.
        Assert.True(car.Transform.Forward.X > 0.8f);
    }

    [Fact]
    public void The_bumper_stops_a_vehicle_at_an_obstacle_without_changing_its_speed_and_lets_it_go_when_it_is_gone()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var car = world.Car(road, Vector3.Zero);
        // another vehicle's body standing in the lane ahead
        var obstacle = new GameObject("stalled") { Layer = AmbienceLayers.Vehicle };
        obstacle.Transform.Position = new Vector3(0f, 0f, 200f);
        // Centred at 200 and 60 long, the obstacle has its near face at 170. The car's box reaches
        // 30 ahead of its position, so the check below puts the stop short of 140.
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(30f, 30f, 60f);

        Assert.True(world.Host.RunUntil(() => car.bumping, 10f));
        // A second passes before the position is noted, so movement just after the flag goes up
        // does not count against the standstill.
        world.Host.RunSeconds(1f);
        var stoppedAt = car.Transform.Position;
        world.Host.RunSeconds(2f);
        Assert.Equal(stoppedAt, car.Transform.Position);
        Assert.True(car.bumping);
        // The standstill comes with the bumping flag while speed keeps its value, so nothing has
        // to be restored when the way is clear.
        Assert.Equal(30f, car.speed);
        // the bumper reaches past the body: the vehicle's own trigger never touched the obstacle
        Assert.True(stoppedAt.Z + 30f < 200f - 30f);

        EngineObject.Destroy(obstacle);
        world.Host.RunFrames(2);
        Assert.False(car.bumping);
        world.Host.RunSeconds(1f);
        Assert.True(car.Transform.Position.Z > stoppedAt.Z + 25f);
    }

    [Fact]
    public void The_bumper_ignores_junction_triggers_so_a_vehicle_drives_through_a_green_junction()
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var (junction, _) = world.JunctionTrigger(new Vector3(0f, 0f, 100f), new Vector3(60f, 20f, 20f));
        junction.green = true;
        var car = world.Car(road, Vector3.Zero);
        var sawBump = false;
        // Bumping is sampled after each frame, since a short stop would leave no trace in the
        // final position. The cap of 600 frames ends the loop if the car gets stuck, and the
        // position check then fails.
        for (var i = 0; i < 600 && car.Transform.Position.Z < 400f; i++)
        {
            world.Host.RunFrames(1);
            sawBump |= car.bumping;
        }
        Assert.False(sawBump);
        Assert.True(car.Transform.Position.Z >= 400f);
    }
}
