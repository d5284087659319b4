using Contrail.Engine;

namespace Contrail;

/// <summary>A pedestrian spawn point on a walk path: one pedestrian each time the aircraft comes within the spawn ring (checked by the <see cref="SpawnRing"/>).</summary>
public class WalkPath : RingSpawnPoint
{
    protected override void Start()
    {
        JoinRing();
        // its pedestrians walk as its children: room for them now rather than when one more than before steps out
        // (six at once at most in 10-minute autopilot runs of several seeds)
        Transform.ReserveChildren(8);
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

    private static readonly CachedFind WalkSystemObject = new("WalkSystem");

    protected override void Spawn()
    {
        var system = WalkSystemObject.In(GameObject.Runtime);
        if (system is null) return;
        var walkers = system.GetComponent<WalkSystem>();
        if (walkers is not null) walkers.SpawnRandomPerson(Transform);
    }
}
