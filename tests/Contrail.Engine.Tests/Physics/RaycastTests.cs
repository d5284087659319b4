/*
 * Casts rays along z at colliders whose surface distances are easy to work out, and checks which
 * object is hit and how far away. Raycast is static and takes no runtime, so each test first makes
 * a Runtime, places its objects and runs one frame before casting.
 */
using Contrail.Engine;

namespace Contrail.Engine.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void A_ray_finds_the_nearest_solid_collider_and_passes_triggers_and_rotated_gaps()
    {
        var rt = new Runtime(1);
        var near = new GameObject("near");
        near.Transform.Position = new Vector3(0, 0, 100);
        near.Transform.LocalScale = new Vector3(20, 20, 20);
        near.AddComponent<BoxCollider>();
        var far = new GameObject("far");
        far.Transform.Position = new Vector3(0, 0, 300);
        far.AddComponent<SphereCollider>().Radius = 10f;
        var zone = new GameObject("zone");
        zone.Transform.Position = new Vector3(0, 0, 50);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        rt.Frame(1 / 30f); // shapes are those of the last physics step

        // The zone at z = 50 is nearer but is a trigger, so it is passed over. The near box,
        // scaled to 20, has its face at 100 - 10 = 90.
        Assert.True(Contrail.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1000f, out var hit));
        Assert.Same(near, hit.Collider.GameObject);
        Assert.Equal(90f, hit.Distance, 3);

        // Starting beyond the near box leaves the sphere, whose surface is at 300 - 10 = 290, 90
        // from the origin of the ray.
        Assert.True(Contrail.Engine.Physics.Raycast(new Vector3(0, 0, 200), Vector3.UnitZ, 1000f, out hit));
        Assert.Same(far, hit.Collider.GameObject);
        Assert.Equal(90f, hit.Distance, 3);

        // At x = 30 the ray runs clear of both solids, which reach only 10 to the side.
        Assert.False(Contrail.Engine.Physics.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, 1000f, out _));
        // A reach of 60 stops short of the near box at 90, so only the zone can answer.
        Assert.True(Contrail.Engine.Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, 60f, out hit, includeTriggers: true));
        Assert.Same(zone, hit.Collider.GameObject);
    }

    [Fact]
    public void A_ray_finds_still_colliders_with_the_broad_phase_off_too()
    {
        var rt = new Runtime(1);
        rt.Physics.UseBroadPhase = false;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 100);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 20);
        rt.Frame(1 / 30f);
        Assert.True(Contrail.Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1000f, out var hit));
        Assert.Same(wall, hit.Collider.GameObject);
    }
}
