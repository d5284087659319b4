using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Contrail.Engine;

/// <summary>
/// The pairs of colliders with a body that touch (boxes overlapping, the pair allowed to meet, the exact shapes
/// overlapping), kept from step to step: a pair keeps its answer while neither side has moved or changed, so a
/// step tests only the pairs of the movers that did. Movers stay in the cells of a grid over x/z between steps
/// and are placed again only when their box leaves its cells.
///
/// The touching pairs come out in the order the movers have always been paired in, and contacts begin in that
/// order: movers counted each step into a hashed table of 64 m cells (a table of about twice as many buckets as
/// cell entries, never shrinking), the pairs of each bucket from the lower mover in the step's list, each pair
/// taken in the cell of the lowest corner of its common part; then the movers too wide for cells, each against
/// every other mover. <see cref="SortKeys"/> gives each pair its place in that order.
///
/// What a search reads of a mover sits in flat arrays under the number it holds while placed (<see cref="Collider.PairId"/>),
/// written when it changes: a cell holds numbers, and a box test is one comparison of four floats against a packed
/// box, so a changed mover costs its cells' members at a few nanoseconds each and touches only the colliders it
/// is found to meet. The order of the step's list is that of the movers' <see cref="Collider.OthersSeq"/> (the list is
/// kept in that order), so the sort needs no collider either; the numbers are read again when a full sort of the
/// world's colliders hands them out anew.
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
        public float MinX, MinZ;
        /// <summary>Its collider's place in the order of the step's list.</summary>
        public long Seq;
        public int DirtyStep;
        /// <summary>Its layer's bit, the layers it meets, its trigger flag and its body, so most pairs are turned away here.</summary>
        public uint LayerBit;
        public uint Meets;
        public Rigidbody? Body;
        public bool IsTrigger;
        public bool Wide;
        public int X0, Z0, X1, Z1;

        /// <summary>
        /// Whether the pair may meet as far as the kept flags tell: one of them a trigger, two bodies, layers that meet.
        /// <see cref="PhysicsWorld.Accepts"/> decides; this only turns away what it would turn away.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool MayMeet(in Mover o) =>
            (IsTrigger || o.IsTrigger) && Body != o.Body && (Meets & o.LayerBit) != 0;
    }

    /// <summary>
    /// A placed mover's box and body packed for one branch-free test against another's (<see cref="Near"/>): its box on x
    /// and z as (min x, min z, -max x, -max z), on y as (min y, -max y) beside its body's id. The other mover's reach,
    /// (max x, max z, -min x, -min z) and (max y, -min y), is at least the box lane by lane when the boxes overlap:
    /// a sign flip is exact, so this answers as the comparisons of the floats themselves.
    /// </summary>
    private struct Packed
    {
        public Vector128<float> Flat;
        public Vector128<float> Side;
    }

    /// <summary>A cell of the grid: the numbers of the movers over it.</summary>
    private struct Cell
    {
        public int[] Ids;
        public int Count;
    }

    private readonly uint[] _layerMask;
    private readonly Dictionary<long, int> _cellAt = new(PreparedCells);
    private Cell[] _cells = new Cell[PreparedCells];
    private readonly Stack<int> _freeCells = new(PreparedCells);
    private int _cellCount;
    private Mover[] _movers = new Mover[PreparedIds];
    private Packed[] _packed = new Packed[PreparedIds];
    private Collider?[] _byId = new Collider?[PreparedIds];
    /// <summary>The cells of each placed mover of at most <see cref="ListedCells"/> cells, x by x and z by z from its lowest, so a search needs no look-up for them.</summary>
    private int[] _cellsOf = new int[PreparedIds * ListedCells];
    private readonly Stack<int> _freeIds = new(PreparedIds);
    private int _idCount;
    private readonly List<int> _wide = new(8);
    private Touch[] _touching = new Touch[256];
    /// <summary>Where the kept pairs and those found again are merged in order.</summary>
    private Touch[] _merged = new Touch[256];
    private int _touchCount;
    private int _entryCount;
    private int _tableSize = 256;
    /// <summary>The world's full sorts of its colliders the movers' places in the order were read after.</summary>
    private int _seqsOf = -1;

    // cells made with the world, for about as many cells as a city's traffic and threats cover at once: movers
    // spreading over new ground take kept cells instead of new ones in play
    private const int PreparedCells = 1024;
    private const int PreparedIds = 1024;
    private const int ListedCells = 9;

    public MoverPairs(uint[] layerMask)
    {
        _layerMask = layerMask;
        for (var i = PreparedCells - 1; i >= 0; i--)
        {
            _cells[i].Ids = new int[16];
            _freeCells.Push(i);
        }
        _cellCount = PreparedCells;
    }

    public int Count => _touchCount;

    public ref Touch this[int i] => ref _touching[i];

    /// <summary>Buckets of the hashed table the pairs are ordered by (tests check its growth).</summary>
    internal int TableSize => _tableSize;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    private static long CellKey(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>Forgets every mover and pair (the next step finds them all again).</summary>
    public void Reset()
    {
        for (var id = 0; id < _idCount; id++)
        {
            var c = _byId[id];
            if (c is null) continue;
            c.PairPlaced = false;
            ref readonly var m = ref _movers[id];
            if (!m.Wide) Unplace(id, m.X0, m.Z0, m.X1, m.Z1);
        }
        Array.Clear(_byId, 0, _idCount);
        _idCount = 0;
        _freeIds.Clear();
        _wide.Clear();
        Array.Clear(_touching, 0, _touchCount);
        _touchCount = 0;
        _entryCount = 0;
    }

    /// <summary>
    /// Brings the touching pairs up to this step: <paramref name="changed"/> are this step's movers whose pairs must be
    /// found again (every other mover of the step is placed already), <paramref name="left"/> the last step's movers that are not among them;
    /// <paramref name="fullSorts"/> counts the world's full sorts of its colliders, which hand out their places in the
    /// order anew. Returns how many box tests it made.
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
        for (var k = 0; k < changed.Count; k++) Write(changed[k], step);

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
            if (am.Wide) tests += SearchWide(a, aId, step);
            else tests += SearchCells(a, aId, step);
        }
        SortKeys(_touchCount - kept);
        return tests;
    }

    /// <summary>A changed mover's number, cells and kept values brought up to this step.</summary>
    private void Write(Collider c, int step)
    {
        ref readonly var s = ref c.Shape;
        int x0 = CellOf(s.Min.X), z0 = CellOf(s.Min.Z), x1 = CellOf(s.Max.X), z1 = CellOf(s.Max.Z);
        int id;
        if (!c.PairPlaced)
        {
            id = _freeIds.Count > 0 ? _freeIds.Pop() : NewId();
            c.PairPlaced = true;
            c.PairId = id;
            _byId[id] = c;
            Place(id, x0, z0, x1, z1);
        }
        else
        {
            id = c.PairId;
            ref readonly var was = ref _movers[id];
            if (was.X0 != x0 || was.Z0 != z0 || was.X1 != x1 || was.Z1 != z1)
            {
                Leave(id);
                Place(id, x0, z0, x1, z1);
            }
        }
        // also when it stays in its cells: its box moved (and its flag, layer or body may have changed: those change it too)
        var layer = c.GameObject.Layer;
        ref var m = ref _movers[id];
        m.MinX = s.Min.X;
        m.MinZ = s.Min.Z;
        m.Seq = c.OthersSeq;
        m.DirtyStep = step;
        m.LayerBit = 1u << layer;
        m.Meets = _layerMask[layer];
        m.Body = c.BodyCache;
        m.IsTrigger = c.IsTrigger;
        ref var p = ref _packed[id];
        p.Flat = Vector128.Create(s.Min.X, s.Min.Z, -s.Max.X, -s.Max.Z);
        p.Side = Vector128.Create(s.Min.Y, -s.Max.Y, BitConverter.Int32BitsToSingle(c.BodyCache!.InstanceId), 0f);
    }

    private int NewId()
    {
        var id = _idCount++;
        if (id == _byId.Length)
        {
            Array.Resize(ref _byId, id * 2);
            Array.Resize(ref _movers, id * 2);
            Array.Resize(ref _packed, id * 2);
            Array.Resize(ref _cellsOf, id * 2 * ListedCells);
        }
        return id;
    }

    /// <summary>Puts a mover over its cells (or among the wide ones) and counts its cells for the order's table.</summary>
    private void Place(int id, int x0, int z0, int x1, int z1)
    {
        ref var m = ref _movers[id];
        m.X0 = x0;
        m.Z0 = z0;
        m.X1 = x1;
        m.Z1 = z1;
        m.Wide = x1 - x0 >= WideCells || z1 - z0 >= WideCells;
        if (m.Wide)
        {
            _wide.Add(id);
            return;
        }
        var cells = (x1 - x0 + 1) * (z1 - z0 + 1);
        _entryCount += cells;
        var next = cells <= ListedCells ? id * ListedCells : -1;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = CellKey(x, z);
                if (!_cellAt.TryGetValue(key, out var ci))
                {
                    ci = _freeCells.Count > 0 ? _freeCells.Pop() : NewCell();
                    _cellAt.Add(key, ci);
                }
                ref var cell = ref _cells[ci];
                if (cell.Count == cell.Ids.Length) Array.Resize(ref cell.Ids, cell.Count * 2);
                cell.Ids[cell.Count++] = id;
                if (next >= 0) _cellsOf[next++] = ci;
            }
        }
    }

    private int NewCell()
    {
        if (_cellCount == _cells.Length) Array.Resize(ref _cells, _cellCount * 2);
        _cells[_cellCount].Ids = new int[16];
        return _cellCount++;
    }

    /// <summary>Takes a mover off its cells (or the wide ones), keeping its number.</summary>
    private void Leave(int id)
    {
        ref readonly var m = ref _movers[id];
        if (m.Wide)
        {
            _wide.Remove(id);
            return;
        }
        _entryCount -= (m.X1 - m.X0 + 1) * (m.Z1 - m.Z0 + 1);
        Unplace(id, m.X0, m.Z0, m.X1, m.Z1);
    }

    private void Unplace(int id, int x0, int z0, int x1, int z1)
    {
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = CellKey(x, z);
                if (!_cellAt.TryGetValue(key, out var ci)) continue;
                ref var cell = ref _cells[ci];
                var i = Array.IndexOf(cell.Ids, id, 0, cell.Count);
                if (i < 0) continue;
                cell.Ids[i] = cell.Ids[--cell.Count];
                if (cell.Count > 0) continue;
                _cellAt.Remove(key);
                _freeCells.Push(ci);
            }
        }
    }

    private void Remove(Collider c)
    {
        c.PairPlaced = false;
        var id = c.PairId;
        Leave(id);
        _byId[id] = null;
        _movers[id].Body = null;
        _freeIds.Push(id);
    }

    /// <summary>A mover's reach (see <see cref="Packed"/>): its flat box's lanes turned and flipped, its side's y lanes so, its body as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Packed Reach(in Packed p) => new()
    {
        Flat = Vector128.Shuffle(-p.Flat, Vector128.Create(2, 3, 0, 1)),
        Side = Vector128.ConditionalSelect(BodyLane, p.Side, Vector128.Shuffle(-p.Side, Vector128.Create(1, 0, 2, 3))),
    };

    private static readonly Vector128<float> BodyLane = Vector128.Create(0, 0, -1, 0).AsSingle();

    /// <summary>Whether two movers' boxes overlap and their bodies differ (the last of which <see cref="Mover.MayMeet"/> would turn away).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Near(in Packed other, in Packed reach)
    {
        var within = Vector128.LessThanOrEqual(other.Flat, reach.Flat) & (Vector128.LessThanOrEqual(other.Side, reach.Side) | BodyLane);
        var sameBody = Vector128.Equals(other.Side.AsInt32(), reach.Side.AsInt32()).AsSingle() & BodyLane;
        return Vector128.AndNot(within, sameBody).ExtractMostSignificantBits() == 0xF;
    }

    /// <summary>A changed mover of a few cells against the movers over them and the wide ones.</summary>
    private int SearchCells(Collider a, int aId, int step)
    {
        ref readonly var am = ref _movers[aId];
        var reach = Reach(_packed[aId]);
        int x0 = am.X0, z0 = am.Z0, x1 = am.X1, z1 = am.Z1;
        var listed = (x1 - x0 + 1) * (z1 - z0 + 1) <= ListedCells;
        var next = aId * ListedCells;
        var tests = 0;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                int ci;
                if (listed) ci = _cellsOf[next++];
                else if (!_cellAt.TryGetValue(CellKey(x, z), out ci)) continue;
                ref readonly var cell = ref _cells[ci];
                var ids = cell.Ids;
                var n = cell.Count;
                tests += n;
                var packed = _packed;
                for (var q = 0; q < n; q++)
                {
                    var id = ids[q];
                    if (Near(packed[id], reach)) Meet(a, aId, id, x, z, step);
                }
            }
        }
        var wide = _wide;
        for (var w = 0; w < wide.Count; w++)
        {
            var id = wide[w];
            ref readonly var e = ref _movers[id];
            // a pair of two changed movers is found from the lower of them only
            if (e.DirtyStep == step && e.Seq < am.Seq) continue;
            tests++;
            if (Near(_packed[id], reach) && am.MayMeet(e)) Try(a, _byId[id]!, aId, id);
        }
        return tests;
    }

    /// <summary>A mover of another body over the same cell whose box overlaps.</summary>
    private void Meet(Collider a, int aId, int id, int x, int z, int step)
    {
        ref readonly var am = ref _movers[aId];
        ref readonly var e = ref _movers[id];
        // a pair of two changed movers is found from the lower of them only
        if (e.DirtyStep == step && e.Seq < am.Seq) return;
        // a pair sharing several cells is taken in the cell of the lowest corner of their common part only
        if (CellOf(MathF.Max(am.MinX, e.MinX)) != x || CellOf(MathF.Max(am.MinZ, e.MinZ)) != z) return;
        if (am.MayMeet(e)) Try(a, _byId[id]!, aId, id);
    }

    /// <summary>A changed mover too wide for cells against every other mover.</summary>
    private int SearchWide(Collider a, int aId, int step)
    {
        ref readonly var am = ref _movers[aId];
        var reach = Reach(_packed[aId]);
        var tests = 0;
        // every mover of the step is placed, so the numbers in use are the step's movers (in another order: the pairs are sorted below)
        for (var id = 0; id < _idCount; id++)
        {
            if (id == aId || _byId[id] is null) continue;
            ref readonly var e = ref _movers[id];
            if (e.DirtyStep == step && e.Seq < am.Seq) continue;
            tests++;
            if (Near(_packed[id], reach) && am.MayMeet(e)) Try(a, _byId[id]!, aId, id);
        }
        return tests;
    }

    private void Try(Collider a, Collider b, int aId, int bId)
    {
        if (!PhysicsWorld.Accepts(a, b, _layerMask)) return;
        if (_touchCount == _touching.Length)
        {
            Array.Resize(ref _touching, _touching.Length * 2);
            _merged = new Touch[_touching.Length];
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
        if (!keptInOrder)
        {
            SortRun(0, _touchCount, found);
            return;
        }
        if (found == 0) return;
        SortRun(kept, found, found);
        if (kept == 0) return;
        int i = 0, j = kept, n = 0;
        while (i < kept && j < _touchCount) _merged[n++] = Before(_touching[j], _touching[i]) ? _touching[j++] : _touching[i++];
        while (i < kept) _merged[n++] = _touching[i++];
        while (j < _touchCount) _merged[n++] = _touching[j++];
        (_touching, _merged) = (_merged, _touching);
        Array.Clear(_merged, 0, _touchCount);
    }

    /// <summary>Sorts <paramref name="count"/> pairs from <paramref name="start"/>, <paramref name="found"/> of them found again this step.</summary>
    private void SortRun(int start, int count, int found)
    {
        // dense traffic finds most of its pairs again every step, and those come in the order their movers were
        // looked at, not in the table's: an insertion sort of them would cost the square of the pairs
        if (found > InsertionSortLimit)
        {
            _touching.AsSpan(start, count).Sort(TouchOrder);
            GeneralSorts++;
            return;
        }
        // insertion sort: from one step to the next the order hardly changes
        var end = start + count;
        for (var k = start + 1; k < end; k++)
        {
            var t = _touching[k];
            var j = k - 1;
            while (j >= start && Before(t, _touching[j]))
            {
                _touching[j + 1] = _touching[j];
                j--;
            }
            _touching[j + 1] = t;
        }
    }

    /// <summary>Up to how many pairs found again a step are put in their places one by one (tests set it).</summary>
    internal int InsertionSortLimit = 32;

    /// <summary>Steps whose pairs were put in order by the general sort.</summary>
    internal int GeneralSorts;

    // each pair has a place of its own (its two movers are in it), so an unstable sort gives the one order
    private static readonly Comparison<Touch> TouchOrder = static (x, y) => Before(x, y) ? -1 : Before(y, x) ? 1 : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Before(in Touch x, in Touch y)
    {
        if (x.Order1 != y.Order1) return x.Order1 < y.Order1;
        if (x.OrderA != y.OrderA) return x.OrderA < y.OrderA;
        if (x.Order2 != y.Order2) return x.Order2 < y.Order2;
        return x.OrderB < y.OrderB;
    }
}
