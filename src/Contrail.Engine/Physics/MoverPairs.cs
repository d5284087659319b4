using System.Runtime.CompilerServices;

namespace Contrail.Engine;

/// <summary>
/// The pairs of colliders with a body that touch (boxes overlapping, the pair allowed to meet, the exact shapes
/// overlapping), kept from step to step: a pair keeps its answer while neither side has moved or changed, so a
/// step tests only the pairs of the movers that did.
///
/// The search sweeps and prunes: the ends of the movers' boxes on x and on z stand sorted in one array per axis
/// between steps, and the pairs whose boxes overlap on both are kept as each mover's list of neighbours. A step
/// writes the new ends of the movers that changed and puts each axis in order again by insertion (the ends of
/// movers that did not move stay where they are, those that moved pass only the ends they crossed); an end of one
/// box passing an end of another is where their overlap on that axis begins or ends, so the neighbours change only
/// there. A changed mover then tests its neighbours alone: its cost follows its real neighbours, not how many
/// movers share some ground with it. Many movers joining at once, or ends passing very many others, sort the axes
/// anew and sweep them for the neighbours instead.
///
/// The touching pairs come out in the order the movers have always been paired in, and contacts begin in that
/// order: movers counted each step into a hashed table of 64 m cells (a table of about twice as many buckets as
/// cell entries, never shrinking), the pairs of each bucket from the lower mover in the step's list, each pair
/// taken in the cell of the lowest corner of its common part; then the movers too wide for cells, each against
/// every other mover. <see cref="SortKeys"/> gives each pair its place in that order. The order of the step's
/// list is that of the movers' <see cref="Collider.OthersSeq"/> (the list is kept in that order), so the sort reads
/// no collider; the numbers are read again when a full sort of the world's colliders hands them out anew.
/// </summary>
internal sealed class MoverPairs
{
    private const float CellSize = 64f;
    private const int WideCells = 8;

    internal struct Touch
    {
        public Collider A, B;
        public long Key;
        /// <summary>Where its contact was last found among the world's contacts.</summary>
        public int Slot;
        /// <summary>The numbers its movers hold while placed.</summary>
        public int IdA, IdB;
        /// <summary>Its place in the order: its kind and bucket, the first mover's place in the list, its cell, the second's place.</summary>
        public ulong Order1, Order2;
        public long OrderA, OrderB;
        /// <summary>The cell of the lowest corner of the pair's common part and its hash, found with the pair (its movers have not changed since).</summary>
        public int CellX, CellZ;
        public uint Hash;
    }

    /// <summary>A placed mover as of the last step it changed in (its box changes only in such a step).</summary>
    private struct Mover
    {
        public float MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        /// <summary>Its collider's place in the order of the step's list.</summary>
        public long Seq;
        public int DirtyStep;
        /// <summary>Its layer's bit, the layers it meets, its trigger flag and its body, so most pairs are turned away here.</summary>
        public uint LayerBit;
        public uint Meets;
        /// <summary>Its collider's volume stamp when its layer was read (a layer or flag change stamps the volume).</summary>
        public long LayerStamp;
        public Rigidbody? Body;
        public bool IsTrigger;
        /// <summary>Too wide for the order's cells.</summary>
        public bool Wide;
        /// <summary>Its ends stand on the axes (a box with a NaN in it overlaps nothing and stays off them).</summary>
        public bool Swept;
        /// <summary>The order's cells it covers (none when wide).</summary>
        public int Cells;

        /// <summary>
        /// Whether the pair may meet as far as the kept flags tell: one of them a trigger, two bodies, layers that meet.
        /// <see cref="PhysicsWorld.Accepts"/> decides; this only turns away what it would turn away.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool MayMeet(in Mover o) =>
            (IsTrigger || o.IsTrigger) && Body != o.Body && (Meets & o.LayerBit) != 0;
    }

    /// <summary>One end of a box on an axis: its value and its mover's number twice over, plus one for the upper end (-1: gone).</summary>
    private struct End
    {
        public float Value;
        public int Tag;
    }

    private readonly uint[] _layerMask;
    private Mover[] _movers = new Mover[PreparedIds];
    private Collider?[] _byId = new Collider?[PreparedIds];
    private readonly Stack<int> _freeIds = new(PreparedIds);
    private int _idCount;
    /// <summary>The ends on x and on z, each axis in order, and where each end stands (by its tag).</summary>
    private End[] _xs = new End[PreparedIds * 2];
    private End[] _zs = new End[PreparedIds * 2];
    private int[] _atX = new int[PreparedIds * 2];
    private int[] _atZ = new int[PreparedIds * 2];
    private int _ends;
    /// <summary>Ends of movers gone, left standing in their places (passed without a word) until they are many.</summary>
    private int _goneEnds;
    /// <summary>This step's movers coming onto the axes.</summary>
    private readonly List<int> _joining = new(PreparedIds);
    /// <summary>Each mover's neighbours: the movers whose boxes overlap its own on x and z.</summary>
    private int[][] _near = new int[PreparedIds][];
    private int[] _nearCount = new int[PreparedIds];
    /// <summary>While sorting: the end passes left before the axes are sorted anew and swept instead.</summary>
    private int _passesLeft;
    private Touch[] _touching = new Touch[256];
    /// <summary>Where the kept pairs and those found again are merged in order.</summary>
    private Touch[] _merged = new Touch[256];
    /// <summary>The numbers of the pairs being sorted, in order, and room for the sort's merges.</summary>
    private int[] _rank = new int[256];
    private int[] _rankWork = new int[256];
    private int _touchCount;
    private int _entryCount;
    private int _tableSize = 256;
    /// <summary>The world's full sorts of its colliders the movers' places in the order were read after.</summary>
    private int _seqsOf = -1;
    /// <summary>Movers still open while the sweep walks x (see <see cref="Sweep"/>).</summary>
    private int[] _open = new int[PreparedIds];
    private int[] _openAt = new int[PreparedIds];

    // room made with the world for about as many movers as a city's traffic and threats at their busiest, so movers
    // joining in play take kept room instead of new
    private const int PreparedIds = 1024;
    private const int PreparedNear = 32;

    public MoverPairs(uint[] layerMask)
    {
        _layerMask = layerMask;
        for (var i = 0; i < _near.Length; i++) _near[i] = new int[PreparedNear];
    }

    public int Count => _touchCount;

    public ref Touch this[int i] => ref _touching[i];

    /// <summary>Buckets of the hashed table the pairs are ordered by (tests check its growth).</summary>
    internal int TableSize => _tableSize;

    /// <summary>Steps whose axes were sorted anew and swept (tests count them).</summary>
    internal int Sweeps;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Forgets every mover and pair (the next step finds them all again).</summary>
    public void Reset()
    {
        for (var id = 0; id < _idCount; id++)
        {
            if (_byId[id] is { } c) c.PairPlaced = false;
            _byId[id] = null;
            _movers[id].Body = null;
            _nearCount[id] = 0;
        }
        _idCount = 0;
        _freeIds.Clear();
        _ends = 0;
        _goneEnds = 0;
        _joining.Clear();
        Array.Clear(_touching, 0, _touchCount);
        _touchCount = 0;
        _entryCount = 0;
    }

    /// <summary>
    /// Brings the touching pairs up to this step: <paramref name="changed"/> are this step's movers whose pairs must be
    /// found again (every other mover of the step is placed already), <paramref name="left"/> the last step's movers
    /// that are not among them; <paramref name="fullSorts"/> counts the world's full sorts of its colliders, which hand
    /// out their places in the order anew. Returns how many neighbours it looked at.
    /// </summary>
    public int Update(List<Collider> changed, List<Collider> left, int step, int fullSorts)
    {
        for (var k = 0; k < left.Count; k++)
        {
            var c = left[k];
            if (c.PairPlaced) Remove(c);
        }
        if (fullSorts != _seqsOf)
        {
            _seqsOf = fullSorts;
            for (var id = 0; id < _idCount; id++)
            {
                if (_byId[id] is { } c) _movers[id].Seq = c.OthersSeq;
            }
        }
        _joining.Clear();
        for (var k = 0; k < changed.Count; k++) Write(changed[k], step);
        if (_goneEnds * 4 > _ends) Compact();
        // a crowd joining at once (the first step, a reset) is sorted and swept whole; a few are put in their places
        // and meet their neighbours by a look at every mover's box
        if (_joining.Count > 32 && _joining.Count * 4 > _ends)
        {
            for (var k = 0; k < _joining.Count; k++) Append(_joining[k]);
            Sweep();
        }
        else
        {
            for (var k = 0; k < _joining.Count; k++) Join(_joining[k]);
            _passesLeft = 8 * _ends + 1024;
            if (!Sort(_xs, _atX) || !Sort(_zs, _atZ)) Sweep();
        }

        // pairs whose answer no longer holds: a side changed, or left (its number free or another's now)
        var kept = 0;
        for (var k = 0; k < _touchCount; k++)
        {
            ref readonly var t = ref _touching[k];
            if (_byId[t.IdA] != t.A || _byId[t.IdB] != t.B || _movers[t.IdA].DirtyStep == step || _movers[t.IdB].DirtyStep == step) continue;
            _touching[kept++] = t;
        }
        Array.Clear(_touching, kept, _touchCount - kept);
        _touchCount = kept;

        var tests = 0;
        for (var k = 0; k < changed.Count; k++)
        {
            var a = changed[k];
            var aId = a.PairId;
            ref readonly var am = ref _movers[aId];
            var near = _near[aId];
            var n = _nearCount[aId];
            tests += n;
            for (var q = 0; q < n; q++)
            {
                var id = near[q];
                ref readonly var e = ref _movers[id];
                // a pair of two changed movers is found from the lower of them only
                if (e.DirtyStep == step && e.Seq < am.Seq) continue;
                if (am.MinY <= e.MaxY && am.MaxY >= e.MinY && am.MayMeet(e)) Try(a, _byId[id]!, aId, id);
            }
        }
        SortKeys(_touchCount - kept);
        return tests;
    }

    /// <summary>A changed mover's number, ends and kept values brought up to this step.</summary>
    private void Write(Collider c, int step)
    {
        ref readonly var s = ref c.Shape;
        int id;
        var placed = c.PairPlaced;
        if (!placed)
        {
            id = _freeIds.Count > 0 ? _freeIds.Pop() : NewId();
            c.PairPlaced = true;
            c.PairId = id;
            _byId[id] = c;
            _movers[id].Swept = false;
            _movers[id].Wide = false;
            _movers[id].Cells = 0;
            _nearCount[id] = 0;
        }
        else id = c.PairId;
        ref var m = ref _movers[id];
        // the order's cells: how many it covers counts towards the order's table
        int x0 = CellOf(s.Min.X), z0 = CellOf(s.Min.Z), x1 = CellOf(s.Max.X), z1 = CellOf(s.Max.Z);
        _entryCount -= m.Cells;
        m.Wide = x1 - x0 >= WideCells || z1 - z0 >= WideCells;
        m.Cells = m.Wide ? 0 : (x1 - x0 + 1) * (z1 - z0 + 1);
        _entryCount += m.Cells;
        // also when its box stands: its flag, layer or body may have changed (those change it too); its layer is read
        // again only when a change stamped its volume (a layer change stamps it), saving a look at its object
        if (!placed || c.ShapeStamp != m.LayerStamp)
        {
            var layer = c.GameObject.Layer;
            m.LayerBit = 1u << layer;
            m.Meets = _layerMask[layer];
            m.LayerStamp = c.ShapeStamp;
        }
        m.MinX = s.Min.X;
        m.MinY = s.Min.Y;
        m.MinZ = s.Min.Z;
        m.MaxX = s.Max.X;
        m.MaxY = s.Max.Y;
        m.MaxZ = s.Max.Z;
        m.Seq = c.OthersSeq;
        m.DirtyStep = step;
        m.Body = c.BodyCache;
        m.IsTrigger = c.IsTrigger;
        var sweepable = !float.IsNaN(m.MinX) && !float.IsNaN(m.MaxX) && !float.IsNaN(m.MinZ) && !float.IsNaN(m.MaxZ);
        if (m.Swept && sweepable)
        {
            _xs[_atX[2 * id]].Value = m.MinX;
            _xs[_atX[2 * id + 1]].Value = m.MaxX;
            _zs[_atZ[2 * id]].Value = m.MinZ;
            _zs[_atZ[2 * id + 1]].Value = m.MaxZ;
        }
        else if (m.Swept) TakeOff(id);
        else if (sweepable) _joining.Add(id);
    }

    /// <summary>A mover's ends put at the end of each axis, for a sweep.</summary>
    private void Append(int id)
    {
        ref var m = ref _movers[id];
        m.Swept = true;
        EnsureEnds();
        _xs[_ends] = new End { Value = m.MinX, Tag = 2 * id };
        _xs[_ends + 1] = new End { Value = m.MaxX, Tag = 2 * id + 1 };
        _zs[_ends] = new End { Value = m.MinZ, Tag = 2 * id };
        _zs[_ends + 1] = new End { Value = m.MaxZ, Tag = 2 * id + 1 };
        _ends += 2;
    }

    /// <summary>
    /// A mover's ends put in their places on each axis (where the ends written this step stand out of order, then moved
    /// on with them), its neighbours found among the boxes of the movers on the axes.
    /// </summary>
    private void Join(int id)
    {
        ref var m = ref _movers[id];
        EnsureEnds();
        Insert(_xs, _atX, new End { Value = m.MinX, Tag = 2 * id }, new End { Value = m.MaxX, Tag = 2 * id + 1 }, _ends);
        Insert(_zs, _atZ, new End { Value = m.MinZ, Tag = 2 * id }, new End { Value = m.MaxZ, Tag = 2 * id + 1 }, _ends);
        _ends += 2;
        for (var other = 0; other < _idCount; other++)
        {
            if (other != id && _movers[other].Swept && Overlap(id, other)) Link(id, other);
        }
        m.Swept = true;
    }

    /// <summary>A box's two ends put in among <paramref name="count"/> ends, those above them moved up in one pass.</summary>
    private static void Insert(End[] axis, int[] at, End lower, End upper, int count)
    {
        var a = Place(axis, lower, count);
        var b = Math.Max(a, Place(axis, upper, count));
        Array.Copy(axis, b, axis, b + 2, count - b);
        Array.Copy(axis, a, axis, a + 1, b - a);
        axis[a] = lower;
        axis[b + 1] = upper;
        for (var i = a; i < count + 2; i++)
        {
            var tag = axis[i].Tag;
            if (tag >= 0) at[tag] = i;
        }
    }

    /// <summary>Where an end goes among <paramref name="count"/> ends in order: after every end it does not go before.</summary>
    private static int Place(End[] axis, in End e, int count)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (Before(e, axis[mid])) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    private void EnsureEnds()
    {
        if (_ends + 2 <= _xs.Length) return;
        Array.Resize(ref _xs, _xs.Length * 2);
        Array.Resize(ref _zs, _zs.Length * 2);
    }

    private int NewId()
    {
        var id = _idCount++;
        if (id == _byId.Length)
        {
            Array.Resize(ref _byId, id * 2);
            Array.Resize(ref _movers, id * 2);
            Array.Resize(ref _nearCount, id * 2);
            Array.Resize(ref _near, id * 2);
            Array.Resize(ref _atX, id * 4);
            Array.Resize(ref _atZ, id * 4);
            Array.Resize(ref _open, id * 2);
            Array.Resize(ref _openAt, id * 2);
        }
        _near[id] ??= new int[PreparedNear];
        return id;
    }

    private void Remove(Collider c)
    {
        c.PairPlaced = false;
        var id = c.PairId;
        ref var m = ref _movers[id];
        if (m.Swept) TakeOff(id);
        _entryCount -= m.Cells;
        m.Body = null;
        _byId[id] = null;
        _freeIds.Push(id);
    }

    /// <summary>A mover's ends leave the axes (marked gone, dropped before the sort) and its neighbours forget it.</summary>
    private void TakeOff(int id)
    {
        _movers[id].Swept = false;
        _xs[_atX[2 * id]].Tag = -1;
        _xs[_atX[2 * id + 1]].Tag = -1;
        _zs[_atZ[2 * id]].Tag = -1;
        _zs[_atZ[2 * id + 1]].Tag = -1;
        _goneEnds += 2;
        var near = _near[id];
        for (var k = 0; k < _nearCount[id]; k++) Forget(near[k], id);
        _nearCount[id] = 0;
    }

    /// <summary>Drops the gone ends, the others keeping their order.</summary>
    private void Compact()
    {
        _goneEnds = 0;
        var kept = 0;
        for (var i = 0; i < _ends; i++)
        {
            var e = _xs[i];
            if (e.Tag < 0) continue;
            _xs[kept] = e;
            _atX[e.Tag] = kept++;
        }
        kept = 0;
        for (var i = 0; i < _ends; i++)
        {
            var e = _zs[i];
            if (e.Tag < 0) continue;
            _zs[kept] = e;
            _atZ[e.Tag] = kept++;
        }
        _ends = kept;
    }

    /// <summary>Whether end <paramref name="e"/> goes before <paramref name="f"/>: by value, a lower end before an upper one of the same value (boxes that touch overlap).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Before(in End e, in End f) => e.Value < f.Value || (e.Value == f.Value && (e.Tag & 1) < (f.Tag & 1));

    /// <summary>
    /// Puts an axis in order again by insertion, changing the neighbours where an end passes another mover's; false
    /// when the ends passed too many others (the axes are then sorted anew and swept: the neighbours are unfinished).
    /// The ends of movers that did not move stand in order, so the pass moves only those written this step, past the
    /// ends they crossed; the ends of movers gone are passed without a word.
    /// </summary>
    private bool Sort(End[] axis, int[] at)
    {
        for (var i = 1; i < _ends; i++)
        {
            var e = axis[i];
            if (!Before(e, axis[i - 1])) continue;
            var j = i - 1;
            do
            {
                var f = axis[j];
                if (f.Tag >= 0)
                {
                    if (e.Tag >= 0) Passes(e.Tag, f.Tag);
                    at[f.Tag] = j + 1;
                }
                axis[j + 1] = f;
                j--;
            } while (j >= 0 && Before(e, axis[j]));
            axis[j + 1] = e;
            if (e.Tag >= 0) at[e.Tag] = j + 1;
            if (_passesLeft < 0) return false;
        }
        return true;
    }

    /// <summary>End <paramref name="e"/> has just passed end <paramref name="f"/> going down.</summary>
    private void Passes(int e, int f)
    {
        _passesLeft--;
        var upper = e & 1;
        if (upper == (f & 1)) return;
        int a = e >> 1, b = f >> 1;
        // a lower end below another's upper one: their overlap on this axis begins, and they are neighbours if they
        // overlap on the other too (ends already written); an upper end below another's lower: their overlap ends
        if (upper == 0)
        {
            if (Overlap(a, b) && !Knows(a, b)) Link(a, b);
        }
        else if (Forget(a, b)) Forget(b, a);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Overlap(int a, int b)
    {
        ref readonly var ma = ref _movers[a];
        ref readonly var mb = ref _movers[b];
        return ma.MinX <= mb.MaxX && ma.MaxX >= mb.MinX && ma.MinZ <= mb.MaxZ && ma.MaxZ >= mb.MinZ;
    }

    private bool Knows(int a, int b)
    {
        if (_nearCount[b] < _nearCount[a]) (a, b) = (b, a);
        return Array.IndexOf(_near[a], b, 0, _nearCount[a]) >= 0;
    }

    private void Link(int a, int b)
    {
        Add(a, b);
        Add(b, a);
    }

    private void Add(int a, int b)
    {
        ref var near = ref _near[a];
        if (_nearCount[a] == near.Length) Array.Resize(ref near, near.Length * 2);
        near[_nearCount[a]++] = b;
    }

    /// <summary>Takes <paramref name="b"/> off <paramref name="a"/>'s neighbours; false when it was not among them.</summary>
    private bool Forget(int a, int b)
    {
        var near = _near[a];
        var n = _nearCount[a];
        var i = Array.IndexOf(near, b, 0, n);
        if (i < 0) return false;
        near[i] = near[n - 1];
        _nearCount[a] = n - 1;
        return true;
    }

    private static readonly Comparison<End> EndOrder = static (x, y) => Before(x, y) ? -1 : Before(y, x) ? 1 : x.Tag.CompareTo(y.Tag);

    /// <summary>Sorts both axes anew and finds every mover's neighbours by one walk along x.</summary>
    private void Sweep()
    {
        Sweeps++;
        if (_goneEnds > 0) Compact();
        _xs.AsSpan(0, _ends).Sort(EndOrder);
        _zs.AsSpan(0, _ends).Sort(EndOrder);
        for (var i = 0; i < _ends; i++)
        {
            _atX[_xs[i].Tag] = i;
            _atZ[_zs[i].Tag] = i;
        }
        for (var id = 0; id < _idCount; id++) _nearCount[id] = 0;
        // the movers whose lower end on x has been passed and upper end not yet: each new one overlaps them on x
        var open = 0;
        for (var i = 0; i < _ends; i++)
        {
            var tag = _xs[i].Tag;
            var id = tag >> 1;
            if ((tag & 1) != 0)
            {
                var at = _openAt[id];
                var last = _open[--open];
                _open[at] = last;
                _openAt[last] = at;
                continue;
            }
            ref readonly var m = ref _movers[id];
            for (var k = 0; k < open; k++)
            {
                var other = _open[k];
                ref readonly var o = ref _movers[other];
                if (m.MinZ <= o.MaxZ && m.MaxZ >= o.MinZ) Link(id, other);
            }
            _open[open] = id;
            _openAt[id] = open++;
        }
    }

    private void Try(Collider a, Collider b, int aId, int bId)
    {
        if (!PhysicsWorld.Accepts(a, b, _layerMask)) return;
        if (_touchCount == _touching.Length)
        {
            Array.Resize(ref _touching, _touching.Length * 2);
            _merged = new Touch[_touching.Length];
            _rank = new int[_touching.Length];
            _rankWork = new int[_touching.Length];
        }
        var x = CellOf(MathF.Max(a.Shape.Min.X, b.Shape.Min.X));
        var z = CellOf(MathF.Max(a.Shape.Min.Z, b.Shape.Min.Z));
        var h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        h ^= h >> 15;
        _touching[_touchCount++] = new Touch { A = a, B = b, IdA = aId, IdB = bId, Key = PhysicsWorld.PairKey(a, b), Slot = -1, CellX = x, CellZ = z, Hash = h };
    }

    /// <summary>
    /// Orders the touching pairs as the hashed table of cells takes them (see the class), and turns each pair the
    /// way it is taken there: the lower mover first in a cell, the wide one first against the others.
    /// <paramref name="found"/> pairs were found again this step and stand, unordered, after the kept ones.
    /// </summary>
    private void SortKeys(int found)
    {
        while (_tableSize < _entryCount * 2) _tableSize *= 2;
        var mask = (uint)(_tableSize - 1);
        for (var k = 0; k < _touchCount; k++)
        {
            ref var t = ref _touching[k];
            ref readonly var ma = ref _movers[t.IdA];
            ref readonly var mb = ref _movers[t.IdB];
            var swap = !ma.Wide && !mb.Wide
                ? mb.Seq < ma.Seq
                // a wide mover meets the others from its own place in the list, two wide ones from the lower
                : !ma.Wide || (mb.Wide && mb.Seq < ma.Seq);
            if (swap)
            {
                (t.A, t.B) = (t.B, t.A);
                (t.IdA, t.IdB) = (t.IdB, t.IdA);
            }
            ref readonly var first = ref swap ? ref mb : ref ma;
            ref readonly var second = ref swap ? ref ma : ref mb;
            if (!ma.Wide && !mb.Wide)
            {
                t.Order1 = t.Hash & mask;
                t.Order2 = ((ulong)(uint)(t.CellX ^ int.MinValue) << 32) | (uint)(t.CellZ ^ int.MinValue);
            }
            else
            {
                t.Order1 = 1UL << 62;
                t.Order2 = 0;
            }
            t.OrderA = first.Seq;
            t.OrderB = second.Seq;
        }
        // the kept pairs stand in last step's order, which holds while the movers keep theirs and the table its size:
        // then only the pairs found again are sorted, and merged in
        var kept = _touchCount - found;
        var keptInOrder = true;
        for (var k = 1; k < kept && keptInOrder; k++) keptInOrder = !Before(_touching[k], _touching[k - 1]);
        var from = keptInOrder ? kept : 0;
        if (from == _touchCount) return;
        SortRun(from, found);
        // the pairs sorted by their numbers in the list, then copied once into their places
        int i = 0, j = 0, n = 0, m = _touchCount - from;
        while (i < from && j < m)
        {
            if (Before(_touching[_rank[j]], _touching[i])) _merged[n++] = _touching[_rank[j++]];
            else _merged[n++] = _touching[i++];
        }
        while (i < from) _merged[n++] = _touching[i++];
        while (j < m) _merged[n++] = _touching[_rank[j++]];
        (_touching, _merged) = (_merged, _touching);
        Array.Clear(_merged, 0, _touchCount);
    }

    /// <summary>
    /// Puts the numbers of the pairs from <paramref name="from"/> on in the pairs' order (<see cref="_rank"/>), leaving the
    /// pairs where they stand; <paramref name="found"/> of them were found again this step.
    /// </summary>
    private void SortRun(int from, int found)
    {
        var m = _touchCount - from;
        for (var k = 0; k < m; k++) _rank[k] = from + k;
        // dense traffic finds most of its pairs again every step, and those come in the order their movers were
        // looked at, not in the table's: an insertion sort of them would cost the square of the pairs
        if (found > InsertionSortLimit)
        {
            MergeSort(m);
            GeneralSorts++;
            return;
        }
        // insertion sort: from one step to the next the order hardly changes
        for (var k = 1; k < m; k++)
        {
            var t = _rank[k];
            var j = k - 1;
            while (j >= 0 && Before(_touching[t], _touching[_rank[j]]))
            {
                _rank[j + 1] = _rank[j];
                j--;
            }
            _rank[j + 1] = t;
        }
    }

    /// <summary>The first <paramref name="m"/> numbers of <see cref="_rank"/> sorted by their pairs' order, runs merged bottom up.</summary>
    private void MergeSort(int m)
    {
        var src = _rank;
        var dst = _rankWork;
        for (var width = 1; width < m; width *= 2)
        {
            for (var lo = 0; lo < m; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, m), hi = Math.Min(lo + 2 * width, m);
                int i = lo, j = mid, n = lo;
                while (i < mid && j < hi) dst[n++] = Before(_touching[src[j]], _touching[src[i]]) ? src[j++] : src[i++];
                while (i < mid) dst[n++] = src[i++];
                while (j < hi) dst[n++] = src[j++];
            }
            (src, dst) = (dst, src);
        }
        if (src != _rank) Array.Copy(src, _rank, m);
    }

    /// <summary>Up to how many pairs found again a step are put in their places one by one (tests set it).</summary>
    internal int InsertionSortLimit = 32;

    /// <summary>Steps whose pairs were put in order by the general sort.</summary>
    internal int GeneralSorts;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Before(in Touch x, in Touch y)
    {
        if (x.Order1 != y.Order1) return x.Order1 < y.Order1;
        if (x.OrderA != y.OrderA) return x.OrderA < y.OrderA;
        if (x.Order2 != y.Order2) return x.Order2 < y.Order2;
        return x.OrderB < y.OrderB;
    }
}
