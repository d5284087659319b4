/*
 * Runs a Waypoint1 vehicle through the stepped host, 30 frames to the second, and checks its
 * speed, position, phase and marker index at chosen frames. Each test makes an AmbienceWorld
 * first, then trigger boxes with RingMarker and one vehicle with LoopVehicle, which starts at the
 * origin. In these tests functionState reads 0 while the vehicle accelerates and 1 as it passes a
 * marker, and WPindexPointer tells which marker comes next.
 */
using Contrail.Engine;

namespace Contrail.Tests.Ambience;

/// <summary>The loop-path vehicle: accelerate toward the marker, coast down after passing one, stand, set off for the next.</summary>
public class LoopPathTests
{
    private static GameObject RingMarker(Vector3 position)
    {
        var go = new GameObject("LoopMarker") { Layer = AmbienceLayers.LoopMarker };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10f, 10f, 10f);
        return go;
    }

    /// <summary>
    /// The order of the markers is the order of the loop, since their transforms become waypoints
    /// index by index. The body is kinematic and without gravity, so physics neither pushes the
    /// vehicle nor lets it fall, and its position comes from the script alone.
    /// </summary>
    private static Waypoint1 LoopVehicle(params GameObject[] markers)
    {
        var go = new GameObject("Boat") { Layer = AmbienceLayers.LoopVehicle };
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 4f);
        var v = go.AddComponent<Waypoint1>();
        v.waypoints = Array.ConvertAll(markers, m => m.Transform);
        return v;
    }

    [Fact]
    public void It_gains_accel_squared_every_frame_moves_before_the_cap_and_is_capped_at_the_limit()
    {
        var world = new AmbienceWorld();
        // The marker is 1000 away, far beyond the 8 or so units driven here, so no coasting can
        // disturb the sums.
        var v = LoopVehicle(RingMarker(new Vector3(0f, 0f, 1000f)));
        world.Host.RunFrames(1);
        Assert.Equal(0.64f, v.currentSpeed, 4);
        Assert.Equal(0.64f / 30f, v.Transform.Position.Z, 4);
        Assert.True(v.accelState);

        // With the frame above this makes 30. Frame 16 brings the speed to 16 · 0.64 = 10.24,
        // which still moves the vehicle before it is cut to 10; the expected distance is (87.04 +
        // 148.96) / 30, about 7.87.
        world.Host.RunFrames(29);
        Assert.Equal(10f, v.currentSpeed);
        // 0.64·k for k = 1…16, then 10 + 0.64 for the other 14 frames: the step moves before the cap
        var travelled = (0.64f * (16f * 17f / 2f) + 14f * 10.64f) / 30f;
        Assert.Equal(travelled, v.Transform.Position.Z, 3);
        Assert.Equal(0f, v.functionState);
    }

    [Fact]
    public void Passing_a_marker_makes_it_coast_down_stand_for_stop_time_then_set_off_for_the_next()
    {
        var world = new AmbienceWorld();
        var m0 = RingMarker(new Vector3(0f, 0f, 100f));
        var m1 = RingMarker(new Vector3(100f, 0f, 100f));
        var m2 = RingMarker(new Vector3(100f, 0f, 0f));
        var v = LoopVehicle(m0, m1, m2);
        Assert.True(world.Host.RunUntil(() => v.functionState == 1f, 30f));
        Assert.Equal(1, v.WPindexPointer);
        // The index has already moved on, but the target transform is only read one frame later.
        world.Host.RunFrames(1);
        Assert.Same(m1.Transform, v.waypoint);

        // coasting: the speed falls by the inertia factor each frame until it is at or below the minimum
        var last = v.currentSpeed;
        var coastFrames = 0;
        while (v.currentSpeed > 0f)
        {
            world.Host.RunFrames(1);
            Assert.True(v.slowState);
            // From a speed of 10 the 21st frame leaves about 1.09, and the 22nd would give 0.98,
            // which is not above 1 and so becomes exactly 0.
            Assert.Equal(last * 0.9f <= 1f ? 0f : last * 0.9f, v.currentSpeed, 4);
            last = v.currentSpeed;
            // Bounds the loop, so a vehicle that never stops fails the test instead of hanging it.
            Assert.True(++coastFrames < 60);
        }

        // standing: stop time passes without movement, then the phase is back to accelerating
        var stoppedAt = v.Transform.Position;
        var stoppedTime = world.Now;
        Assert.True(world.Host.RunUntil(() => v.functionState == 0f, 5f));
        // Frames are 1/30 s apart, so a stop of 1 s may be seen to end up to a frame and a half
        // late.
        Assert.InRange(world.Now - stoppedTime, 1f - 0.001f, 1f + 1.5f / 30f);
        Assert.Equal(stoppedAt, v.Transform.Position);
        world.Host.RunFrames(2);
        Assert.True(v.accelState);
        Assert.True(v.currentSpeed > 0f);
    }

    [Fact]
    public void It_goes_round_its_ring_for_ever_wrapping_after_the_last_marker()
    {
        var world = new AmbienceWorld();
        var m0 = RingMarker(new Vector3(0f, 0f, 60f));
        var m1 = RingMarker(new Vector3(60f, 0f, 60f));
        var m2 = RingMarker(new Vector3(60f, 0f, 0f));
        var m3 = RingMarker(new Vector3(0f, 0f, 0f));
        // Moved before any frame runs: the vehicle starts at the origin, and a marker left there
        // would overlap it from the start.
        m3.Transform.Position = new Vector3(0f, 0f, -20f);
        var v = LoopVehicle(m0, m1, m2, m3);

        var seen = new List<int>();
        for (var i = 0; i < 30 * 120 && seen.Count < 9; i++)
        {
            // Only changes of the index are noted, so each entry is the marker aimed at after a
            // passing; the 0 after 3 is the wrap.
            var before = v.WPindexPointer;
            world.Host.RunFrames(1);
            if (v.WPindexPointer != before) seen.Add(v.WPindexPointer);
        }
        Assert.Equal(new[] { 1, 2, 3, 0, 1, 2, 3, 0, 1 }, seen);
    }
}
