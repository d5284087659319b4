using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Ambience;

/// <summary>
/// The one pass that checks every spawn point: it must decide exactly as each point checking its own distance did,
/// see a point that moved, pass over a point that is disabled or inactive, and let one failing point not stop the rest.
/// </summary>
public class SpawnRingSystemTests
{
    // Aircraft offsets from a point at the origin whose squared distance lies just past a bound while the distance
    // itself rounds onto the bound: a comparison of squares against the bound squared would decide these the other way.
    [Theory]
    [InlineData(1f, 1199.9996337890625f, false)] // squared 1440000.125 > 1200², distance rounds to 1200
    [InlineData(0.5f, 1399.9998779296875f, false)] // squared 1959999.875 < 1400², distance rounds to 1400
    [InlineData(0f, 1200.0001220703125f, true)] // the first distance above 1200
    [InlineData(0f, 1399.9998779296875f, true)] // the last distance below 1400
    public void The_ring_decides_on_the_rounded_distance_as_a_point_checking_itself_did(float x, float z, bool spawns)
    {
        var world = new AmbienceWorld();
        world.RoadSystem();
        var point = world.SpawnPoint(Vector3.Zero, yaw: 180f);
        var plane = world.Plane(new Vector3(0f, 0f, 5000f));
        world.Host.RunFrames(2);

        plane.Transform.Position = new Vector3(x, 0f, z);
        world.Host.RunFrames(1);

        Assert.Equal(spawns, point.spawnedDone);
    }

    [Fact]
    public void A_point_is_rearmed_from_the_first_distance_above_1500_on()
    {
        var world = new AmbienceWorld();
        world.WalkSystem();
        var path = world.WalkPathObject(Vector3.Zero);
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        var plane = world.Plane(new Vector3(0f, 0f, 1300f));
        world.Host.RunFrames(2);
        Assert.True(spawn.spawnedDone);

        plane.Transform.Position = new Vector3(0f, 0f, 1500f);
        world.Host.RunFrames(1);
        Assert.True(spawn.spawnedDone);
        plane.Transform.Position = new Vector3(0f, 0f, 1500.0001220703125f);
        world.Host.RunFrames(1);
        Assert.False(spawn.spawnedDone);
    }

    [Fact]
    public void A_point_moved_after_its_start_is_checked_where_it_now_stands()
    {
        var world = new AmbienceWorld();
        world.WalkSystem();
        var path = world.WalkPathObject(new Vector3(0f, 0f, -5000f));
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        world.Plane(new Vector3(0f, 0f, 1300f));
        world.Host.RunFrames(3);
        Assert.False(spawn.spawnedDone);

        path.Transform.Position = Vector3.Zero; // the parent moves: the point's world position changes with it
        world.Host.RunFrames(1);

        Assert.True(spawn.spawnedDone);
        Assert.Single(world.People());
    }

    public enum Off
    {
        Disabled,
        Inactive,
        ParentInactive,
    }

    [Theory]
    [InlineData(Off.Disabled)]
    [InlineData(Off.Inactive)]
    [InlineData(Off.ParentInactive)]
    public void A_point_that_is_off_is_passed_over_and_checked_again_once_it_is_on(Off off)
    {
        var world = new AmbienceWorld();
        world.WalkSystem();
        var path = world.WalkPathObject(Vector3.Zero);
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        var plane = world.Plane(new Vector3(0f, 0f, 5000f));
        world.Host.RunFrames(2);

        void Set(bool on)
        {
            switch (off)
            {
                case Off.Disabled: spawn.Enabled = on; break;
                case Off.Inactive: spawn.GameObject.SetActive(on); break;
                case Off.ParentInactive: path.SetActive(on); break;
            }
        }

        Set(false);
        plane.Transform.Position = new Vector3(0f, 0f, 1300f);
        world.Host.RunFrames(2);
        Assert.False(spawn.spawnedDone);
        Assert.Empty(world.People());

        Set(true);
        world.Host.RunFrames(1);
        Assert.True(spawn.spawnedDone);
        Assert.Single(world.People());
    }

    [Fact]
    public void A_spent_point_armed_again_by_hand_while_the_aircraft_stays_in_the_ring_spawns_at_the_next_frame()
    {
        var world = new AmbienceWorld();
        world.WalkSystem();
        var path = world.WalkPathObject(Vector3.Zero);
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        var plane = world.Plane(new Vector3(0f, 0f, 5000f));
        world.Host.RunFrames(2);
        plane.Transform.Position = new Vector3(0f, 0f, 1300f);
        world.Host.RunFrames(3);
        Assert.Single(world.People());

        // nothing moves: only the arming tells the ring to look again
        spawn.spawnedDone = false;
        world.Host.RunFrames(1);
        Assert.True(spawn.spawnedDone);
        Assert.Equal(2, world.People().Count);
    }

    private sealed class FailingPoint : RingSpawnPoint
    {
        protected override void Start() => JoinRing();

        protected override void Spawn() => throw new InvalidOperationException("no road here");
    }

    [Fact]
    public void A_point_that_fails_to_spawn_is_logged_as_its_own_update_and_the_points_after_it_still_spawn()
    {
        using var log = new LogCapture();
        var world = new AmbienceWorld();
        world.WalkSystem();
        var failing = new GameObject("Broken");
        failing.AddComponent<FailingPoint>();
        var path = world.WalkPathObject(Vector3.Zero);
        var spawn = world.WalkSpawn(path, Vector3.Zero);
        var plane = world.Plane(new Vector3(0f, 0f, 5000f));
        world.Host.RunFrames(2);

        plane.Transform.Position = new Vector3(0f, 0f, 1300f);
        world.Host.RunFrames(1);

        Assert.Equal(1, log.Count("Error: InvalidOperationException in FailingPoint.Update on 'Broken': no road here"));
        Assert.Equal(1, world.Runtime.ExceptionCount);
        Assert.False(failing.GetComponent<FailingPoint>()!.spawnedDone);
        Assert.True(spawn.spawnedDone);
    }

    [Fact]
    public void A_destroyed_point_leaves_the_ring_and_the_points_after_it_keep_their_order_and_their_switch()
    {
        var world = new AmbienceWorld();
        world.WalkSystem();
        var spawns = new List<WalkPath>();
        var paths = new List<GameObject>();
        for (var i = 0; i < 4; i++)
        {
            var path = world.WalkPathObject(new Vector3(i * 100f, 0f, 0f));
            paths.Add(path);
            spawns.Add(world.WalkSpawn(path, Vector3.Zero));
        }
        var plane = world.Plane(new Vector3(0f, 0f, 5000f));
        world.Host.RunFrames(2);
        Assert.Equal(4, SpawnRing.PointCount);

        EngineObject.Destroy(paths[1]);
        world.Host.RunFrames(2);
        Assert.Equal(3, SpawnRing.PointCount);
        spawns[3].Enabled = false; // moved up a place in the ring: the switch must reach it there

        plane.Transform.Position = new Vector3(150f, 0f, 1300f);
        world.Host.RunFrames(1);
        // spawned in the order the points started: the first draw went to the first point
        var people = world.People();
        Assert.Equal(2, people.Count);
        Assert.Same(spawns[0].Transform, people[0].Transform.Parent);
        Assert.Same(spawns[2].Transform, people[1].Transform.Parent);
    }
}
