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

    public enum MarkerChange
    {
        MoveTheMarker,
        MoveTheMarkersParent,
        ReparentTheMarker,
        DestroyTheMarker,
        MakeTheMarkerAgainElsewhere,
    }

    // A driving vehicle keeps where the marker it steers by stands (and its stretch ahead keeps the markers it turns
    // by) while nothing watched moves; a marker moved, with its parent, re-parented or gone mid-drive must steer the
    // vehicle exactly as reading the marker every frame does (the city's markers never move, so the flights above
    // cannot show this); so must a marker destroyed and made again as a kept clone somewhere else, the same object.
    [Theory]
    [InlineData(MarkerChange.MoveTheMarker)]
    [InlineData(MarkerChange.MoveTheMarkersParent)]
    [InlineData(MarkerChange.ReparentTheMarker)]
    [InlineData(MarkerChange.DestroyTheMarker)]
    [InlineData(MarkerChange.MakeTheMarkerAgainElsewhere)]
    public void A_vehicle_steers_by_a_marker_moved_mid_drive_exactly_as_reading_it_every_frame(MarkerChange change)
    {
        var fast = Steer(change, shortcutsOff: false);
        var slow = Steer(change, shortcutsOff: true);
        Assert.Equal(slow.Count, fast.Count);
        for (var f = 0; f < slow.Count; f++) Assert.True(slow[f] == fast[f], $"frame {f}: {fast[f]} against {slow[f]}");
    }

    private static List<(Vector3, Quaternion, bool)> Steer(MarkerChange change, bool shortcutsOff)
    {
        var world = new AmbienceWorld();
        world.Plane(new Vector3(0f, 300f, 0f));
        var road = world.RoadSystem(new Vector3(0.1f, 0.1f, 0.1f));
        var markers = new GameObject("RoadMarkers");
        var template = GameObject.CreateTemplate("Marker");
        template.ReuseClones = true;
        var first = EngineObject.Instantiate(template, new Vector3(60f, 0f, 200f), Quaternion.Identity);
        var second = AmbienceWorld.Marker(new Vector3(-100f, 0f, 400f));
        first.Transform.SetParent(markers.Transform);
        second.Transform.SetParent(markers.Transform);
        // another vehicle standing just ahead keeps the first one's bumper busy, so it works out its stretch ahead too
        var car = world.Car(road, Vector3.Zero);
        var ahead = world.Car(road, new Vector3(0f, 0f, 9f));
        ahead.speed = 0f;
        ahead.carSpeed = 0f;
        car.currentPath = new List<GameObject> { first, second };
        TrafficShortcuts.Off = shortcutsOff;
        try
        {
            var placed = new List<(Vector3, Quaternion, bool)>();
            for (var i = 0; i < 150; i++)
            {
                if (i == 20) EngineObject.Destroy(ahead.GameObject);
                if (i == 45)
                {
                    switch (change)
                    {
                        case MarkerChange.MoveTheMarker: first.Transform.Position = new Vector3(-80f, 0f, 150f); break;
                        case MarkerChange.MoveTheMarkersParent: markers.Transform.Position = new Vector3(-120f, 0f, 30f); break;
                        case MarkerChange.ReparentTheMarker:
                            var elsewhere = new GameObject("elsewhere");
                            elsewhere.Transform.Position = new Vector3(-150f, 0f, -20f);
                            first.Transform.SetParent(elsewhere.Transform, worldPositionStays: false);
                            break;
                        case MarkerChange.DestroyTheMarker:
                        case MarkerChange.MakeTheMarkerAgainElsewhere:
                            EngineObject.Destroy(first);
                            break;
                    }
                }
                if (i == 50 && change == MarkerChange.MakeTheMarkerAgainElsewhere)
                {
                    var again = EngineObject.Instantiate(template, new Vector3(-90f, 0f, 160f), Quaternion.Identity);
                    Assert.Same(first, again);
                }
                world.Host.RunFrames(1);
                placed.Add((car.Transform.Position, car.Transform.Rotation, car.bumping));
            }
            Assert.Contains(placed, p => p.Item3); // it did stand behind the other one
            return placed;
        }
        finally
        {
            TrafficShortcuts.Off = false;
        }
    }

    // A vehicle keeps that its body is alive while no component is destroyed on its own; its body destroyed mid-drive
    // (after another object's component, which only makes it look again), it must stand from then on exactly as looking
    // at its body every frame tells.
    [Fact]
    public void A_vehicle_whose_body_is_destroyed_mid_drive_stands_exactly_as_looking_at_its_body_every_frame()
    {
        var fast = Drive(shortcutsOff: false);
        var slow = Drive(shortcutsOff: true);
        for (var f = 0; f < slow.Count; f++) Assert.True(slow[f] == fast[f], $"frame {f}: {fast[f]} against {slow[f]}");
        Assert.Equal(slow[45], slow[^1]); // it stood
    }

    private static List<Vector3> Drive(bool shortcutsOff)
    {
        var world = new AmbienceWorld();
        world.Plane(new Vector3(0f, 300f, 0f));
        var road = world.RoadSystem(new Vector3(0.1f, 0.1f, 0.1f));
        var car = world.Car(road, Vector3.Zero);
        var other = world.Car(road, new Vector3(300f, 0f, 0f));
        TrafficShortcuts.Off = shortcutsOff;
        try
        {
            var placed = new List<Vector3>();
            for (var i = 0; i < 60; i++)
            {
                if (i == 20) EngineObject.Destroy(other.GetComponent<BoxCollider>());
                if (i == 40) EngineObject.Destroy(car.GetComponent<Rigidbody>());
                world.Host.RunFrames(1);
                placed.Add(car.Transform.Position);
            }
            return placed;
        }
        finally
        {
            TrafficShortcuts.Off = false;
        }
    }

    // A vehicle keeps where the approach it waits in stands and faces while nothing watched moves; the approach moved
    // or turned so the vehicle is past its stop line (the turned one's lies ahead of it then), the vehicle must go on
    // exactly as reading the approach every time.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_vehicle_waiting_in_an_approach_moved_or_turned_behind_it_goes_on_exactly_as_reading_the_approach(bool turn)
    {
        var fast = Wait(turn, shortcutsOff: false);
        var slow = Wait(turn, shortcutsOff: true);
        for (var f = 0; f < slow.Count; f++) Assert.True(slow[f] == fast[f], $"frame {f}: {fast[f]} against {slow[f]}");
        Assert.Equal(0f, slow[19].Item2); // it waited at the red
        Assert.NotEqual(slow[19].Item1, slow[^1].Item1); // and moved on once past the stop line
    }

    private static List<(Vector3, float)> Wait(bool turn, bool shortcutsOff)
    {
        var world = new AmbienceWorld();
        world.Plane(new Vector3(0f, 300f, 0f));
        var road = world.RoadSystem();
        // a box across the lane at z = 100, 20 deep, facing +z: its stop line is 5 past its middle
        var (approach, _) = world.JunctionTrigger(new Vector3(0f, 0f, 100f), new Vector3(60f, 20f, 20f));
        var car = world.Car(road, new Vector3(0f, 0f, 92f));
        TrafficShortcuts.Off = shortcutsOff;
        try
        {
            var placed = new List<(Vector3, float)>();
            for (var i = 0; i < 60; i++)
            {
                if (i == 20)
                {
                    if (turn) approach.Transform.Rotation = EulerMath.FromEuler(0f, 180f, 0f);
                    else approach.Transform.Position = new Vector3(0f, 0f, 80f);
                }
                world.Host.RunFrames(1);
                placed.Add((car.Transform.Position, car.speed));
            }
            return placed;
        }
        finally
        {
            TrafficShortcuts.Off = false;
        }
    }

    public enum PathChange
    {
        MoveTheCorner,
        MoveTheSpawnPoint,
        TurnThePath,
        ReparentThePedestrian,
        MakeTheCornerAgainElsewhere,
    }

    // A pedestrian keeps where its next corner stands, its parents' placements and its own place while nothing watched
    // moves; a corner, its spawn point or its path moved, or the pedestrian put under another parent that then moves, it must walk on
    // exactly as when everything is worked out every frame; so must a corner destroyed and made again as a kept clone
    // somewhere else, the same object, then put back by hand (the pedestrian reaches it and turns).
    [Theory]
    [InlineData(PathChange.MoveTheCorner)]
    [InlineData(PathChange.MoveTheSpawnPoint)]
    [InlineData(PathChange.TurnThePath)]
    [InlineData(PathChange.ReparentThePedestrian)]
    [InlineData(PathChange.MakeTheCornerAgainElsewhere)]
    public void A_pedestrian_walks_on_after_its_corner_or_parents_changed_exactly_as_without_the_kept_values(PathChange change)
    {
        var fast = WalkThrough(change, shortcutsOff: false);
        var slow = WalkThrough(change, shortcutsOff: true);
        Assert.Equal(slow.Count, fast.Count);
        for (var f = 0; f < slow.Count; f++) Assert.True(slow[f] == fast[f], $"frame {f}: {fast[f]} against {slow[f]}");
    }

    private static List<(Vector3, Quaternion, int)> WalkThrough(PathChange change, bool shortcutsOff)
    {
        var world = new AmbienceWorld();
        world.Plane(new Vector3(0f, 300f, 0f));
        var system = world.WalkSystem();
        var path = world.WalkPathObject(new Vector3(30f, 0f, 40f), side: 30f);
        path.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        // the corner walked to first, a kept clone
        var cornerTemplate = GameObject.CreateTemplate("1");
        cornerTemplate.ReuseClones = true;
        var firstCorner = AmbienceWorld.CornerOf(path, 1);
        var clonedCorner = EngineObject.Instantiate(cornerTemplate, firstCorner.Position, Quaternion.Identity);
        clonedCorner.Name = "1";
        clonedCorner.Transform.SetParent(firstCorner.Parent);
        firstCorner.GameObject.Name = "left out";
        var cornerAt = clonedCorner.Transform.Position;
        var spawn = world.WalkSpawn(path, new Vector3(0f, 0f, 5f));
        world.Host.RunFrames(1); // the spawn point starts (and may make its own pedestrian)
        var person = world.PersonAt(system, spawn);
        TrafficShortcuts.Off = shortcutsOff;
        try
        {
            var placed = new List<(Vector3, Quaternion, int)>();
            GameObject? other = null;
            for (var i = 0; i < 150; i++)
            {
                if (i == 30)
                {
                    switch (change)
                    {
                        case PathChange.MoveTheCorner: AmbienceWorld.CornerOf(path, person.nextPoint).LocalPosition += new Vector3(4f, 0f, 9f); break;
                        case PathChange.MoveTheSpawnPoint: spawn.Transform.LocalPosition = new Vector3(3f, 1f, -2f); break;
                        case PathChange.TurnThePath: path.Transform.EulerAngles = new Vector3(0f, -35f, 0f); break;
                        case PathChange.ReparentThePedestrian:
                            other = new GameObject("not a spawn point", path.Transform);
                            other.Transform.LocalPosition = new Vector3(12f, 0f, 3f);
                            other.Transform.LocalEulerAngles = new Vector3(0f, 70f, 0f);
                            person.Transform.SetParent(other.Transform);
                            break;
                        case PathChange.MakeTheCornerAgainElsewhere:
                            Assert.Equal(1, person.nextPoint);
                            EngineObject.Destroy(clonedCorner);
                            break;
                    }
                }
                // nothing watches the new parent but the pedestrian
                if (i == 60 && other is not null) other.Transform.LocalPosition = new Vector3(-6f, 2f, 8f);
                if (i == 35 && change == PathChange.MakeTheCornerAgainElsewhere)
                {
                    var again = EngineObject.Instantiate(cornerTemplate, clonedCorner.Transform.Position + new Vector3(0f, 0f, 40f), Quaternion.Identity);
                    Assert.Same(clonedCorner, again);
                }
                // and put back by hand a little short of where it stood: nothing watches it but the pedestrian now
                if (i == 45 && change == PathChange.MakeTheCornerAgainElsewhere)
                    clonedCorner.Transform.Position = cornerAt - Vector3.Normalize(cornerAt - spawn.Transform.Position) * 3f;
                world.Host.RunFrames(1);
                placed.Add((person.Transform.Position, person.Transform.Rotation, person.nextPoint));
            }
            Assert.True(placed[^1].Item3 != placed[0].Item3 || placed[^1].Item1 != placed[0].Item1);
            return placed;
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
