/*
 * Puts the standing aircraft inside a trigger box tagged ALERT and lets physics steps raise its
 * staycount: 20 steps set AeroPlane.alertbool, 500 launch a water missile and start the count
 * over. Deactivating the zone stands for flying out of it, and the exit clears the alert. InZone
 * builds the scene for each test, which then owns the fixture and disposes it.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

public sealed class AlertZoneTests
{
    // the aircraft's body collider keeps off the zones' layer, so one stay step is one count
    private const int BodyLayer = 8;
    private const int ZoneLayer = 9;

    /// <summary>
    /// Speed 0 keeps the aircraft at the centre of the 400-unit box, so the count depends on
    /// elapsed time alone.
    /// </summary>
    private static (RunFixture F, GameObject Zone) InZone()
    {
        var f = RunFixture.Build();
        f.StartPlay();
        Physics.IgnoreLayerCollision(BodyLayer, ZoneLayer);
        f.Run.Plane!.Transform.Find("Plane_Body")!.GameObject.Layer = BodyLayer;
        f.Aircraft!.speed = 0f;
        var zone = new GameObject("AlertZone") { Tag = "ALERT", Layer = ZoneLayer };
        zone.Transform.Position = f.Run.Plane.Transform.Position;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(400f, 400f, 400f);
        return (f, zone);
    }

    [Fact]
    public void Twenty_stay_steps_sound_the_alarm_and_leaving_the_zone_silences_it()
    {
        var (f, zone) = InZone();
        using var _ = f;
        // 20 physics steps of 0.02 s
        f.Seconds(0.3f);
        Assert.False(AeroPlane.alertbool);
        // 15 steps have run so far; 10 more make 25 and pass the threshold of 20.
        f.Seconds(0.2f);
        Assert.True(AeroPlane.alertbool);
        f.Host.Step();
        Assert.True(f.AlertImage2.Enabled);
        zone.SetActive(false);
        f.Host.Step();
        Assert.False(AeroPlane.alertbool);
        Assert.Equal(0, f.Aircraft!.staycount);
    }

    [Fact]
    public void Five_hundred_stay_steps_launch_a_water_missile_behind_and_launches_are_three_seconds_apart()
    {
        var (f, _) = InZone();
        using var __ = f;
        var t = f.Run.Plane!.Transform;
        f.Seconds(9.9f);
        Assert.Equal(0, f.CountNamed("WaterMissile"));
        // At 0.02 s a step, 9.9 s are 495 steps and 10.1 s are 505, so the launch falls between
        // the two checks.
        f.Seconds(0.2f);
        Assert.Equal(1, f.CountNamed("WaterMissile"));
        var missile = GameObject.Find("WaterMissile(Clone)")!;
        Assert.Equal(t.Position - 180f * t.Forward, missile.Transform.Position);
        Assert.InRange(f.Aircraft!.staycount, 0, 10);

        // inside the cool-down a second launch is dropped, but the count still starts over
        f.Aircraft.staycount = 499;
        // One frame holds one or two physics steps: the first takes 499 to 500 and resets it, a
        // second may count 1 again.
        f.Host.Step();
        Assert.Equal(1, f.CountNamed("WaterMissile"));
        Assert.InRange(f.Aircraft.staycount, 0, 2);
        f.Seconds(3f);
        f.Aircraft.staycount = 499;
        f.Host.Step();
        Assert.Equal(2, f.CountNamed("WaterMissile"));
    }

    [Fact]
    public void A_disarmed_launcher_neither_counts_nor_warns_but_leaving_still_resets_the_alert()
    {
        var (f, zone) = InZone();
        using var _ = f;
        f.Aircraft!.IsWaterMissile = false;
        // Set by hand, since the disarmed launcher leaves staycount at 0 and would not raise it.
        AeroPlane.alertbool = true;
        f.Seconds(1f);
        Assert.Equal(0, f.Aircraft.staycount);
        zone.SetActive(false);
        f.Host.Step();
        Assert.False(AeroPlane.alertbool);
    }
}
