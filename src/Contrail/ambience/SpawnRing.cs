using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Checks every traffic and pedestrian spawn point against the aircraft in one pass per frame, instead of one
/// update per point (there are thousands, and almost all of them are far from the aircraft). The pass reads flat
/// arrays: each point's world position, read again only when a watched transform changed; whether it is on (its
/// own enable and disable calls keep that); and whether it may be spent, so a far point is written only when it
/// was spent. Squared distances are compared with exact bounds. A point is looked at only once the aircraft may have
/// come to a bound at which something happens to it: the pass sums how far the aircraft moves, and after a look a
/// point sleeps until that sum has grown by its distance to the nearest such bound (a point switched on, moved or
/// whose arming is written is looked at in the next pass). The road system carries the ring in the play scene,
/// so the pass runs where the points' own updates used to; a scene without one gets one made when its first point
/// starts. Points are checked in the order they started.
/// </summary>
public sealed class SpawnRing : Behaviour
{
    // The ring's bounds on the squared distance, exact: a point is beyond a bound exactly when the rounded square root
    // of its squared distance is, because the square root is rounded the same way each time and never decreases.
    internal static readonly float InnerSquared = SquaredBounds.SmallestWithRootAbove(Waypoint.RingInner);
    internal static readonly float OuterSquared = SquaredBounds.LargestWithRootBelow(Waypoint.RingOuter);
    internal static readonly float RearmSquared = SquaredBounds.SmallestWithRootAbove(Waypoint.RearmDistance);

    /// <summary>The points of one runtime, kept apart from the driver so a driver made again takes them over.</summary>
    private sealed class Registry
    {
        public Registry(Runtime runtime) => Runtime = runtime;

        public readonly Runtime Runtime;
        public RingSpawnPoint[] Points = new RingSpawnPoint[256];
        public Vector3[] Positions = new Vector3[256];
        public bool[] On = new bool[256];
        /// <summary>False only while the ring knows the point is armed (it armed it itself), so it need not write it.</summary>
        public bool[] MaybeSpent = new bool[256];
        /// <summary>When each point is looked at again: before then it cannot have reached a bound.</summary>
        public readonly RingSchedule Schedule = new();
        /// <summary>How far the aircraft has moved, summed over the passes, and where it was at the last one.</summary>
        public double Travel;
        public Vector3 LastAt;
        public bool Seen;
        public int Count;
        public int Left;
        public long SeenWatched = long.MinValue;
        public SpawnRing? Driver;

        public void Grow()
        {
            var size = Points.Length * 2;
            Array.Resize(ref Points, size);
            Array.Resize(ref Positions, size);
            Array.Resize(ref On, size);
            Array.Resize(ref MaybeSpent, size);
        }
    }

    private static Registry? _registry;

    private static Registry For(Runtime runtime)
    {
        var r = _registry;
        if (r is null || r.Runtime != runtime) _registry = r = new Registry(runtime);
        return r;
    }

    private static Registry? Holding(RingSpawnPoint point)
    {
        var r = _registry;
        var i = point.RingIndex;
        // a clone of a point carries its original's index until it joins on its own
        return r is not null && i >= 0 && i < r.Count && r.Points[i] == point ? r : null;
    }

    /// <summary>How many points the ring of the current runtime holds (destroyed ones go at its next pass).</summary>
    internal static int PointCount => _registry is { } r && r.Runtime == Runtime.Current ? r.Count : 0;

    internal static void Join(RingSpawnPoint point)
    {
        if (Holding(point) is not null) return;
        var r = For(point.GameObject.Runtime);
        if (r.Driver is null || r.Driver.IsDestroyed || r.Driver.GameObject.PendingDestroy)
        {
            r.Driver = null;
            new GameObject("SpawnRing").AddComponent<SpawnRing>();
        }
        if (r.Left > 0) DropLeavers(r); // a scene loaded again: its old points make room for the new
        if (r.Count == r.Points.Length) r.Grow();
        var i = r.Count++;
        r.Points[i] = point;
        point.RingIndex = i;
        point.Transform.Watch();
        r.Positions[i] = point.Transform.Position;
        r.On[i] = point.IsActiveAndEnabled;
        r.MaybeSpent[i] = true;
        r.Schedule.Joined(i);
    }

    internal static void SetOn(RingSpawnPoint point, bool on)
    {
        if (Holding(point) is not { } r) return;
        r.On[point.RingIndex] = on;
        r.Schedule.Wake(point.RingIndex);
    }

    /// <summary>A point's arming was written: it is looked at in the next pass.</summary>
    internal static void Touched(RingSpawnPoint point)
    {
        if (Holding(point) is { } r) r.Schedule.Wake(point.RingIndex);
    }

    internal static void Leave(RingSpawnPoint point)
    {
        if (Holding(point) is not { } r) return;
        r.On[point.RingIndex] = false;
        r.Left++;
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
        if (r.Left > 0) DropLeavers(r);
        var plane = GamePlay.GlobalAeroPlane;
        if (!plane) return;
        var at = plane!.Transform.Position;
        var watched = Transform.WatchedVersion;
        if (watched != r.SeenWatched)
        {
            // some point or a parent of one moved: read every position again
            r.SeenWatched = watched;
            for (var i = 0; i < r.Count; i++) r.Positions[i] = r.Points[i].Transform.Position;
            r.Schedule.WakeAll();
        }
        if (r.Seen)
        {
            var moved = Vector3.Distance(at, r.LastAt);
            if (float.IsFinite(moved)) r.Travel += moved;
            else r.Schedule.WakeAll();
        }
        r.LastAt = at;
        r.Seen = true;
        if (TrafficShortcuts.Off) r.Schedule.WakeAll();
        var travel = r.Travel;
        var due = r.Schedule.Due(travel, r.Count);
        var positions = r.Positions;
        var on = r.On;
        var maybeSpent = r.MaybeSpent;
        for (var k = 0; k < due.Length; k++)
        {
            var i = due[k];
            if (!on[i])
            {
                r.Schedule.Forget(i); // switched on, it is looked at again
                continue;
            }
            var d2 = Vector3.DistanceSquared(positions[i], at);
            if (d2 >= InnerSquared && d2 <= OuterSquared)
            {
                var p = r.Points[i];
                if (!p.spawnedDone)
                {
                    try
                    {
                        p.EnterRing();
                    }
                    catch (Exception ex)
                    {
                        // as when each point checked itself: the failure is the point's, and the others go on
                        GameObject.Runtime.ReportBehaviourException(p, "Update", ex);
                    }
                    r.MaybeSpent[i] = p.spawnedDone; // the arrays may have grown if the spawn started a point
                    positions = r.Positions;
                    on = r.On;
                    maybeSpent = r.MaybeSpent;
                }
                // spent, nothing happens before the rearm distance; armed (its place taken), it tries every frame
                if (p.spawnedDone) r.Schedule.Sleep(i, travel + MathF.Abs(Waypoint.RearmDistance - MathF.Sqrt(d2)) - Slack);
                else r.Schedule.Wake(i);
            }
            else
            {
                if (d2 >= RearmSquared && maybeSpent[i])
                {
                    r.Points[i].spawnedDone = false;
                    maybeSpent[i] = false;
                }
                r.Schedule.Sleep(i, travel + ToBound(MathF.Sqrt(d2), maybeSpent[i]) - Slack);
            }
        }
    }

    // Far more than the rounding of a distance here, far less than the aircraft's travel in a frame.
    private const float Slack = 1f;

    /// <summary>
    /// How far a point outside the ring is from the nearest bound at which something may happen to it: the ring's near
    /// edge, and the rearm distance while it may be spent (below 0 when rounding leaves it at a bound).
    /// </summary>
    private static float ToBound(float d, bool mayBeSpent)
    {
        var toRing = d < Waypoint.RingInner ? Waypoint.RingInner - d : d - Waypoint.RingOuter;
        return mayBeSpent ? MathF.Min(toRing, MathF.Abs(Waypoint.RearmDistance - d)) : toRing;
    }

    private static void DropLeavers(Registry r)
    {
        var kept = 0;
        for (var i = 0; i < r.Count; i++)
        {
            var p = r.Points[i];
            if (p.IsDestroyed) continue;
            r.Points[kept] = p;
            r.Positions[kept] = r.Positions[i];
            r.On[kept] = r.On[i];
            r.MaybeSpent[kept] = r.MaybeSpent[i];
            p.RingIndex = kept;
            kept++;
        }
        Array.Clear(r.Points, kept, r.Count - kept);
        r.Count = kept;
        r.Left = 0;
        r.Schedule.WakeAll(); // renumbered
    }
}
