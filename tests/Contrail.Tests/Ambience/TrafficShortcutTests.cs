using Contrail.Engine;

namespace Contrail.Tests.Ambience;

/// <summary>
/// The traffic's shortcuts against working everything out every frame, in the real city: the same seed and flight
/// run twice, once with the shortcuts and once without, must place every vehicle and pedestrian identically and leave
/// every signal and spawn point in the same state, frame by frame.
/// </summary>
public class TrafficShortcutTests
{
    // circling makes traffic spawn ahead and go behind; hovering downtown fills the same crossings, so their signals
    // stall, hand on and wait for their squares to clear
    [Theory]
    [InlineData(7, true)]
    [InlineData(42, false)]
    public void The_shortcuts_decide_every_frame_exactly_as_working_everything_out_again(int seed, bool circling)
    {
        var fast = Fly(seed, circling, shortcutsOff: false);
        var slow = Fly(seed, circling, shortcutsOff: true);
        Assert.True(slow.Spawned > 150, $"only {slow.Spawned} vehicles and pedestrians made");
        for (var f = 0; f < slow.Frames.Count; f++)
        {
            Assert.True(fast.Frames[f] == slow.Frames[f], $"frame {f}: with the shortcuts {fast.Frames[f]}, without {slow.Frames[f]}");
        }
        Assert.Equal(slow.Spawned, fast.Spawned);
    }

    // The place check passes over a vehicle whose origin is too far from the place for its body to reach it: swept over
    // the ground round a spawn point, it must find a vehicle exactly where working every body out finds one.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 0.9f)]
    [InlineData(90f, -1.1f)]
    public void The_place_check_finds_a_vehicle_wherever_working_its_body_out_finds_one(float yaw, float centreAhead)
    {
        var world = new AmbienceWorld();
        var road = world.RoadSystem();
        var point = world.SpawnPoint(new Vector3(100f, 0.6f, 50f), yaw: 30f);
        var car = world.Car(road, Vector3.Zero, yaw);
        car.bodyCentre = centreAhead;
        int taken = 0, checkedPlaces = 0;
        for (var x = -90f; x <= 90f; x += 1.5f)
        {
            for (var z = -90f; z <= 90f; z += 1.5f)
            {
                car.Transform.Position = point.Transform.Position + new Vector3(x, 0f, z);
                TrafficShortcuts.Off = true;
                var everyBody = road.PlaceTaken(point.Transform);
                TrafficShortcuts.Off = false;
                Assert.True(everyBody == road.PlaceTaken(point.Transform), $"vehicle at ({x}, {z})");
                if (everyBody) taken++;
                checkedPlaces++;
            }
        }
        // the sweep reaches well past the place on every side
        Assert.InRange(taken, 50, checkedPlaces / 2);
    }

    // A vehicle standing behind an obstacle keeps its stretch ahead while nothing changes; a marker of its route that
    // moves changes where the stretch turns, so it must be worked out again (the city's markers never move, so the
    // flights above cannot show this).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standing_vehicle_whose_route_turns_away_from_what_blocks_it_drives_on(bool shortcutsOff)
    {
        var world = new AmbienceWorld();
        world.Plane(new Vector3(0f, 300f, 0f));
        var road = world.RoadSystem(new Vector3(0.1f, 0.1f, 0.1f));
        TrafficShortcuts.Off = shortcutsOff;
        try
        {
            var car = world.Car(road, Vector3.Zero);
            var marker = AmbienceWorld.Marker(new Vector3(0f, 0f, 400f));
            car.currentPath = new List<GameObject> { marker };
            // just inside the right edge of the stretch ahead
            var obstacle = new GameObject("obstacle") { Layer = AmbienceLayers.Vehicle };
            obstacle.Transform.Position = new Vector3(13.5f, 0f, 25f);
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 10f);
            Assert.True(world.Host.RunUntil(() => car.bumping, 3f));
            world.Host.RunSeconds(1f);
            Assert.True(car.bumping);
            var standing = car.Transform.Position;

            marker.Transform.Position = new Vector3(-400f, 0f, 20f);
            world.Host.RunFrames(2);
            Assert.False(car.bumping);
            Assert.NotEqual(standing, car.Transform.Position);
        }
        finally
        {
            TrafficShortcuts.Off = false;
        }
    }

    // A pedestrian keeps its parent's values and its own place between frames; its path moved, or the pedestrian
    // placed or turned by hand, it must walk on from where it now stands exactly as when everything is worked out.
    [Fact]
    public void A_pedestrian_moved_with_its_path_or_by_hand_walks_on_exactly_as_without_the_kept_values()
    {
        var fast = Walk(shortcutsOff: false);
        var slow = Walk(shortcutsOff: true);
        Assert.Equal(slow.Count, fast.Count);
        for (var f = 0; f < slow.Count; f++) Assert.True(slow[f] == fast[f], $"frame {f}: {fast[f]} against {slow[f]}");
    }

    private static List<(Vector3, Quaternion)> Walk(bool shortcutsOff)
    {
        var world = new AmbienceWorld();
        world.Plane(new Vector3(0f, 300f, 0f));
        var system = world.WalkSystem();
        var path = world.WalkPathObject(new Vector3(30f, 0f, 40f), side: 30f);
        path.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        var person = world.PersonAt(system, world.WalkSpawn(path, new Vector3(0f, 0f, 5f)));
        TrafficShortcuts.Off = shortcutsOff;
        try
        {
            var placed = new List<(Vector3, Quaternion)>();
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    world.Host.RunFrames(1);
                    placed.Add((person.Transform.Position, person.Transform.Rotation));
                }
            }
            Frames(40);
            path.Transform.Position = new Vector3(-70f, 3f, 10f);
            Frames(20);
            path.Transform.EulerAngles = new Vector3(0f, -35f, 0f);
            Frames(20);
            person.Transform.LocalPosition += new Vector3(2f, 0f, -1f);
            Frames(20);
            person.Transform.Rotation = EulerMath.FromEuler(0f, 130f, 0f);
            Frames(40);
            return placed;
        }
        finally
        {
            TrafficShortcuts.Off = false;
        }
    }

    // Turning scenery keeps its tilt's turns and works out only the spin each frame; the tilt changed by hand, the
    // turn must still come out as the Euler angles' own, to the bit.
    [Fact]
    public void Turning_scenery_turns_to_the_bit_as_its_euler_angles_do_and_follows_a_new_tilt()
    {
        var fast = Spin(shortcutsOff: false);
        var slow = Spin(shortcutsOff: true);
        for (var f = 0; f < slow.Count; f++) Assert.True(slow[f].Equals(fast[f]) && SameBits(slow[f], fast[f]), $"frame {f}: {fast[f]} against {slow[f]}");
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static List<Quaternion> Spin(bool shortcutsOff)
    {
        var world = new AmbienceWorld();
        var dish = new GameObject("Dish");
        dish.Transform.EulerAngles = new Vector3(23f, 10f, -12f);
        var spin = dish.AddComponent<Rotate>();
        TrafficShortcuts.Off = shortcutsOff;
        try
        {
            var turns = new List<Quaternion>();
            for (var i = 0; i < 120; i++)
            {
                if (i == 60) spin.angle = new Vector3(-40f, spin.angle.Y, 5f);
                world.Host.RunFrames(1);
                turns.Add(dish.Transform.Rotation);
            }
            return turns;
        }
        finally
        {
            TrafficShortcuts.Off = false;
        }
    }

    private const float Seconds = 50f;

    private sealed record Flight(List<string> Frames, long Spawned);

    private static Flight Fly(int seed, bool circling, bool shortcutsOff)
    {
        var (rt, host, _, plane) = CityTrafficTests.City(seed);
        TrafficShortcuts.Off = shortcutsOff;
        try
        {
            var frames = new List<string>();
            var junctions = Find<Junction>(rt);
            var points = Find<RingSpawnPoint>(rt);
            for (var i = 0; i < (int)(Seconds * 30f); i++)
            {
                if (circling)
                {
                    var a = i / 30f * 230f / 700f;
                    plane.Transform.Position = CityTrafficTests.Downtown + new Vector3(MathF.Cos(a) * 700f, 0f, MathF.Sin(a) * 700f);
                }
                host.Step();
                frames.Add(Fingerprint(rt, junctions, points));
            }
            Assert.Equal(0, rt.ExceptionCount);
            return new Flight(frames, rt.ClonesMade);
        }
        finally
        {
            TrafficShortcuts.Off = false;
        }
    }

    private static List<T> Find<T>(Runtime rt) where T : Component
    {
        var found = new List<T>();
        foreach (var go in rt.Objects)
        {
            if (go.GetComponent<T>() is { } c) found.Add(c);
        }
        return found;
    }

    // Every live vehicle's and pedestrian's placement to the bit, with a vehicle's speed and whether it stands, every
    // signal's approaches (green, waiting) and every spawn point's arming, folded into a short text per frame.
    private static string Fingerprint(Runtime rt, List<Junction> junctions, List<RingSpawnPoint> points)
    {
        ulong h = 14695981039346656037UL;
        int cars = 0, people = 0, greens = 0, waiting = 0, spent = 0;
        void Mix(int v) => h = (h ^ (uint)v) * 1099511628211UL;
        void MixV(Vector3 v)
        {
            Mix(BitConverter.SingleToInt32Bits(v.X));
            Mix(BitConverter.SingleToInt32Bits(v.Y));
            Mix(BitConverter.SingleToInt32Bits(v.Z));
        }
        var objects = rt.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.PendingDestroy) continue;
            if (go.Layer == AmbienceLayers.Vehicle && go.GetComponent<MyCar>() is { } car)
            {
                cars++;
                Mix(cars);
                MixV(car.Transform.Position);
                var q = car.Transform.Rotation;
                MixV(new Vector3(q.X, q.Y, q.Z));
                Mix(BitConverter.SingleToInt32Bits(q.W));
                Mix(BitConverter.SingleToInt32Bits(car.speed));
                Mix(car.bumping ? 1 : 0);
                Mix(car.currentPathIndex);
            }
            else if (go.Name.StartsWith("SimpleCitizens_", StringComparison.Ordinal) && go.GetComponent<Person>() is { } person)
            {
                people++;
                Mix(people);
                MixV(person.Transform.Position);
                Mix(person.nextPoint);
            }
        }
        foreach (var j in junctions)
        {
            if (j.green) greens++;
            if (j.hasVehicle) waiting++;
            Mix((j.green ? 1 : 0) | (j.hasVehicle ? 2 : 0));
        }
        foreach (var p in points)
        {
            if (p.spawnedDone) spent++;
            Mix(p.spawnedDone ? 1 : 0);
        }
        return $"{cars} vehicles, {people} pedestrians, {greens} green, {waiting} waiting, {spent} spent, {h:x16}";
    }
}
