using Contrail.Engine;

namespace Contrail;

/// <summary>A pedestrian spawn point on a walk path: one pedestrian each time the aircraft comes within the spawn ring (checked by the <see cref="SpawnRing"/>).</summary>
public class WalkPath : RingSpawnPoint
{
    protected override void Start()
    {
        JoinRing();
        var marker = GetComponent<MeshRenderer>();
        if (marker is not null) marker.Enabled = false;

        var plane = GamePlay.GlobalAeroPlane;
        if (!plane) return;
        var d = Vector3.Distance(Transform.Position, plane!.Transform.Position);
        if (d < Waypoint.RingOuter && d != 0f && !spawnedDone)
        {
            Spawn();
            spawnedDone = true;
        }
    }

    // kept while it is still the live, active "WalkSystem" of this runtime, as on the road spawn points
    private static GameObject? _walkSystem;

    protected override void Spawn()
    {
        var system = _walkSystem;
        if (system is null || system.IsDestroyed || system.PendingDestroy || system.Runtime != GameObject.Runtime || system.Name != "WalkSystem" || !system.ActiveInHierarchy)
        {
            system = GameObject.Find("WalkSystem");
            _walkSystem = system;
        }
        if (system is null) return;
        var walkers = system.GetComponent<WalkSystem>();
        if (walkers is not null) walkers.SpawnRandomPerson(Transform);
    }
}
