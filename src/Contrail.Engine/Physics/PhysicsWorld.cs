using System.Runtime.InteropServices;

namespace Contrail.Engine;

/// <summary>
/// Trigger physics of one runtime. Each step: bodies integrate, then every overlapping pair
/// (one side a trigger, one side with a body, layers allowed to meet) gets enter on its first step,
/// stay on every step while it lasts, and exit when it ends or when either side is destroyed,
/// deactivated or disabled. Calls go to the behaviours of each collider's own object and, when its
/// body sits on an ancestor, to that body's object as well.
///
/// Broad phase: colliders without a body (the city: many, mostly still) live in a grid over x/z
/// (<see cref="StillGrid"/>) and are placed again only when their transform or volume changes; colliders
/// with a body meet each other through <see cref="MoverPairs"/>, and query the still grid for the rest.
/// Neither grows with the square of the colliders, and a step allocates nothing once the lists have grown
/// to the scene. Answers are kept: a pair of movers that did not change keeps its last answer, and a mover
/// that did not change over cells of the still grid that did not change keeps the still colliders it touched,
/// so a step tests only what moved. Nor does a step pass over every collider to see what moved: transforms, volumes
/// and objects tell the colliders at and below them of each change (<see cref="Transform.DepHead"/>), and a step looks
/// only at those that were told. The pairs still come in the order a full search takes them, so contacts
/// begin and calls go out in the same order as ever. The pairs met become contacts and calls in <see cref="Contacts"/>.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new(1024);
    // room for the bodies and movers of a city's traffic and threats at their busiest: they come and go in play,
    // where a list growing to a new peak would allocate
    private readonly List<Rigidbody> _bodies = new(1024);
    private List<Collider> _moving = new(1024);
    /// <summary>Still colliders of this step that are not static scenery (those stay on their own list).</summary>
    private List<Collider> _still = new(1024);
    private readonly StillGrid _grid = new();

    internal StillGrid StillGrid => _grid;
    private readonly MoverPairs _moverPairs;

    internal MoverPairs MoverPairs => _moverPairs;
    /// <summary>The movers of this step whose pairs must be found again (moved, changed, or new among the movers).</summary>
    private readonly List<Collider> _changed = new(1024);
    /// <summary>The last step after which the kept answers hold (a step with the broad phase off keeps none).</summary>
    private int _keptThrough = -1;
    /// <summary>The last step that looked at every collider (the movers' and their hits' steps refer to it).</summary>
    private int _fullStep = -1;
    /// <summary>The last stamp handed out and the world's membership when that step began looking: while both stand, nothing changed.</summary>
    private long _lookedAtStamp = -1;
    private int _lookedAtMembership = -1;
    /// <summary>Grows when a collider or a body joins or leaves the world.</summary>
    private int _membership;
    /// <summary>A mover of the last full step met every still collider rather than the cells (its pairs are not kept).</summary>
    private bool _cityWideMover;
    private int _layerVersion;
    private int _pairsLayerVersion;
    /// <summary>Each mover's still colliders touched, in the order it meets them: this step's and the last step's.</summary>
    private StillHit[] _hits = new StillHit[512];
    private StillHit[] _lastHits = new StillHit[512];
    private int _hitCount;
    private readonly uint[] _layerMask = new uint[32];
    private readonly Contacts _contacts;
    private int _query;
    private int _step;

    internal PhysicsWorld(Runtime runtime)
    {
        for (var i = 0; i < 32; i++) _layerMask[i] = uint.MaxValue;
        _moverPairs = new MoverPairs(_layerMask);
        _contacts = new Contacts(runtime, this);
    }

    /// <summary>
    /// A mover's side of the still grid: its box, the layers it meets, its trigger flag and the cells under it as of the
    /// last step it changed in (written as it is looked at, while it is at hand), that step, and the still colliders it
    /// touched in its last step (where in that step's list, and the grid's version they were found at). Kept in one flat
    /// array, reached from the movers' order through <see cref="_movingSides"/>, so the search reads a mover itself only
    /// for a pair whose boxes overlap.
    /// </summary>
    private struct StillSide
    {
        public Aabb Box;
        public uint Meets;
        public bool IsTrigger;
        public int X0, Z0, X1, Z1;
        public int DirtyStep;
        public int HitStep;
        public int HitStart;
        public int HitCount;
        public long HitVersion;
    }

    private StillSide[] _sides = new StillSide[1024];
    private int _sidesUsed;
    private readonly Stack<int> _freeSides = new(1024);
    /// <summary>Each mover's <see cref="Collider.StillSide"/>, in the order of <see cref="_moving"/>.</summary>
    private int[] _movingSides = new int[1024];
    /// <summary>Sides handed out in this step's look (each to a mover that joins the movers, which places it in <see cref="_movingSides"/>).</summary>
    private int _sidesTaken;

    private int TakeSide()
    {
        if (!_freeSides.TryPop(out var at))
        {
            if (_sidesUsed == _sides.Length) Array.Resize(ref _sides, _sides.Length * 2);
            at = _sidesUsed++;
        }
        _sides[at] = new StillSide { DirtyStep = int.MinValue, HitStep = int.MinValue };
        _sidesTaken++;
        return at;
    }

    /// <summary>The movers' sides in their order again, from <paramref name="from"/> (their places in the list changed there).</summary>
    private void PlaceSides(int from)
    {
        if (_movingSides.Length < _moving.Count) Array.Resize(ref _movingSides, Math.Max(_movingSides.Length * 2, _moving.Count));
        for (var i = from; i < _moving.Count; i++) _movingSides[i] = _moving[i].StillSide;
    }

    private struct StillHit
    {
        public Collider Mover;
        public Collider Still;
        public long Key;
        public int Slot;
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Off: test every moving collider against every other collider (kept for comparison benchmarks).</summary>
    public bool UseBroadPhase { get; set; } = true;

    /// <summary>Off: every step finds every pair and every collider's body again instead of keeping the answers of what did not change (tests compare the two).</summary>
    internal bool KeepAnswers = true;

    public int ColliderCount => _colliders.Count;

    /// <summary>Steps run so far (a kept clone waits for one after its destruction, so its contacts have ended).</summary>
    internal int StepCount => _step;

    public int ContactCount => _contacts.Count;

    /// <summary>Steps in which nothing had changed since the last, so its pairs were met again as they were (tests count them).</summary>
    internal int QuietSteps;

    /// <summary>Steps that had to sort every collider again because something structural changed.</summary>
    public int FullPasses { get; private set; }

    /// <summary>Colliders with a body in the last step (benchmarks report them).</summary>
    public int MovingCount => _moving.Count;

    /// <summary>Colliders without a body that are not static scenery, so each step checks whether they moved.</summary>
    public int LooseCount => _others.Count - _moving.Count;

    /// <summary>Candidate pairs the last step looked at (benchmarks compare broad phases with it).</summary>
    public int LastPairTests { get; private set; }

    /// <summary>Copies the pair keys of the contacts of the last step (tests compare the broad phase with every pair).</summary>
    internal void CopyContactKeys(List<long> into) => _contacts.CopyKeys(into);

    // ---- layers ----------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _layerVersion++;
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

    /// <summary>
    /// Grows with anything that can change which colliders of static scenery take part or which body they
    /// move with: activation, parenting, components added or removed, destruction, a collider's enabled
    /// flag or shape, on static objects or above them. While it stands still, colliders on static scenery
    /// are left alone between steps (static scenery does not move, for physics as for the renderer). The
    /// same changes elsewhere (clones made and destroyed all the time) leave it alone: the other colliders
    /// are looked at every step anyway.
    /// </summary>
    internal int StructureVersion;

    private int _seenStructure = -1;
    private readonly List<Collider> _staticStill = new(1024);
    private readonly List<Collider> _others = new(1024);

    internal void Add(Collider c)
    {
        c.World = this;
        if (c.GameObject.IsStatic) StructureVersion++;
        else
        {
            // it tells its changes once the next step has looked at it (made static before that, it never does)
            if (!c.InOthers) JoinOthers(c);
            c.Report(hierarchy: true);
        }
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        _membership++;
        c.StampAtInsert = long.MinValue;
    }

    internal void Remove(Collider c)
    {
        // a collider that is not static scenery drops out of the others at the next step
        if (c.GameObject.IsStatic) StructureVersion++;
        Unregister(c);
        c.Report(hierarchy: true);
        _membership++;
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
        if (_bodyStirred.Length < _bodies.Count) Array.Resize(ref _bodyStirred, _bodyStirred.Length * 2);
        // integrated at its next step at least (a move or force may wait from before it joined)
        _bodyStirred[rb.WorldIndex] = true;
        rb.World = this;
        _membership++;
    }

    /// <summary>
    /// Beside each body, whether the next step must integrate it: a kinematic body is integrated only after something gave
    /// it a move or force, so the step passes over the city's parked and driving traffic without reading it.
    /// </summary>
    private bool[] _bodyStirred = new bool[1024];

    internal void Stir(Rigidbody rb)
    {
        var i = rb.WorldIndex;
        if ((uint)i < (uint)_bodies.Count && _bodies[i] == rb) _bodyStirred[i] = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        // the colliders that moved with it are looked at again (a body destroyed at once was never queued for it)
        var t = rb.GameObjectOrNull?.Transform;
        if (t is not null && t.DepHead != 0) t.ReportDeps(hierarchy: true);
        _membership++;
        var i = rb.WorldIndex;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == rb)
        {
            var last = _bodies[^1];
            _bodies[i] = last;
            _bodyStirred[i] = _bodyStirred[_bodies.Count - 1];
            last.WorldIndex = i;
            _bodies.RemoveAt(_bodies.Count - 1);
        }
        rb.WorldIndex = -1;
        rb.World = null;
    }

    private void JoinOthers(Collider c)
    {
        c.InOthers = true;
        c.OthersSeq = _othersSeq++;
        _others.Add(c);
    }

    private long _othersSeq;

    // ---- what changed ------------------------------------------------------------------------------

    /// <summary>The colliders that told of a change since the last step looked (each once, see <see cref="Collider.Report"/>).</summary>
    private readonly RefList<Collider> _reported = new(1024);

    /// <summary>
    /// Puts a changed collider on the list, unless the next step looks at every collider anyway (a scene being built
    /// reports each of its thousands of colliders before they turn out static scenery).
    /// </summary>
    internal bool TakesReport(Collider c)
    {
        if (_seenStructure != StructureVersion || _sortAgain || !UseBroadPhase || !KeepAnswers || _pairsLayerVersion != _layerVersion)
        {
            // and should it not after all (answers kept again meanwhile), it still does
            _reportsMissed = true;
            return false;
        }
        _reported.Add(c);
        return true;
    }

    private bool _reportsMissed;

    /// <summary>
    /// Puts the collider on the change lists of every transform up its chain, so a move, turn or scale of any of them,
    /// a change of parent, activation, components or destruction up there tells it (see <see cref="Transform.DepHead"/>).
    /// </summary>
    private void Register(Collider c)
    {
        if (c.RegDepth != 0) return;
        var depth = 0;
        for (var t = c.Transform; t is not null; t = t.Parent) c.RegAt(depth++) = Links.Add(t, c);
        c.RegDepth = depth;
    }

    private void Unregister(Collider c)
    {
        var t = c.Transform;
        for (var d = 0; d < c.RegDepth; d++, t = t.Parent!)
        {
            ref var at = ref c.RegAt(d);
            Links.Remove(t, at);
            at = 0;
        }
        c.RegDepth = 0;
    }

    internal readonly ReportLinks Links = new();

    private readonly List<Collider> _moved = new(256);

    /// <summary>A transform changes parent: the colliders at or below it leave the lists of its old chain (see <see cref="AttachDeps"/>).</summary>
    internal void DetachDeps(Transform t)
    {
        _moved.Clear();
        for (var n = t.DepHead; n != 0; n = Links.Next(n)) _moved.Add(Links.At(n));
        for (var i = 0; i < _moved.Count; i++) Unregister(_moved[i]);
    }

    /// <summary>...and join those of the new chain, and are looked at again.</summary>
    internal void AttachDeps()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            Register(_moved[i]);
            _moved[i].Report(hierarchy: true);
        }
        _moved.Clear();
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

    /// <summary>
    /// Sorts the colliders and places the static scenery in the still grid now, as the next step would have to: a host
    /// calls it once a scene is built, before its first frame (on the thread that built it, while the window opens).
    /// The next step still sorts them all as they stand then (a static collider moved meanwhile shows only in its
    /// transform's stamp), but only what changed since is placed again: the costly part is done here. Nothing else
    /// may touch the scene meanwhile.
    /// </summary>
    public void PlaceScenery()
    {
        if (!UseBroadPhase || _seenStructure == StructureVersion) return;
        SortColliders();
        _sortAgain = true;
    }

    private bool _sortAgain;

    /// <summary>Still colliders placed in the grid (their shape computed and inserted) since the world began.</summary>
    internal int StillPlacements { get; private set; }

    /// <summary>Something changed: every collider sorted again into static scenery and the rest.</summary>
    private void SortColliders()
    {
        _seenStructure = StructureVersion;
        FullPasses++;
        _staticStill.Clear();
        for (var i = 0; i < _others.Count; i++)
        {
            _others[i].InOthers = false;
            Unregister(_others[i]);
        }
        _others.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Live(c))
            {
                RemoveFromGrid(c);
                // switched off for now: looked at with the others, so it takes part again once back on (static scenery
                // switched on again is sorted again anyway)
                if (!c.GameObject.IsStatic) JoinOthers(c);
                continue;
            }
            c.BodyCache = c.AttachedRigidbody;
            if (c.BodyCache is null && c.GameObject.IsStatic)
            {
                PlaceStill(c);
                _staticStill.Add(c);
            }
            else JoinOthers(c);
        }
    }

    // ---- the step --------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        _step++;
        var stirred = _bodyStirred;
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (!stirred[i] && KeepAnswers) continue;
            var rb = _bodies[i];
            if (!rb.IsDestroyed && rb.GameObject.ActiveInHierarchy) stirred[i] = rb.Integrate(dt, Gravity);
        }

        // kept answers hold when the last step kept them and the layer matrix stands
        var keep = UseBroadPhase && KeepAnswers && _keptThrough == _step - 1 && _pairsLayerVersion == _layerVersion;
        if (keep && !_cityWideMover && Transform.LastStamp == _lookedAtStamp && _membership == _lookedAtMembership && _seenStructure == StructureVersion && !_sortAgain)
        {
            // nothing moved, changed, joined, left, switched or was queued for destruction since the last step looked
            // (a second step in one frame, with only trigger calls between): its pairs meet again, in the same order
            MeetAgain();
            return;
        }
        _lookedAtStamp = Transform.LastStamp;
        _lookedAtMembership = _membership;
        _changed.Clear();
        _left.Clear();
        var everyone = !keep || _seenStructure != StructureVersion || !UseBroadPhase || _sortAgain || _reportsMissed;
        if (_seenStructure != StructureVersion || !UseBroadPhase || _sortAgain)
        {
            _sortAgain = false;
            SortColliders();
        }
        _sidesTaken = 0;
        if (everyone) LookAtEveryone(keep);
        else LookAtReported();
        // the movers that left give back their sides; a side taken by one that did not join (none should) places them all again
        for (var i = 0; i < _left.Count; i++)
        {
            var c = _left[i];
            if (c.StillSide < 0 || c.Role == Collider.MoverRole) continue;
            _freeSides.Push(c.StillSide);
            c.StillSide = -1;
        }
        if (_sidesTaken > _joinedCount) PlaceSides(0);

        LastPairTests = 0;
        _contacts.BeginStep(_step);
        if (UseBroadPhase)
        {
            if (!keep) _moverPairs.Reset();
            FindPairsBroad(keep);
            _fullStep = _step;
            _keptThrough = _step;
            _pairsLayerVersion = _layerVersion;
        }
        else FindPairsBrute();
        _contacts.EndStep();
    }

    /// <summary>Movers of the last step that are not among this step's.</summary>
    private readonly List<Collider> _left = new(1024);
    private List<Collider> _lastMoving = new(1024);
    private List<Collider> _lastStill = new(1024);

    /// <summary>
    /// Every collider that is not static scenery looked at again, in their order: the movers and the loose still colliders
    /// of the step made anew, the still ones placed again where they moved. Kept answers are kept where they hold
    /// (<paramref name="keep"/>), as for the colliders that reported a change.
    /// </summary>
    private void LookAtEveryone(bool keep)
    {
        _reportsMissed = false;
        _joinedCount = int.MaxValue;
        for (var i = 0; i < _reported.Count; i++)
        {
            _reported[i].Reported = false;
            _reported[i].ReportedHierarchy = false;
        }
        _reported.Clear();
        (_lastMoving, _moving) = (_moving, _lastMoving);
        (_lastStill, _still) = (_still, _lastStill);
        _moving.Clear();
        _still.Clear();
        // the static ones are not copied in: walked from their own list where every still collider is needed
        var kept = 0;
        for (var i = 0; i < _others.Count; i++)
        {
            var c = _others[i];
            var was = c.Role;
            c.Role = Collider.NoRole;
            c.RoleStep = _step;
            if (c.WorldIndex < 0)
            {
                // left the world since the last step
                c.InOthers = false;
                RemoveFromGrid(c);
                continue;
            }
            // moved down only behind one that left: a store into a list of an abstract class checks the element's type
            if (kept != i) _others[kept] = c;
            kept++;
            Register(c);
            if (!Live(c))
            {
                RemoveFromGrid(c);
                continue;
            }
            // bodies are added to and removed from these without a new sort
            c.BodyCache = KeepAnswers ? c.KeptBody() : c.AttachedRigidbody;
            if (c.BodyCache is not null && !c.BodyCache.IsDestroyed)
            {
                RemoveFromGrid(c);
                LookAtMover(c, !keep || was != Collider.MoverRole);
                c.MoverIndex = _moving.Count;
                _moving.Add(c);
            }
            else
            {
                c.BodyCache = null;
                PlaceStill(c);
                c.Role = Collider.StillRole;
                _still.Add(c);
            }
        }
        _others.RemoveRange(kept, _others.Count - kept);
        PlaceSides(0);
        // those of the last step no longer among the others (dropped by a new sort) have no role now
        for (var i = 0; i < _lastMoving.Count; i++)
        {
            var c = _lastMoving[i];
            if (c.RoleStep != _step) c.Role = Collider.NoRole;
            if (c.Role != Collider.MoverRole) _left.Add(c);
        }
        for (var i = 0; i < _lastStill.Count; i++)
        {
            var c = _lastStill[i];
            if (c.RoleStep != _step) c.Role = Collider.NoRole;
        }
        _lastMoving.Clear();
        _lastStill.Clear();
    }

    /// <summary>A collider with a body, this step: its shape brought up to date, and on the changed list when its pairs must be found again.</summary>
    private void LookAtMover(Collider c, bool changed)
    {
        c.Role = Collider.MoverRole;
        if (c.StillSide < 0) c.StillSide = TakeSide();
        // its pairs are found again when it is new among the movers, its volume, flag, layer or body changed, or it moved
        changed = changed || c.ShapeStamp != c.PairShapeStamp || c.BodyCache != c.PairBody;
        var stamp = Math.Max(c.Transform.WorldStamp, c.ShapeStamp);
        if (stamp != c.StampAtShape)
        {
            if (changed) c.ComputeShape(out c.Shape);
            else
            {
                // a transform written with the place it had (a parked car) leaves the shape as it was
                var old = c.Shape;
                c.ComputeShape(out c.Shape);
                changed = !WorldShape.Same(old, c.Shape);
            }
            c.StampAtShape = stamp;
        }
        if (changed)
        {
            c.DirtyStep = _step;
            ref var side = ref _sides[c.StillSide];
            side.DirtyStep = _step;
            ref readonly var s = ref c.Shape;
            side.Box = new Aabb(s.Min, s.Max);
            side.Meets = _layerMask[c.GameObject.Layer];
            side.IsTrigger = c.IsTrigger;
            side.X0 = StillGrid.Cell(s.Min.X);
            side.Z0 = StillGrid.Cell(s.Min.Z);
            side.X1 = StillGrid.Cell(s.Max.X);
            side.Z1 = StillGrid.Cell(s.Max.Z);
            c.PairShapeStamp = c.ShapeStamp;
            c.PairBody = c.BodyCache;
            _changed.Add(c);
        }
    }

    private readonly List<Collider> _gridWork = new(1024);
    private readonly List<Collider> _joinedMovers = new(1024);
    private readonly List<Collider> _joinedStill = new(1024);
    private List<Collider> _merge = new(1024);

    /// <summary>
    /// Only the colliders that reported a change since the last step are looked at; the others keep their role, shape and
    /// place. What the full look does in the colliders' order (taking still colliders out of the grid and putting them
    /// back, which orders a cell's colliders) is done in that order here too, and the movers and loose still colliders
    /// keep the colliders' order, so the step goes on exactly as after a look at every collider.
    /// </summary>
    private void LookAtReported()
    {
        _gridWork.Clear();
        _joinedCount = 0;
        _joinedMovers.Clear();
        _joinedStill.Clear();
        var leftStill = false;
        _leftWorld.Clear();
        for (var i = 0; i < _reported.Count; i++)
        {
            // the colliders ahead, their objects and their transforms, each once the one before it is in
            if (i + 4 < _reported.Count) CacheAhead.Lines(_reported[i + 4], 7);
            if (i + 2 < _reported.Count) CacheAhead.Lines(_reported[i + 2].GameObjectOrNull, 2);
            if (i + 1 < _reported.Count) CacheAhead.Lines(_reported[i + 1].GameObjectOrNull?.Transform, 3);
            var c = _reported[i];
            c.Reported = false;
            var was = c.Role;
            var role = Collider.NoRole;
            if (c.InOthers)
            {
                if (c.WorldIndex < 0) _leftWorld.Add(c);
                else
                {
                    if (c.RegDepth == 0)
                    {
                        // new in the world, or back: from now on it tells its changes
                        Register(c);
                        c.ReportedHierarchy = true;
                    }
                    // moved, turned, scaled or its volume, flag or layer changed: whether it takes part and its body stand
                    if (!c.ReportedHierarchy) role = was;
                    else if (Live(c))
                    {
                        c.BodyCache = c.KeptBody();
                        role = c.BodyCache is not null && !c.BodyCache.IsDestroyed ? Collider.MoverRole : Collider.StillRole;
                    }
                }
            }
            c.ReportedHierarchy = false;
            if (role == Collider.MoverRole)
            {
                LookAtMover(c, was != Collider.MoverRole);
                if (was != Collider.MoverRole) _joinedMovers.Add(c);
            }
            else
            {
                if (role == Collider.StillRole) c.BodyCache = null;
                if (role == Collider.StillRole && was != Collider.StillRole) _joinedStill.Add(c);
                if (was == Collider.MoverRole) _left.Add(c);
            }
            if (was == Collider.StillRole && role != Collider.StillRole) leftStill = true;
            c.Role = role;
            if (c.InOthers && (role == Collider.StillRole || c.InGrid)) _gridWork.Add(c);
        }
        _reported.Clear();

        // taken out of the grid and placed again in the colliders' order, as a look at every collider does
        SortBySeq(_gridWork);
        for (var i = 0; i < _gridWork.Count; i++)
        {
            var c = _gridWork[i];
            if (c.Role == Collider.StillRole) PlaceStill(c);
            else RemoveFromGrid(c);
        }
        if (_leftWorld.Count > 0) DropLeftWorld();
        _joinedCount = _joinedMovers.Count;
        if (_joinedMovers.Count > 0 || _left.Count > 0)
        {
            var from = Rejoin(ref _moving, _joinedMovers, Collider.MoverRole, _left);
            for (var i = from; i < _moving.Count; i++) _moving[i].MoverIndex = i;
            PlaceSides(from);
        }
        if (_joinedStill.Count > 0 || leftStill)
        if (_joinedStill.Count > 0 || leftStill) Rejoin(ref _still, _joinedStill, Collider.StillRole, null);
    }

    /// <summary>The reported colliders that left the world since the last step.</summary>
    private readonly List<Collider> _leftWorld = new(64);
    private readonly List<int> _dropAt = new(64);

    /// <summary>
    /// Takes the colliders that left the world off the others. The others stand in the order of their
    /// <see cref="Collider.OthersSeq"/>, so each one is found by halving and those after it move down in blocks without
    /// being read (a collider stored into the list one by one has its type checked, which reads it).
    /// </summary>
    private void DropLeftWorld()
    {
        _dropAt.Clear();
        var others = CollectionsMarshal.AsSpan(_others);
        for (var k = 0; k < _leftWorld.Count; k++)
        {
            var c = _leftWorld[k];
            var at = FindOther(others, c.OthersSeq);
            if (at < 0 || others[at] != c)
            {
                // not where the order puts it (none should be): every one looked at
                DropLeftWorldByLooking();
                return;
            }
            c.InOthers = false;
            _dropAt.Add(at);
        }
        var kept = DropAt(others);
        _others.RemoveRange(kept, _others.Count - kept);
    }

    private void DropLeftWorldByLooking()
    {
        var kept = 0;
        for (var i = 0; i < _others.Count; i++)
        {
            var c = _others[i];
            if (c.WorldIndex < 0)
            {
                c.InOthers = false;
                continue;
            }
            if (kept != i) _others[kept] = c;
            kept++;
        }
        _others.RemoveRange(kept, _others.Count - kept);
    }

    private static int FindOther(ReadOnlySpan<Collider> others, long seq)
    {
        int lo = 0, hi = others.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var at = others[mid].OthersSeq;
            if (at == seq) return mid;
            if (at < seq) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }

    /// <summary>Moves the span's items down over the places in <see cref="_dropAt"/> (in blocks, order kept); returns how many stay.</summary>
    private int DropAt(Span<Collider> items)
    {
        var at = _dropAt;
        // a few a step, mostly in order already
        for (var k = 1; k < at.Count; k++)
        {
            var v = at[k];
            var j = k - 1;
            while (j >= 0 && at[j] > v)
            {
                at[j + 1] = at[j];
                j--;
            }
            at[j + 1] = v;
        }
        var kept = at[0];
        for (var d = 0; d < at.Count; d++)
        {
            if (d + 1 < at.Count && at[d + 1] == at[d]) continue; // the same place twice
            var from = at[d] + 1;
            var to = d + 1 < at.Count ? at[d + 1] : items.Length;
            if (to > from) items[from..to].CopyTo(items[kept..]);
            kept += to - from;
        }
        return kept;
    }

    /// <summary>
    /// The list's colliders that keep the role, with those that joined it merged in, all in the colliders' order; returns
    /// the first place whose collider changed.
    /// </summary>
    private int Rejoin(ref List<Collider> list, List<Collider> joined, byte role, List<Collider>? leftMovers)
    {
        SortBySeq(joined);
        // those that stay move down over the gaps; mostly the newcomers are new in the world, after every other
        var first = list.Count;
        var kept = 0;
        if (leftMovers is not null && DropLeftMovers(leftMovers, out kept)) first = Math.Min(first, _dropAt.Count > 0 ? _dropAt[0] : first);
        else
        {
            kept = 0;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.Role != role) continue;
                if (kept != i)
                {
                    if (first > kept) first = kept;
                    list[kept] = c;
                }
                kept++;
            }
        }
        list.RemoveRange(kept, list.Count - kept);
        if (first > kept) first = kept;
        if (joined.Count == 0 || kept == 0 || joined[0].OthersSeq > list[kept - 1].OthersSeq)
        {
            for (var k = 0; k < joined.Count; k++) list.Add(joined[k]);
            return first;
        }
        _merge.Clear();
        var j = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Role != role) continue;
            while (j < joined.Count && joined[j].OthersSeq < c.OthersSeq) _merge.Add(joined[j++]);
            _merge.Add(c);
        }
        while (j < joined.Count) _merge.Add(joined[j++]);
        (list, _merge) = (_merge, list);
        return 0;
    }

    /// <summary>
    /// The movers that left stood at their <see cref="Collider.MoverIndex"/>: those after them move down in blocks without
    /// being read. False (nothing moved) when one is not where its index says (none should be).
    /// </summary>
    private bool DropLeftMovers(List<Collider> left, out int kept)
    {
        kept = _moving.Count;
        _dropAt.Clear();
        var moving = CollectionsMarshal.AsSpan(_moving);
        for (var k = 0; k < left.Count; k++)
        {
            var at = left[k].MoverIndex;
            if ((uint)at >= (uint)moving.Length || moving[at] != left[k]) return false;
            _dropAt.Add(at);
        }
        if (_dropAt.Count > 0) kept = DropAt(moving);
        return true;
    }

    private static void SortBySeq(List<Collider> list)
    {
        // a few a step, mostly in order already
        for (var k = 1; k < list.Count; k++)
        {
            var c = list[k];
            var j = k - 1;
            while (j >= 0 && list[j].OthersSeq > c.OthersSeq)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    /// <summary>A step in which nothing changed: the last step's touching pairs, in their order, and nothing else.</summary>
    private void MeetAgain()
    {
        QuietSteps++;
        LastPairTests = 0;
        _contacts.BeginStep(_step);
        for (var i = 0; i < _moverPairs.Count; i++)
        {
            ref var t = ref _moverPairs[i];
            _contacts.Touch(t.A, t.B, t.Key, ref t.Slot);
        }
        for (var k = 0; k < _hitCount; k++)
        {
            ref var h = ref _hits[k];
            _contacts.Touch(h.Mover, h.Still, h.Key, ref h.Slot);
        }
        _keptThrough = _step;
        _contacts.EndStep();
    }

    /// <summary>Puts a collider without a body into the grid, again only if it moved or changed shape.</summary>
    private void PlaceStill(Collider c)
    {
        var stamp = Math.Max(c.Transform.WorldStamp, c.ShapeStamp);
        // also when the broad phase was off at the last placement and is on now
        if (stamp != c.StampAtInsert || (UseBroadPhase && !c.InGrid))
        {
            RemoveFromGrid(c);
            c.ComputeShape(out c.Shape);
            c.StampAtShape = stamp;
            StillPlacements++;
            if (UseBroadPhase) _grid.Insert(c);
            c.StampAtInsert = stamp;
        }
    }

    private int StillCount => _staticStill.Count + _still.Count;

    /// <summary>The movers that joined in this step's look at the reported colliders (every mover placed again after a look at everyone).</summary>
    private int _joinedCount;

    private void FindPairsBrute()
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            for (var j = i + 1; j < _moving.Count; j++) Consider(a, _moving[j]);
            for (var j = 0; j < _staticStill.Count; j++) Consider(a, _staticStill[j]);
            for (var j = 0; j < _still.Count; j++) Consider(a, _still[j]);
        }
        LastPairTests = _moving.Count * (_moving.Count - 1) / 2 + _moving.Count * StillCount;
    }

    private void FindPairsBroad(bool keep)
    {
        // moving against moving: the pairs that touch, kept for the movers that did not change, in the order of a full search
        var looked = _moverPairs.Update(_changed, _left, _step, FullPasses);
        for (var i = 0; i < _moverPairs.Count; i++)
        {
            ref var t = ref _moverPairs[i];
            _contacts.Touch(t.A, t.B, t.Key, ref t.Slot);
        }
        // moving against still: the grid cells under each mover, then the oversize list
        (_hits, _lastHits) = (_lastHits, _hits);
        var lastCount = _hitCount;
        _hitCount = 0;
        var oversize = _grid.Oversize;
        _cityWideMover = false;
        var stillCount = StillCount;
        var sides = _sides;
        var movingSides = _movingSides;
        var moverCount = _moving.Count;
        for (var i = 0; i < moverCount; i++)
        {
            ref var side = ref sides[movingSides[i]];
            // its side was written as it was looked at in the last step it changed in (its shape changes only then)
            var dirty = side.DirtyStep == _step;
            int x0 = side.X0, z0 = side.Z0, x1 = side.X1, z1 = side.Z1;
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > stillCount)
            {
                // a mover wider than the city: every still collider costs less than every cell it covers
                var a = _moving[i];
                side.HitStep = int.MinValue;
                _cityWideMover = true;
                looked += StillCount;
                for (var k = 0; k < _staticStill.Count; k++) Consider(a, _staticStill[k]);
                for (var k = 0; k < _still.Count; k++) Consider(a, _still[k]);
                continue;
            }
            var start = _hitCount;
            if (keep && !dirty && side.HitStep == _fullStep && _grid.Unchanged(x0, z0, x1, z1, side.HitVersion))
            {
                // nothing it meets has changed: the same still colliders in the same order (most meet none, or one or two)
                var count = side.HitCount;
                if (count > 0)
                {
                    EnsureHits(count);
                    var from = side.HitStart;
                    for (var k = 0; k < count; k++) _hits[start + k] = _lastHits[from + k];
                    _hitCount += count;
                }
            }
            else
            {
                // its box, layers and flag as of the last step it changed in, as they stand (it changes with any of them)
                var a = _moving[i];
                var box = side.Box;
                var meets = side.Meets;
                var aTrigger = side.IsTrigger;
                for (var x = x0; x <= x1; x++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        var cell = _grid.CellAt(x, z, meets);
                        looked += cell.Length;
                        for (var k = 0; k < cell.Length; k++)
                        {
                            ref readonly var e = ref cell[k];
                            if ((meets & e.LayerBit) == 0 || (!aTrigger && !e.IsTrigger)) continue;
                            if (!e.Box.Overlaps(box)) continue;
                            // a pair that shares several cells is taken only in the cell of the lowest corner of their common part
                            if (StillGrid.Cell(MathF.Max(box.Min.X, e.Box.Min.X)) != x || StillGrid.Cell(MathF.Max(box.Min.Z, e.Box.Min.Z)) != z) continue;
                            if (Accepts(a, e.Collider, _layerMask)) AddHit(a, e.Collider);
                        }
                    }
                }
                looked += oversize.Length;
                for (var k = 0; k < oversize.Length; k++)
                {
                    // the ground and the zones cover every mover: their cached layer, flag and box turn most away here
                    ref readonly var e = ref oversize[k];
                    if ((meets & e.LayerBit) == 0 || (!aTrigger && !e.IsTrigger) || !e.Box.Overlaps(box)) continue;
                    if (Accepts(a, e.Collider, _layerMask)) AddHit(a, e.Collider);
                }
                side.HitVersion = _grid.Version;
            }
            side.HitStep = _step;
            side.HitStart = start;
            side.HitCount = _hitCount - start;
            // the hits are this mover's, each with it as its mover
            for (var k = start; k < _hitCount; k++)
            {
                ref var h = ref _hits[k];
                _contacts.Touch(h.Mover, h.Still, h.Key, ref h.Slot);
            }
        }
        Array.Clear(_lastHits, 0, lastCount);
        LastPairTests = looked;
    }

    private void EnsureHits(int more)
    {
        if (_hitCount + more <= _hits.Length) return;
        var size = Math.Max(_hits.Length * 2, _hitCount + more);
        Array.Resize(ref _hits, size);
        Array.Resize(ref _lastHits, size);
    }

    private void AddHit(Collider mover, Collider still)
    {
        EnsureHits(1);
        _hits[_hitCount++] = new StillHit { Mover = mover, Still = still, Key = PairKey(mover, still), Slot = -1 };
    }

    private void Consider(Collider a, Collider b)
    {
        var slot = -1;
        if (Accepts(a, b, _layerMask)) _contacts.Touch(a, b, PairKey(a, b), ref slot);
    }

    /// <summary>Whether a pair meets: boxes overlapping, a trigger on one side, two bodies or objects apart, layers that meet, the shapes overlapping.</summary>
    internal static bool Accepts(Collider a, Collider b, uint[] layerMask)
    {
        // the bounds first: they sit in the colliders already at hand, the flags below are one object further
        if (!Overlap.Bounds(a.Shape, b.Shape)) return false;
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (a.GameObject == b.GameObject) return false;
        if (a.BodyCache is not null && a.BodyCache == b.BodyCache) return false; // two parts of one body
        if ((layerMask[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0) return false;
        return Overlap.Test(a.Shape, b.Shape);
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
        var x0 = StillGrid.Cell(MathF.Min(origin.X, end.X));
        var x1 = StillGrid.Cell(MathF.Max(origin.X, end.X));
        var z0 = StillGrid.Cell(MathF.Min(origin.Z, end.Z));
        var z1 = StillGrid.Cell(MathF.Max(origin.Z, end.Z));
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var cell = _grid.CellAt(x, z);
                for (var k = 0; k < cell.Length; k++) TryRay(cell[k].Collider, origin, dir, includeTriggers, ref best, ref bestCollider);
            }
        }
        var oversize = _grid.Oversize;
        for (var k = 0; k < oversize.Length; k++) TryRay(oversize[k].Collider, origin, dir, includeTriggers, ref best, ref bestCollider);
        for (var k = 0; k < _moving.Count; k++) TryRay(_moving[k], origin, dir, includeTriggers, ref best, ref bestCollider);
        // with the broad phase off the grid is not kept up to date: still colliders are only on their list
        if (!UseBroadPhase)
        {
            for (var k = 0; k < _staticStill.Count; k++) TryRay(_staticStill[k], origin, dir, includeTriggers, ref best, ref bestCollider);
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

    // ---- keys and the grid -------------------------------------------------------------------------

    internal static long PairKey(Collider a, Collider b)
    {
        var x = a.InstanceId;
        var y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private void RemoveFromGrid(Collider c)
    {
        if (!c.InGrid) return;
        _grid.Remove(c);
        c.StampAtInsert = long.MinValue;
    }
}
