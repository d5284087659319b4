using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Threats;

/// <summary>
/// The first fast-missile salvo is fair: a hard break started in the last half second before it arrives,
/// away from the flank missile's aim point, gets through it, whatever the heading; flying straight on does
/// not. The salvo is spawned by the run controller's own spawner, with the game's collider sizes.
/// </summary>
public sealed class SalvoBreakTests
{
    private static GameObject FastTemplate<T>(string name, GameObject explosion) where T : FastHomingMissile, new()
    {
        var t = GameObject.CreateTemplate(name);
        t.Tag = "Missle";
        var rb = t.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 1.6f, 8f);
        t.AddComponent<T>().explosion = explosion;
        return t;
    }

    /// <summary>The salvo against an aircraft heading <paramref name="heading"/>°; the stick breaks at <paramref name="breakAt"/> s after the spawn (never when null).</summary>
    private static bool SalvoHits(float heading, float? breakAt)
    {
        using var f = RunFixture.Build();
        f.PlanePrefab.Transform.Rotation = EulerMath.FromEuler(0f, heading, 0f);
        foreach (var box in f.PlanePrefab.GetComponentsInChildren<BoxCollider>(true)) box.Size = AircraftTemplate.ColliderSize;
        f.Run.miss11 = FastTemplate<Missilefast11>("Miss11", f.Explosion);
        f.Run.miss22 = FastTemplate<Missilefast22>("Miss22", f.Explosion);
        f.StartPlay();
        f.Run.Stop_Invoke(); // the salvo alone: no other threat on the schedule
        f.Seconds(1f);
        var plane = f.Aircraft!;

        // away from the flank missile's aim point, 15 units along world x of the aircraft
        var side = plane.Transform.Right.X > 0f ? -1f : 1f;
        f.Run.Invoke("Miss11", 0f);
        f.Host.Step();
        var spawned = f.Now;
        Assert.Equal(2, f.Rt.CountWithTag("Missle"));
        while (f.Now - spawned < 4.0 && plane.IsRewarded)
        {
            var breaking = breakAt is { } b && f.Now - spawned >= b && f.Now - spawned < b + 1.0;
            f.Joystick.SetInput(breaking ? new Vector2(side, 0f) : Vector2.Zero);
            f.Host.Step();
        }
        return !plane.IsRewarded;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_late_hard_break_away_from_the_flank_aim_gets_through_the_salvo(int seed)
    {
        var random = new System.Random(seed);
        var heading = (float)(random.NextDouble() * 360.0);
        // the salvo reaches a straight-flying aircraft about 1.5 s after it spawns
        var breakAt = 1.0f + (float)(random.NextDouble() * 0.45);
        Assert.True(SalvoHits(heading, breakAt: null), $"flying straight on at {heading:F0}° should be hit");
        Assert.False(SalvoHits(heading, breakAt), $"a break at {breakAt:F2} s on a heading of {heading:F0}° was hit");
    }
}
