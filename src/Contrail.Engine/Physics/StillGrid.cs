using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Contrail.Engine;

/// <summary>
/// One still collider in one cell, with its box, its layer bit and its trigger flag, so a query rejects it
/// (the ground under every car, the walls beside it) without reading the collider.
/// </summary>
internal readonly record struct GridEntry(Collider Collider, Aabb Box, uint LayerBit, bool IsTrigger);

/// <summary>
/// Colliders without a body (the city: many, mostly still) in a uniform grid over x/z. A collider is placed
/// in every cell its box covers; very large ones go on a short list instead, which every query reads.
/// The cells over the city sit in one dense array indexed by cell, grown to take in what is placed; only
/// cells far outside it (a stray collider miles away) go to a dictionary, so a query costs an index, not a hash.
/// A cell is a struct in that array holding its entries' array itself, so a query reads the cell and then its
/// entries, with no cell object or list between.
/// </summary>
internal sealed class StillGrid
{
    public const float CellSize = 128f;
    private const int OversizeCells = 24;
    /// <summary>
    /// The dense window never grows past this many cells (1.5 MB of cells, four times the 12 km city
    /// with its margins); a stray collider far away stays sparse rather than growing the window to megabytes.
    /// </summary>
    private const int MaxDenseCells = 1 << 16;
    /// <summary>Cells added on each side when the window grows, so a city built piece by piece grows it a few times only.</summary>
    private const int GrowMargin = 16;

    private GridCell[] _dense = Array.Empty<GridCell>();
    private int _originX, _originZ, _width, _depth;
    /// <summary>The cells out past the dense window: each one's place in <see cref="_far"/>.</summary>
    private readonly Dictionary<long, int> _sparse = new();
    // cells out there are let go with their last collider and their places taken again (with their entries' room) by the
    // next cell made there: a collider without a body flying on far out (a launcher's missile) empties and fills cells
    // as it goes, and should not allocate each one
    private GridCell[] _far = new GridCell[16];
    private int _farUsed;
    private readonly Stack<int> _farFree = new(16);
    private readonly List<GridEntry> _oversize = new(16);

    /// <summary>
    /// The entries of one cell (the first <see cref="Count"/> of <see cref="Entries"/>, null while the cell was never made)
    /// and the union of their layer bits, so a query skips a cell of layers it never meets.
    /// </summary>
    private struct GridCell
    {
        public GridEntry[]? Entries;
        public int Count;
        public uint Layers;
        /// <summary>The grid's <see cref="Version"/> at the last change of this cell.</summary>
        public long Stamp;

        public void RecomputeLayers()
        {
            Layers = 0;
            for (var i = 0; i < Count; i++) Layers |= Entries![i].LayerBit;
        }

        public void Add(in GridEntry entry)
        {
            if (Count == Entries!.Length) Array.Resize(ref Entries, Entries.Length * 2);
            Entries[Count++] = entry;
            Layers |= entry.LayerBit;
        }
    }

    private const int CellRoom = 8;

    /// <summary>Colliders too large for cells, with the same cached box, layer and trigger flag as a cell entry, in insertion order.</summary>
    public ReadOnlySpan<GridEntry> Oversize => CollectionsMarshal.AsSpan(_oversize);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Grows with every collider placed or taken out, so a search can tell whether what it found still stands.</summary>
    public long Version { get; private set; }

    private long _oversizeStamp;
    /// <summary>The version of the last cell dropped out past the dense window (a query finding no cell there cannot tell it went).</summary>
    private long _dropStamp;

    /// <summary>Whether no cell of the box of cells nor the oversize list has changed since <paramref name="version"/>.</summary>
    public bool Unchanged(int x0, int z0, int x1, int z1, long version)
    {
        if (Version == version) return true;
        if (_oversizeStamp > version) return false;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                ref var cell = ref Find(x, z);
                if (Unsafe.IsNullRef(ref cell) ? _dropStamp > version : cell.Stamp > version) return false;
            }
        }
        return true;
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The cell, or a null reference where none was made.</summary>
    private ref GridCell Find(int x, int z)
    {
        var i = x - _originX;
        var j = z - _originZ;
        if ((uint)i < (uint)_width && (uint)j < (uint)_depth)
        {
            ref var cell = ref _dense[j * _width + i];
            if (cell.Entries is not null) return ref cell;
            return ref Unsafe.NullRef<GridCell>();
        }
        if (_sparse.Count > 0 && _sparse.TryGetValue(Key(x, z), out var at)) return ref _far[at];
        return ref Unsafe.NullRef<GridCell>();
    }

    /// <summary>The entries of one cell, or an empty span.</summary>
    public ReadOnlySpan<GridEntry> CellAt(int x, int z)
    {
        ref var cell = ref Find(x, z);
        return Unsafe.IsNullRef(ref cell) ? ReadOnlySpan<GridEntry>.Empty : new ReadOnlySpan<GridEntry>(cell.Entries, 0, cell.Count);
    }

    /// <summary>The entries of one cell if any of them is on a layer in <paramref name="meets"/>, or an empty span.</summary>
    public ReadOnlySpan<GridEntry> CellAt(int x, int z, uint meets)
    {
        ref var cell = ref Find(x, z);
        return !Unsafe.IsNullRef(ref cell) && (cell.Layers & meets) != 0 ? new ReadOnlySpan<GridEntry>(cell.Entries, 0, cell.Count) : ReadOnlySpan<GridEntry>.Empty;
    }

    /// <summary>Places a collider by its current shape.</summary>
    public void Insert(Collider c)
    {
        ref readonly var s = ref c.Shape;
        int x0 = Cell(s.Min.X), z0 = Cell(s.Min.Z), x1 = Cell(s.Max.X), z1 = Cell(s.Max.Z);
        c.InGrid = true;
        Version++;
        var entry = new GridEntry(c, new Aabb(s.Min, s.Max), 1u << c.GameObject.Layer, c.IsTrigger);
        if (x1 - x0 >= OversizeCells || z1 - z0 >= OversizeCells)
        {
            _oversizeStamp = Version;
            _oversize.Add(entry);
            c.InOversize = true;
            return;
        }
        Cover(x0, z0, x1, z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                ref var cell = ref GetOrAdd(x, z);
                cell.Stamp = Version;
                cell.Add(entry);
            }
        }
        c.GridMin = (x0, z0);
        c.GridMax = (x1, z1);
    }

    private ref GridCell GetOrAdd(int x, int z)
    {
        var i = x - _originX;
        var j = z - _originZ;
        if ((uint)i < (uint)_width && (uint)j < (uint)_depth)
        {
            ref var cell = ref _dense[j * _width + i];
            cell.Entries ??= new GridEntry[CellRoom];
            return ref cell;
        }
        var key = Key(x, z);
        if (_sparse.TryGetValue(key, out var at)) return ref _far[at];
        if (!_farFree.TryPop(out at))
        {
            if (_farUsed == _far.Length) Array.Resize(ref _far, _far.Length * 2);
            at = _farUsed++;
        }
        ref var made = ref _far[at];
        // as a new one (its entries are empty and its layers none since it was let go)
        made.Entries ??= new GridEntry[CellRoom];
        made.Count = 0;
        made.Layers = 0;
        made.Stamp = 0;
        _sparse[key] = at;
        return ref made;
    }

    /// <summary>Grows the dense window to take in a box of cells, unless that would make it too large.</summary>
    private void Cover(int x0, int z0, int x1, int z1)
    {
        if (_width > 0 && x0 >= _originX && z0 >= _originZ && x1 < _originX + _width && z1 < _originZ + _depth) return;
        long nx0 = x0 - GrowMargin, nz0 = z0 - GrowMargin, nx1 = x1 + GrowMargin, nz1 = z1 + GrowMargin;
        if (_width > 0)
        {
            nx0 = Math.Min(nx0, _originX);
            nz0 = Math.Min(nz0, _originZ);
            nx1 = Math.Max(nx1, _originX + _width - 1L);
            nz1 = Math.Max(nz1, _originZ + _depth - 1L);
        }
        var width = nx1 - nx0 + 1;
        var depth = nz1 - nz0 + 1;
        if (width * depth > MaxDenseCells) return; // stays sparse out there
        var dense = new GridCell[width * depth];
        for (var j = 0; j < _depth; j++)
        {
            for (var i = 0; i < _width; i++)
            {
                ref var cell = ref _dense[j * _width + i];
                if (cell.Entries is not null) dense[(_originZ + j - nz0) * width + (_originX + i - nx0)] = cell;
            }
        }
        _dense = dense;
        _originX = (int)nx0;
        _originZ = (int)nz0;
        _width = (int)width;
        _depth = (int)depth;
        // cells that were sparse and now lie inside the window move in
        if (_sparse.Count == 0) return;
        List<long>? moved = null;
        foreach (var pair in _sparse)
        {
            var x = (int)(pair.Key >> 32);
            var z = (int)(uint)pair.Key;
            var i = x - _originX;
            var j = z - _originZ;
            if ((uint)i >= (uint)_width || (uint)j >= (uint)_depth) continue;
            // the entries' array goes with the cell: its place out there is free again without it
            ref var far = ref _far[pair.Value];
            _dense[j * _width + i] = far;
            far = default;
            _farFree.Push(pair.Value);
            (moved ??= new List<long>()).Add(pair.Key);
        }
        if (moved is null) return;
        for (var k = 0; k < moved.Count; k++) _sparse.Remove(moved[k]);
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        Version++;
        if (c.InOversize)
        {
            _oversizeStamp = Version;
            for (var k = 0; k < _oversize.Count; k++)
            {
                if (_oversize[k].Collider != c) continue;
                _oversize.RemoveAt(k); // order kept: every query meets the oversize list in insertion order
                break;
            }
            c.InOversize = false;
            return;
        }
        for (var x = c.GridMin.X; x <= c.GridMax.X; x++)
        {
            for (var z = c.GridMin.Z; z <= c.GridMax.Z; z++)
            {
                ref var cell = ref Find(x, z);
                if (Unsafe.IsNullRef(ref cell)) continue;
                cell.Stamp = Version;
                var entries = cell.Entries!;
                for (var k = 0; k < cell.Count; k++)
                {
                    if (entries[k].Collider != c) continue;
                    // order inside a cell does not matter: move the last entry into the gap
                    entries[k] = entries[cell.Count - 1];
                    entries[--cell.Count] = default;
                    break;
                }
                if (cell.Count > 0)
                {
                    cell.RecomputeLayers();
                    continue;
                }
                cell.Layers = 0;
                // a cell out past the dense window goes with its last collider: things that stop far out (a
                // missile flying off after a game over, frozen by an ad) would otherwise leave a cell behind
                // at every place they stopped, for as long as the game runs
                var i = x - _originX;
                var j = z - _originZ;
                if ((uint)i >= (uint)_width || (uint)j >= (uint)_depth)
                {
                    var key = Key(x, z);
                    _farFree.Push(_sparse[key]);
                    _sparse.Remove(key);
                    _dropStamp = Version;
                }
            }
        }
    }

    /// <summary>Cells kept out past the dense window (for tests).</summary>
    internal int SparseCellCount => _sparse.Count;
}
