using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Checks every traffic and pedestrian spawn point against the aircraft in one pass per frame, over world positions
/// kept until a point's transform changes and squared distances, instead of one update per point (there are
/// thousands, and almost all of them are far from the aircraft). The road system carries it in the play scene, so
/// the pass runs where the points' own updates used to; a scene without one gets one made when its first point starts.
/// The points are checked in the order they started; a disabled or inactive point is passed over, a destroyed one dropped.
/// </summary>
public sealed class SpawnRing : Behaviour
{
    // The ring's bounds on the squared distance, exact: a point is beyond a bound exactly when the rounded square root
    // of its squared distance is, because the square root is rounded the same way each time and never decreases.
    internal static readonly float InnerSquared = SmallestWithRootAbove(Waypoint.RingInner);
    internal static readonly float OuterSquared = LargestWithRootBelow(Waypoint.RingOuter);
    internal static readonly float RearmSquared = SmallestWithRootAbove(Waypoint.RearmDistance);

    private struct Entry
    {
        public RingSpawnPoint Point;
        public Transform Transform;
        public Vector3 Position;
        public long Version;
    }

    /// <summary>The points of one runtime, kept apart from the driver so a driver made again takes them over.</summary>
    private sealed class Registry
    {
        public Registry(Runtime runtime) => Runtime = runtime;

        public readonly Runtime Runtime;
        public Entry[] Entries = new Entry[256];
        public int Count;
        public SpawnRing? Driver;
    }

    private static Registry? _registry;

    private static Registry For(Runtime runtime)
    {
        var r = _registry;
        if (r is null || r.Runtime != runtime) _registry = r = new Registry(runtime);
        return r;
    }

    /// <summary>How many points the ring of the current runtime holds (destroyed ones go at its next pass).</summary>
    internal static int PointCount => _registry is { } r && r.Runtime == Runtime.Current ? r.Count : 0;

    internal static void Join(RingSpawnPoint point)
    {
        var r = For(point.GameObject.Runtime);
        if (r.Driver is null || r.Driver.IsDestroyed || r.Driver.GameObject.PendingDestroy)
        {
            r.Driver = null;
            new GameObject("SpawnRing").AddComponent<SpawnRing>();
        }
        if (r.Count == r.Entries.Length) Array.Resize(ref r.Entries, r.Count * 2);
        r.Entries[r.Count++] = new Entry { Point = point, Transform = point.Transform, Version = long.MinValue };
    }

    protected override void Awake()
    {
        var r = For(GameObject.Runtime);
        if (r.Driver is null || r.Driver.IsDestroyed || r.Driver.GameObject.PendingDestroy) r.Driver = this;
    }

    protected override void OnDestroy()
    {
        if (_registry is { } r && r.Driver == this) r.Driver = null;
    }

    protected override void Update()
    {
        var r = _registry;
        if (r is null || r.Driver != this) return; // a second ring made by hand leaves the points to the first
        var plane = GamePlay.GlobalAeroPlane;
        if (!plane) return;
        var at = plane!.Transform.Position;
        var n = r.Count;
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var e = r.Entries[i];
            var p = e.Point;
            if (p.IsDestroyed) continue;
            if (p.Enabled && p.GameObject.ActiveInHierarchy)
            {
                var version = e.Transform.WorldVersion;
                if (version != e.Version)
                {
                    e.Position = e.Transform.Position;
                    e.Version = version;
                }
                var d2 = Vector3.DistanceSquared(e.Position, at);
                var rearm = d2 >= RearmSquared;
                if (!p.spawnedDone && d2 >= InnerSquared && d2 <= OuterSquared)
                {
                    try
                    {
                        p.EnterRing();
                    }
                    catch (Exception ex)
                    {
                        // as when each point checked itself: the failure is the point's, and the others go on
                        GameObject.Runtime.ReportBehaviourException(p, "Update", ex);
                        rearm = false;
                    }
                }
                if (rearm) p.spawnedDone = false;
            }
            r.Entries[kept++] = e;
        }
        // points that joined while this pass spawned
        for (var j = n; j < r.Count; j++) r.Entries[kept++] = r.Entries[j];
        Array.Clear(r.Entries, kept, r.Count - kept);
        r.Count = kept;
    }

    private static float SmallestWithRootAbove(float bound)
    {
        var s = bound * bound;
        while (MathF.Sqrt(s) > bound) s = MathF.BitDecrement(s);
        while (!(MathF.Sqrt(s) > bound)) s = MathF.BitIncrement(s);
        return s;
    }

    private static float LargestWithRootBelow(float bound)
    {
        var s = bound * bound;
        while (!(MathF.Sqrt(s) < bound)) s = MathF.BitDecrement(s);
        while (MathF.Sqrt(MathF.BitIncrement(s)) < bound) s = MathF.BitIncrement(s);
        return s;
    }
}
