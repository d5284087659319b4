using Contrail.Engine;

namespace Contrail;

/// <summary>
/// A traffic spawn point (or the route lists of a junction trigger, which spawns as well): it makes
/// one vehicle each time the aircraft comes within the spawn ring, and is armed again once the
/// aircraft has gone beyond the removal distance, so traffic only exists around the aircraft
/// (the <see cref="SpawnRing"/> checks it each frame).
/// </summary>
public class Waypoint : RingSpawnPoint
{
    public const float RingInner = 1200f;
    public const float RingOuter = 1400f;
    public const float RearmDistance = 1500f;

    /// <summary>Markers across the junction, in driving order, for each way a vehicle may choose.</summary>
    public List<GameObject> STRAIGHT = new();
    public List<GameObject> LEFT = new();
    public List<GameObject> RIGHT = new();

    /// <summary>The point faces against the road's direction; it is turned round at start.</summary>
    public bool reverse;

    protected override void Start()
    {
        JoinRing();
        WatchRoutes();
        if (reverse) Transform.Rotate(Vector3.UnitY, 180f);
        var marker = GetComponent<MeshRenderer>();
        if (marker is not null) marker.Enabled = false;

        var plane = GamePlay.GlobalAeroPlane;
        if (!plane) return;
        var d = Vector3.Distance(Transform.Position, plane!.Transform.Position);
        // a point right under the aircraft's own position is where the aircraft was placed, not traffic
        if (d < RingOuter && d != 0f && !spawnedDone && !PlaceTaken())
        {
            Spawn();
            spawnedDone = true;
        }
    }

    // Vehicles keep where the markers they steer by stand while nothing watched moves: watched with the scene, the
    // markers need not be watched (which makes every kept position be read again) one by one in play.
    private void WatchRoutes()
    {
        Watch(STRAIGHT);
        Watch(LEFT);
        Watch(RIGHT);
    }

    private static void Watch(List<GameObject> route)
    {
        for (var i = 0; i < route.Count; i++)
        {
            if (route[i] is { } marker && marker) marker.Transform.Watch();
        }
    }

    private static readonly CachedFind RoadSystem = new("RoadSystem");

    private CarManager? Manager()
    {
        var road = RoadSystem.In(GameObject.Runtime);
        return road is null ? null : road.GetComponent<CarManager>();
    }

    // A vehicle standing on the point (waiting in a junction, or just spawned and not yet gone) keeps the
    // point armed: it spawns once the place is clear, if the aircraft is still in the ring. A slow device
    // makes nothing anyway, so there the point is spent as before.
    internal override void EnterRing()
    {
        if (PlaceTaken()) return;
        base.EnterRing();
    }

    private bool PlaceTaken()
    {
        if (FPSDisplay.lowfps) return false;
        var manager = Manager();
        return manager is not null && manager.PlaceTaken(Transform);
    }

    protected override void Spawn()
    {
        var manager = Manager();
        if (manager is not null) manager.SpawnRandomCar(Transform);
    }
}
