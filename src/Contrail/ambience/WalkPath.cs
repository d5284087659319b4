using Contrail.Engine;

namespace Contrail;

/// <summary>A pedestrian spawn point on a walk path: one pedestrian each time the aircraft comes within the spawn ring (checked by the <see cref="SpawnRing"/>).</summary>
public class WalkPath : RingSpawnPoint
{
    protected override void Start()
    {
        JoinRing();
        // its pedestrians keep where the corners stand while nothing watched moves: watched with the scene, they need
        // not be watched (which makes every kept position be read again) one by one in play
        if (Transform.Parent is { } path) WatchCorners(path);
        // its pedestrians walk as its children: room for them now rather than when one more than before steps out
        // (six at once at most in 10-minute autopilot runs that never crash, nine in runs of many crashes and retries)
        Transform.ReserveChildren(16);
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

    // the corners a pedestrian of this point walks: its path's descendants named 0 to 3
    private static void WatchCorners(Transform node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.Name is "0" or "1" or "2" or "3") child.Watch();
            WatchCorners(child);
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
