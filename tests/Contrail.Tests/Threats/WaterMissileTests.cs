using Contrail.Engine;

namespace Contrail.Tests.Threats;

public class WaterMissileTests
{
    private static readonly Vector3 Aircraft = new(0f, 300f, 0f);

    [Fact]
    public void Water_missile_has_no_range_limit_and_keeps_chasing_from_afar()
    {
        using var w = new ThreatWorld();
        w.AddAircraft(Aircraft);
        // 1000 away and flying away from the aircraft; a fast missile here is gone after one frame
        var start = Aircraft - new Vector3(0f, 0f, 1000f);
        var away = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var water = w.AddMissile<Missilewater>(start, away);
        var fast = w.AddMissile<Missilefast>(start + new Vector3(0f, 50f, 0f), away);

        w.Seconds(3f);

        Assert.False(fast.GameObject.Exists());
        Assert.True(water.GameObject.Exists());
        Assert.True(water.followornot);
        var toAircraft = Aircraft - water.Transform.Position;
        Assert.True(ThreatWorld.AngleBetween(toAircraft, water.Transform.Forward) < 5f);
    }

    [Fact]
    public void Water_missile_that_misses_turns_back_while_a_fast_missile_flies_on()
    {
        using var w = new ThreatWorld();
        w.AddAircraft(Aircraft);
        // both have just passed beside the aircraft and fly away from it, too close to turn in and hit
        var water = w.AddMissile<Missilewater>(Aircraft + new Vector3(30f, 0f, 10f), Quaternion.Identity);
        var fast = w.AddMissile<Missilefast>(Aircraft + new Vector3(-30f, 0f, 10f), Quaternion.Identity);

        Assert.True(ThreatWorld.AngleBetween(Aircraft - water.Transform.Position, water.Transform.Forward) > 100f);
        w.Seconds(0.3f);
        // the fast missile has gone past and flies away from the aircraft
        Assert.True(Vector3.Dot(fast.Transform.Forward, Aircraft - fast.Transform.Position) < 0f);

        // the water missile loops round and passes close by again
        var closest = float.MaxValue;
        for (var i = 0; i < 100; i++)
        {
            w.Frames(1);
            if (i >= 30) closest = MathF.Min(closest, Vector3.Distance(water.Transform.Position, Aircraft));
        }

        Assert.True(water.GameObject.Exists());
        Assert.True(closest < 50f, $"closest return {closest}");
        // the fast missile stopped homing at its near pass and the range limit took it
        Assert.False(fast.GameObject.Exists());
    }

    [Fact]
    public void Water_missile_that_misses_a_flying_aircraft_comes_round_and_hits_it()
    {
        using var w = new ThreatWorld();
        var plane = w.AddAircraft(Aircraft);
        plane.GameObject.AddComponent<Cruise>().Speed = 230f;
        var water = w.AddMissile<Missilewater>(Aircraft + new Vector3(30f, 0f, -10f), Quaternion.Identity);

        w.Seconds(0.5f);
        Assert.True(water.GameObject.Exists());

        Assert.True(w.Host.RunUntil(() => !water.GameObject.Exists(), 20f));
        Assert.True(w.LogSink.Contains("MissleHitPlane"));
    }
}
