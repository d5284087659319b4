using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
        public ulong Order1, Order2;
        public int Order3;
        /// <summary>The cell of the lowest corner of the pair's common part and its hash, found with the pair (its movers have not changed since).</summary>
        public int CellX, CellZ;
        public uint Hash;
    }

    private struct Entry
    {
        public Aabb Box;
        public int DirtyStep;
        public int Index;
        /// <summary>Its layer's bit, the layers it meets, its trigger flag and its body's id, so most pairs are turned away here.</summary>
        public uint LayerBit;
        public uint Meets;
        public int Body;
        public bool IsTrigger;

        /// <summary>
        /// Whether the pair may meet as far as the kept flags tell: one of them a trigger, two bodies, layers that meet.
        /// <see cref="PhysicsWorld.Accepts"/> decides; this only turns away what it would turn away.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool MayMeet(in Entry o) =>
            (IsTrigger || o.IsTrigger) && Body != o.Body && (Meets & o.LayerBit) != 0;
    }

    private readonly uint[] _layerMask;
    private readonly Dictionary<long, List<int>> _cells = new(PreparedCells);
    private readonly Stack<List<int>> _spareCells = new(PreparedLists);
    /// <summary>
    /// Each placed mover's entry under the number it holds while placed (<see cref="Collider.PairId"/>): the cells hold
    /// these numbers, so a search tests boxes and the step's changed movers in one flat array without touching the
    /// colliders. An entry's box and index are those of the last step its mover changed; only a mover changed this
    /// step has them read as it stands (a mover's box changes only in a step it is among the changed).
    /// </summary>
    private Entry[] _entries = new Entry[PreparedIds];
    private Collider?[] _byId = new Collider?[PreparedIds];
    /// <summary>
    /// The lists of the cells of each placed mover of at most <see cref="ListedCells"/> cells, x by x and z by z from its
    /// lowest cell: a cell's list stays in its place while a mover is in it, so a search needs no look-up for them.
    /// </summary>
    private List<int>?[] _lists = new List<int>?[PreparedIds * ListedCells];
    private readonly Stack<int> _freeIds = new(PreparedIds);
    private int _idCount;
    private readonly List<Collider> _wide = new(8);
    private readonly List<Collider> _placed = new(1024);
    private Touch[] _touching = new Touch[256];
    /// <summary>Where the kept pairs and those found again are merged in order.</summary>
    private Touch[] _merged = new Touch[256];
    private int _touchCount;
    private int _entryCount;
    private int _tableSize = 256;

    // cells' lists made with the world, for about as many cells as a city's traffic and threats cover at once:
    // movers spreading over new ground take kept lists instead of new ones in play
    private const int PreparedCells = 1024;
    private const int PreparedLists = 1024;
    private const int PreparedIds = 1024;
    private const int ListedCells = 4;

    public MoverPairs(uint[] layerMask)
    {
        _layerMask = layerMask;
        for (var i = 0; i < PreparedLists; i++) _spareCells.Push(new List<int>(16));
    }

    public int Count => _touchCount;

    public ref Touch this[int i] => ref _touching[i];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long CellKey(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>Forgets every mover and pair (the next step finds them all again).</summary>
    public void Reset()
    {
        for (var i = 0; i < _placed.Count; i++) _placed[i].PairPlaced = false;
        _placed.Clear();
        Array.Clear(_byId, 0, _idCount);
        Array.Clear(_lists, 0, _idCount * ListedCells);
        _idCount = 0;
        _freeIds.Clear();
        foreach (var cell in _cells.Values)
        {
            cell.Clear();
            _spareCells.Push(cell);
        }
        _cells.Clear();
        _wide.Clear();
        Array.Clear(_touching, 0, _touchCount);
        _touchCount = 0;
        _entryCount = 0;
    }

    /// <summary>
    /// Brings the touching pairs up to this step: <paramref name="moving"/> are this step's movers (each with its
    /// <see cref="Collider.MoverIndex"/> set and the mover's role), <paramref name="changed"/> those of them whose pairs
    /// must be found again, <paramref name="left"/> the last step's movers that are not among them. Returns how many box
    /// tests it made.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // hot from the first frame: optimized at its first call, not queued for it
    public int Update(List<Collider> moving, List<Collider> changed, List<Collider> left, int step)
    {
        for (var k = 0; k < left.Count; k++)
        {
            var c = left[k];
            if (c.PairPlaced) Unplace(c);
        }
        // pairs whose answer no longer holds
        var kept = 0;
        for (var k = 0; k < _touchCount; k++)
        {
            ref readonly var t = ref _touching[k];
            if (t.A.Role != Collider.MoverRole || t.B.Role != Collider.MoverRole || t.A.DirtyStep == step || t.B.DirtyStep == step) continue;
            _touching[kept++] = t;
        }
        Array.Clear(_touching, kept, _touchCount - kept);
        _touchCount = kept;

        for (var k = 0; k < changed.Count; k++)
        {
            var c = changed[k];
            ref readonly var s = ref c.Shape;
            int x0 = Cell(s.Min.X), z0 = Cell(s.Min.Z), x1 = Cell(s.Max.X), z1 = Cell(s.Max.Z);
            if (!c.PairPlaced || c.PairCells != (x0, z0, x1, z1))
            {
                if (c.PairPlaced) Unplace(c);
                Place(c, x0, z0, x1, z1);
            }
            // also when it stays in its cells: its box moved (and its flag, layer or body may have changed: those change it too)
            var layer = c.GameObject.Layer;
            _entries[c.PairId] = new Entry
            {
                Box = new Aabb(s.Min, s.Max),
                DirtyStep = step,
                Index = c.MoverIndex,
                LayerBit = 1u << layer,
                Meets = _layerMask[layer],
                Body = c.BodyCache!.InstanceId,
                IsTrigger = c.IsTrigger,
            };
        }

        var tests = 0;
        for (var k = 0; k < changed.Count; k++)
        {
            var a = changed[k];
            var ia = a.MoverIndex;
            var aId = a.PairId;
            ref readonly var ae = ref _entries[aId];
            var box = ae.Box;
            if (a.PairWide)
            {
                // every mover of the step is placed, so the entries in use are the step's movers (in another order: the pairs are sorted below)
                for (var id = 0; id < _idCount; id++)
                {
                    ref readonly var e = ref _entries[id];
                    // a pair of two changed movers is found from the lower of them only
                    if (id == aId || _byId[id] is null || (e.DirtyStep == step && e.Index < ia)) continue;
                    tests++;
                    if (box.Overlaps(e.Box) && ae.MayMeet(e)) Try(a, _byId[id]!);
                }
                continue;
            }
            var (x0, z0, x1, z1) = a.PairCells;
            var listed = (x1 - x0 + 1) * (z1 - z0 + 1) <= ListedCells;
            var next = aId * ListedCells;
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    List<int>? list;
                    if (listed) list = _lists[next++]!;
                    else if (!_cells.TryGetValue(CellKey(x, z), out list)) continue;
                    var cell = CollectionsMarshal.AsSpan(list);
                    for (var q = 0; q < cell.Length; q++)
                    {
                        var id = cell[q];
                        ref readonly var e = ref _entries[id];
                        if (id == aId || (e.DirtyStep == step && e.Index < ia)) continue;
                        tests++;
                        // the boxes of movers that did not change stand as they were when they last did
                        if (!box.Overlaps(e.Box)) continue;
                        // a pair sharing several cells is taken in the cell of the lowest corner of their common part only
                        if (Cell(MathF.Max(box.Min.X, e.Box.Min.X)) != x || Cell(MathF.Max(box.Min.Z, e.Box.Min.Z)) != z) continue;
                        if (ae.MayMeet(e)) Try(a, _byId[id]!);
                    }
                }
            }
            for (var w = 0; w < _wide.Count; w++)
            {
                var b = _wide[w];
                ref readonly var e = ref _entries[b.PairId];
                if (e.DirtyStep == step && e.Index < ia) continue;
                tests++;
                if (box.Overlaps(e.Box) && ae.MayMeet(e)) Try(a, b);
            }
        }
        SortKeys(_touchCount - kept);
        return tests;
    }

    private void Try(Collider a, Collider b)
    {
        if (!PhysicsWorld.Accepts(a, b, _layerMask)) return;
        if (_touchCount == _touching.Length)
        {
            Array.Resize(ref _touching, _touching.Length * 2);
            _merged = new Touch[_touching.Length];
        }
        var x = Cell(MathF.Max(a.Shape.Min.X, b.Shape.Min.X));
        var z = Cell(MathF.Max(a.Shape.Min.Z, b.Shape.Min.Z));
        var h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        h ^= h >> 15;
        _touching[_touchCount++] = new Touch { A = a, B = b, Key = PhysicsWorld.PairKey(a, b), Slot = -1, CellX = x, CellZ = z, Hash = h };
    }

    private void Place(Collider c, int x0, int z0, int x1, int z1)
    {
        c.PairPlaced = true;
        c.PairCells = (x0, z0, x1, z1);
        c.PlacedAt = _placed.Count;
        _placed.Add(c);
        var id = _freeIds.Count > 0 ? _freeIds.Pop() : _idCount++;
        if (id == _byId.Length)
        {
            Array.Resize(ref _byId, id * 2);
            Array.Resize(ref _entries, id * 2);
            Array.Resize(ref _lists, id * 2 * ListedCells);
        }
        _byId[id] = c;
        c.PairId = id;
        c.PairWide = x1 - x0 >= WideCells || z1 - z0 >= WideCells;
        if (c.PairWide)
        {
            _wide.Add(c);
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
                if (!_cells.TryGetValue(key, out var cell))
                {
                    cell = _spareCells.Count > 0 ? _spareCells.Pop() : new List<int>(16);
                    _cells.Add(key, cell);
                }
                cell.Add(id);
                if (next >= 0) _lists[next++] = cell;
            }
        }
    }

    private void Unplace(Collider c)
    {
        c.PairPlaced = false;
        var last = _placed[^1];
        _placed[c.PlacedAt] = last;
        last.PlacedAt = c.PlacedAt;
        _placed.RemoveAt(_placed.Count - 1);
        var id = c.PairId;
        _byId[id] = null;
        _freeIds.Push(id);
        Array.Clear(_lists, id * ListedCells, ListedCells);
        if (c.PairWide)
        {
            _wide.Remove(c);
            return;
        }
        var (x0, z0, x1, z1) = c.PairCells;
        _entryCount -= (x1 - x0 + 1) * (z1 - z0 + 1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = CellKey(x, z);
                if (!_cells.TryGetValue(key, out var cell)) continue;
                var i = cell.IndexOf(id);
                if (i < 0) continue;
                cell[i] = cell[^1];
                cell.RemoveAt(cell.Count - 1);
                if (cell.Count > 0) continue;
                _cells.Remove(key);
                _spareCells.Push(cell);
            }
        }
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
            var a = t.A;
            var b = t.B;
            if (!a.PairWide && !b.PairWide)
            {
                if (b.MoverIndex < a.MoverIndex) (a, b) = (b, a);
                t.Order1 = ((ulong)(t.Hash & mask) << 31) | (uint)a.MoverIndex;
                t.Order2 = ((ulong)(uint)(t.CellX ^ int.MinValue) << 32) | (uint)(t.CellZ ^ int.MinValue);
            }
            else
            {
                // a wide mover meets the others from its own place in the list, two wide ones from the lower
                if (!a.PairWide || (b.PairWide && b.MoverIndex < a.MoverIndex)) (a, b) = (b, a);
                t.Order1 = (1UL << 62) | (uint)a.MoverIndex;
                t.Order2 = 0;
            }
            t.Order3 = b.MoverIndex;
            t.A = a;
            t.B = b;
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
        int i = 0, j = kept, m = 0;
        while (i < kept && j < _touchCount) _merged[m++] = Before(_touching[j], _touching[i]) ? _touching[j++] : _touching[i++];
        while (i < kept) _merged[m++] = _touching[i++];
        while (j < _touchCount) _merged[m++] = _touching[j++];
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

    // each pair has a place of its own (its two movers' indexes are in it), so an unstable sort gives the one order
    private static readonly Comparison<Touch> TouchOrder = static (x, y) => Before(x, y) ? -1 : Before(y, x) ? 1 : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Before(in Touch x, in Touch y)
    {
        if (x.Order1 != y.Order1) return x.Order1 < y.Order1;
        if (x.Order2 != y.Order2) return x.Order2 < y.Order2;
        return x.Order3 < y.Order3;
    }
}
