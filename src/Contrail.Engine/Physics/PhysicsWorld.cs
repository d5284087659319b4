namespace Contrail.Engine;

/// <summary>
/// Trigger physics of one runtime. Each step: bodies integrate, then every overlapping pair
/// (one side a trigger, one side with a body, layers allowed to meet) gets enter on its first step,
/// stay on every step while it lasts, and exit when it ends or when either side is destroyed,
/// deactivated or disabled. Calls go to the behaviours of each collider's own object and, when its
/// body sits on an ancestor, to that body's object as well.
///
/// Broad phase: colliders without a body (the city: many, mostly still) live in a uniform grid over
/// x/z and are re-inserted only when their transform changes; colliders with a body are swept
/// against each other along x and query the grid. Very large volumes go on a short list tested
/// against every moving collider.
/// </summary>
public sealed class PhysicsWorld
{
    private const float CellSize = 128f;
    private const int OversizeCells = 24;

    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = new(1024);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _moving = new(64);
    private readonly List<Collider> _still = new(1024);
    private readonly List<Collider> _oversize = new(16);
    private readonly Dictionary<long, List<Collider>> _grid = new(4096);
    private readonly Stack<List<Collider>> _cellPool = new();
    private readonly Dictionary<long, Contact> _contacts = new(256);
    private readonly List<long> _ended = new(32);
    private readonly List<TriggerEvent> _events = new(64);
    private readonly List<Behaviour> _receivers = new(8);
    private Collider[] _order = new Collider[64];
    private Bounds[] _orderBounds = new Bounds[64];
    private float[] _sortKeys = new float[64];
    private int _orderCount;
    private readonly uint[] _layerMask = new uint[32];
    private int _query;
    private int _step;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        for (var i = 0; i < 32; i++) _layerMask[i] = uint.MaxValue;
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Off: test every moving collider against every other collider (kept for comparison benchmarks).</summary>
    public bool UseBroadPhase { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    public int ContactCount => _contacts.Count;

    /// <summary>Candidate pairs the last step looked at (benchmarks compare broad phases with it).</summary>
    public int LastPairTests { get; private set; }

    /// <summary>Copies the pair keys of the contacts of the last step (tests compare the broad phase with every pair).</summary>
    internal void CopyContactKeys(List<long> into)
    {
        into.Clear();
        foreach (var key in _contacts.Keys) into.Add(key);
    }

    private struct Contact
    {
        public Collider A;
        public Collider B;
        public int Step;
    }

    private enum EventKind
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct TriggerEvent(Collider A, Collider B, EventKind Kind);

    // ---- layers ----------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore)
        {
            _layerMask[a] &= ~(1u << b);
            _layerMask[b] &= ~(1u << a);
        }
        else
        {
            _layerMask[a] |= 1u << b;
            _layerMask[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerMask[a] & (1u << b)) == 0;

    // ---- membership --------------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        c.StampAtInsert = long.MinValue;
    }

    internal void Remove(Collider c)
    {
        var i = c.WorldIndex;
        if (i >= 0 && i < _colliders.Count && _colliders[i] == c)
        {
            var last = _colliders[^1];
            _colliders[i] = last;
            last.WorldIndex = i;
            _colliders.RemoveAt(_colliders.Count - 1);
        }
        c.WorldIndex = -1;
        RemoveFromGrid(c);
    }

    internal void AddBody(Rigidbody rb)
    {
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var i = rb.WorldIndex;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == rb)
        {
            var last = _bodies[^1];
            _bodies[i] = last;
            last.WorldIndex = i;
            _bodies.RemoveAt(_bodies.Count - 1);
        }
        rb.WorldIndex = -1;
    }

    private static bool Live(Collider c)
    {
        if (c.IsDestroyed || c.PendingDestroy || !c.Enabled) return false;
        // active and not queued for destruction, up the whole chain, in one walk
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.PendingDestroy) return false;
        }
        return true;
    }

    // ---- the step --------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        _step++;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsDestroyed && rb.GameObject.ActiveInHierarchy) rb.Integrate(dt, Gravity);
        }

        _moving.Clear();
        _still.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Live(c))
            {
                RemoveFromGrid(c);
                continue;
            }
            c.BodyCache = c.AttachedRigidbody;
            if (c.BodyCache is not null && !c.BodyCache.IsDestroyed)
            {
                RemoveFromGrid(c);
                c.ComputeShape(out c.Shape);
                c.MovingStep = _step;
                _moving.Add(c);
            }
            else
            {
                c.BodyCache = null;
                var stamp = Math.Max(c.Transform.WorldStamp, c.ShapeStamp);
                // also when the broad phase was off at the last placement and is on now
                if (stamp != c.StampAtInsert || (UseBroadPhase && !c.InGrid))
                {
                    RemoveFromGrid(c);
                    c.ComputeShape(out c.Shape);
                    if (UseBroadPhase) InsertInGrid(c);
                    c.StampAtInsert = stamp;
                }
                _still.Add(c);
            }
        }

        LastPairTests = 0;
        if (UseBroadPhase) FindPairsBroad();
        else FindPairsBrute();
        CollectEnds();
        Dispatch();
    }

    private void FindPairsBrute()
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            for (var j = i + 1; j < _moving.Count; j++) Consider(a, _moving[j]);
            for (var j = 0; j < _still.Count; j++) Consider(a, _still[j]);
        }
    }

    private void FindPairsBroad()
    {
        // moving against moving: sweep along x over the movers kept in order of their min x
        var n = UpdateOrder();
        var order = _order;
        var boxes = _orderBounds;
        for (var i = 0; i < n; i++)
        {
            ref readonly var ba = ref boxes[i];
            for (var j = i + 1; j < n; j++)
            {
                ref readonly var bb = ref boxes[j];
                if (bb.Min.X > ba.Max.X) break;
                // dense movers share slices of x: reject on the other axes before the pair test
                if (bb.Min.Z > ba.Max.Z || bb.Max.Z < ba.Min.Z || bb.Min.Y > ba.Max.Y || bb.Max.Y < ba.Min.Y) continue;
                Consider(order[i], order[j]);
            }
        }
        // moving against still: grid cells under each moving collider, then the oversize list
        for (var i = 0; i < n; i++)
        {
            var a = order[i];
            _query++;
            CellRange(a.Shape, out var x0, out var z0, out var x1, out var z1);
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (!_grid.TryGetValue(Key(x, z), out var cell)) continue;
                    for (var k = 0; k < cell.Count; k++)
                    {
                        var s = cell[k];
                        if (s.SeenQuery == _query) continue;
                        s.SeenQuery = _query;
                        Consider(a, s);
                    }
                }
            }
            for (var k = 0; k < _oversize.Count; k++) Consider(a, _oversize[k]);
        }
    }

    /// <summary>
    /// Brings the movers' x order up to date: movers that left are dropped, new ones appended, and the
    /// order is repaired by insertion, which costs little because movers pass few others in one step.
    /// After many arrivals (the first step, a scene load) a full sort is cheaper.
    /// </summary>
    private int UpdateOrder()
    {
        var kept = 0;
        for (var i = 0; i < _orderCount; i++)
        {
            var c = _order[i];
            if (c.MovingStep == _step) _order[kept++] = c;
            else c.InOrder = false;
        }
        var n = kept;
        var arrivals = 0;
        for (var i = 0; i < _moving.Count; i++)
        {
            var c = _moving[i];
            if (c.InOrder) continue;
            if (n == _order.Length)
            {
                Array.Resize(ref _order, _order.Length * 2);
                Array.Resize(ref _orderBounds, _order.Length);
                Array.Resize(ref _sortKeys, _order.Length);
            }
            _order[n++] = c;
            c.InOrder = true;
            arrivals++;
        }
        if (n < _orderCount) Array.Clear(_order, n, _orderCount - n);
        _orderCount = n;
        if (arrivals > 16 && arrivals * 4 > n)
        {
            for (var i = 0; i < n; i++) _sortKeys[i] = _order[i].Shape.Min.X;
            Array.Sort(_sortKeys, _order, 0, n);
            for (var i = 0; i < n; i++) _orderBounds[i] = new Bounds(_order[i].Shape.Min, _order[i].Shape.Max);
            return n;
        }
        for (var i = 0; i < n; i++)
        {
            var c = _order[i];
            var b = new Bounds(c.Shape.Min, c.Shape.Max);
            var j = i - 1;
            while (j >= 0 && _orderBounds[j].Min.X > b.Min.X)
            {
                _order[j + 1] = _order[j];
                _orderBounds[j + 1] = _orderBounds[j];
                j--;
            }
            _order[j + 1] = c;
            _orderBounds[j + 1] = b;
        }
        return n;
    }

    private readonly record struct Bounds(Vector3 Min, Vector3 Max);

    private void Consider(Collider a, Collider b)
    {
        LastPairTests++;
        // the bounds first: they sit in the colliders already at hand, the flags below are one object further
        if (!Overlap.Bounds(a.Shape, b.Shape)) return;
        if (!a.IsTrigger && !b.IsTrigger) return;
        if (a.GameObject == b.GameObject) return;
        if (a.BodyCache is not null && a.BodyCache == b.BodyCache) return; // two parts of one body
        if ((_layerMask[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0) return;
        if (!Overlap.Test(a.Shape, b.Shape)) return;
        var key = PairKey(a, b);
        if (_contacts.TryGetValue(key, out var contact))
        {
            if (contact.Step == _step) return; // already seen this step
            contact.Step = _step;
            _contacts[key] = contact;
            _events.Add(new TriggerEvent(contact.A, contact.B, EventKind.Stay));
        }
        else
        {
            _contacts[key] = new Contact { A = a, B = b, Step = _step };
            _events.Add(new TriggerEvent(a, b, EventKind.Enter));
        }
    }

    private void CollectEnds()
    {
        _ended.Clear();
        foreach (var pair in _contacts)
        {
            if (pair.Value.Step != _step) _ended.Add(pair.Key);
        }
        for (var i = 0; i < _ended.Count; i++)
        {
            var c = _contacts[_ended[i]];
            _contacts.Remove(_ended[i]);
            _events.Add(new TriggerEvent(c.A, c.B, EventKind.Exit));
        }
    }

    private void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            Deliver(e.A, e.B, e.Kind);
            Deliver(e.B, e.A, e.Kind);
        }
        _events.Clear();
    }

    /// <summary>Calls the receivers of <paramref name="self"/> about <paramref name="other"/>.</summary>
    private void Deliver(Collider self, Collider other, EventKind kind)
    {
        if (self.IsDestroyed) return;
        var go = self.GameObject;
        if (go.IsDestroyed) return;
        _receivers.Clear();
        AddReceivers(go);
        var body = self.BodyCache;
        if (body is not null && !body.IsDestroyed && body.GameObject != go) AddReceivers(body.GameObject);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (b.IsDestroyed || !b.Awoken) continue;
            switch (kind)
            {
                case EventKind.Enter: _runtime.CallTrigger(b, other, 0); break;
                case EventKind.Stay: _runtime.CallTrigger(b, other, 1); break;
                default: _runtime.CallTrigger(b, other, 2); break;
            }
        }
        _receivers.Clear();
    }

    private void AddReceivers(GameObject go)
    {
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b.Calls & BehaviourCalls.Triggers) != 0) _receivers.Add(b);
        }
    }

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>The nearest collider hit by a ray, using the shapes of the last step. Allocates nothing.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0f) return false;
        var dir = Vector3.Normalize(direction);
        var end = origin + dir * maxDistance;
        var best = maxDistance;
        Collider? bestCollider = null;
        _query++;
        var x0 = (int)MathF.Floor(MathF.Min(origin.X, end.X) / CellSize);
        var x1 = (int)MathF.Floor(MathF.Max(origin.X, end.X) / CellSize);
        var z0 = (int)MathF.Floor(MathF.Min(origin.Z, end.Z) / CellSize);
        var z1 = (int)MathF.Floor(MathF.Max(origin.Z, end.Z) / CellSize);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!_grid.TryGetValue(Key(x, z), out var cell)) continue;
                for (var k = 0; k < cell.Count; k++) TryRay(cell[k], origin, dir, includeTriggers, ref best, ref bestCollider);
            }
        }
        for (var k = 0; k < _oversize.Count; k++) TryRay(_oversize[k], origin, dir, includeTriggers, ref best, ref bestCollider);
        for (var k = 0; k < _moving.Count; k++) TryRay(_moving[k], origin, dir, includeTriggers, ref best, ref bestCollider);
        // with the broad phase off the grid is not kept up to date: still colliders are only on their list
        if (!UseBroadPhase)
        {
            for (var k = 0; k < _still.Count; k++) TryRay(_still[k], origin, dir, includeTriggers, ref best, ref bestCollider);
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, origin + dir * best, best);
        return true;
    }

    private void TryRay(Collider c, Vector3 origin, Vector3 dir, bool includeTriggers, ref float best, ref Collider? bestCollider)
    {
        if (c.SeenQuery == _query) return;
        c.SeenQuery = _query;
        if (c.IsDestroyed || (c.IsTrigger && !includeTriggers) || !c.Enabled) return;
        if (RayShape(c.Shape, origin, dir, best, out var t) && t < best)
        {
            best = t;
            bestCollider = c;
        }
    }

    private static bool RayShape(in WorldShape s, Vector3 origin, Vector3 dir, float maxT, out float t)
    {
        t = 0f;
        if (s.Kind == ShapeKind.Sphere)
        {
            var m = origin - s.Center;
            var b = Vector3.Dot(m, dir);
            var c = m.LengthSquared() - s.Radius * s.Radius;
            if (c > 0f && b > 0f) return false;
            var disc = b * b - c;
            if (disc < 0f) return false;
            t = MathF.Max(0f, -b - MathF.Sqrt(disc));
            return t <= maxT;
        }
        // slabs in the box's own frame
        var d = origin - s.Center;
        float tMin = 0f, tMax = maxT;
        if (!Slab(Vector3.Dot(d, s.AxisX), Vector3.Dot(dir, s.AxisX), s.HalfExtents.X, ref tMin, ref tMax)) return false;
        if (!Slab(Vector3.Dot(d, s.AxisY), Vector3.Dot(dir, s.AxisY), s.HalfExtents.Y, ref tMin, ref tMax)) return false;
        if (!Slab(Vector3.Dot(d, s.AxisZ), Vector3.Dot(dir, s.AxisZ), s.HalfExtents.Z, ref tMin, ref tMax)) return false;
        t = tMin;
        return true;
    }

    private static bool Slab(float start, float delta, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(delta) < 1e-9f) return start >= -half && start <= half;
        var t1 = (-half - start) / delta;
        var t2 = (half - start) / delta;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    // ---- grid ------------------------------------------------------------------------------------

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private static long PairKey(Collider a, Collider b)
    {
        var x = a.InstanceId;
        var y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private static void CellRange(in WorldShape s, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(s.Min.X / CellSize);
        z0 = (int)MathF.Floor(s.Min.Z / CellSize);
        x1 = (int)MathF.Floor(s.Max.X / CellSize);
        z1 = (int)MathF.Floor(s.Max.Z / CellSize);
    }

    private void InsertInGrid(Collider c)
    {
        CellRange(c.Shape, out var x0, out var z0, out var x1, out var z1);
        if (x1 - x0 >= OversizeCells || z1 - z0 >= OversizeCells)
        {
            _oversize.Add(c);
            c.InOversize = true;
            c.InGrid = true;
            return;
        }
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_grid.TryGetValue(key, out var cell))
                {
                    cell = _cellPool.Count > 0 ? _cellPool.Pop() : new List<Collider>(8);
                    _grid[key] = cell;
                }
                cell.Add(c);
            }
        }
        c.GridMin = (x0, z0);
        c.GridMax = (x1, z1);
        c.InGrid = true;
    }

    private void RemoveFromGrid(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        c.StampAtInsert = long.MinValue;
        if (c.InOversize)
        {
            _oversize.Remove(c);
            c.InOversize = false;
            return;
        }
        for (var x = c.GridMin.X; x <= c.GridMax.X; x++)
        {
            for (var z = c.GridMin.Z; z <= c.GridMax.Z; z++)
            {
                var key = Key(x, z);
                if (!_grid.TryGetValue(key, out var cell)) continue;
                cell.Remove(c);
                if (cell.Count == 0)
                {
                    _grid.Remove(key);
                    _cellPool.Push(cell);
                }
            }
        }
    }

}
