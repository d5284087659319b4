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
/// </summary>
internal sealed class StillGrid
{
    public const float CellSize = 128f;
    private const int OversizeCells = 24;
    /// <summary>
    /// The dense window never grows past this many cells (512 KB of references, four times the 12 km city
    /// with its margins); a stray collider far away stays sparse rather than growing the window to megabytes.
    /// </summary>
    private const int MaxDenseCells = 1 << 16;
    /// <summary>Cells added on each side when the window grows, so a city built piece by piece grows it a few times only.</summary>
    private const int GrowMargin = 16;

    private GridCell?[] _dense = Array.Empty<GridCell?>();
    private int _originX, _originZ, _width, _depth;
    private readonly Dictionary<long, GridCell> _sparse = new();
    // cells let go out past the dense window, taken again by the next cell made there: a collider without a body
    // flying on far out (a launcher's missile) empties and fills cells as it goes, and should not allocate each one
    private readonly Stack<GridCell> _spareCells = new(16);
    private const int MaxSpareCells = 256;
    private readonly List<GridEntry> _oversize = new(16);

    /// <summary>The entries of one cell and the union of their layer bits, so a query skips a cell of layers it never meets.</summary>
    private sealed class GridCell
    {
        public readonly List<GridEntry> Entries = new(8);
        public uint Layers;
        /// <summary>The grid's <see cref="Version"/> at the last change of this cell.</summary>
        public long Stamp;

        public void RecomputeLayers()
        {
            Layers = 0;
            for (var i = 0; i < Entries.Count; i++) Layers |= Entries[i].LayerBit;
        }
    }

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
                var cell = Find(x, z);
                if (cell is null ? _dropStamp > version : cell.Stamp > version) return false;
            }
        }
        return true;
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    private GridCell? Find(int x, int z)
    {
        var i = x - _originX;
        var j = z - _originZ;
        if ((uint)i < (uint)_width && (uint)j < (uint)_depth) return _dense[j * _width + i];
        return _sparse.Count > 0 && _sparse.TryGetValue(Key(x, z), out var cell) ? cell : null;
    }

    /// <summary>The entries of one cell, or an empty span.</summary>
    public ReadOnlySpan<GridEntry> CellAt(int x, int z)
    {
        var cell = Find(x, z);
        return cell is null ? ReadOnlySpan<GridEntry>.Empty : CollectionsMarshal.AsSpan(cell.Entries);
    }

    /// <summary>The entries of one cell if any of them is on a layer in <paramref name="meets"/>, or an empty span.</summary>
    public ReadOnlySpan<GridEntry> CellAt(int x, int z, uint meets)
    {
        var cell = Find(x, z);
        return cell is not null && (cell.Layers & meets) != 0 ? CollectionsMarshal.AsSpan(cell.Entries) : ReadOnlySpan<GridEntry>.Empty;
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
                var cell = GetOrAdd(x, z);
                cell.Stamp = Version;
                cell.Entries.Add(entry);
                cell.Layers |= entry.LayerBit;
            }
        }
        c.GridMin = (x0, z0);
        c.GridMax = (x1, z1);
    }

    private GridCell GetOrAdd(int x, int z)
    {
        var i = x - _originX;
        var j = z - _originZ;
        if ((uint)i < (uint)_width && (uint)j < (uint)_depth) return _dense[j * _width + i] ??= NewCell();
        var key = Key(x, z);
        if (!_sparse.TryGetValue(key, out var cell)) _sparse[key] = cell = NewCell();
        return cell;
    }

    private GridCell NewCell()
    {
        if (!_spareCells.TryPop(out var cell)) return new GridCell();
        cell.Stamp = 0; // as a new one (its entries are empty and its layers none since it was let go)
        return cell;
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
        var dense = new GridCell?[width * depth];
        for (var j = 0; j < _depth; j++)
        {
            for (var i = 0; i < _width; i++)
            {
                var cell = _dense[j * _width + i];
                if (cell is not null) dense[(_originZ + j - nz0) * width + (_originX + i - nx0)] = cell;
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
            _dense[j * _width + i] = pair.Value;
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
                var cell = Find(x, z);
                if (cell is null) continue;
                cell.Stamp = Version;
                var entries = cell.Entries;
                for (var k = 0; k < entries.Count; k++)
                {
                    if (entries[k].Collider != c) continue;
                    // order inside a cell does not matter: move the last entry into the gap
                    entries[k] = entries[^1];
                    entries.RemoveAt(entries.Count - 1);
                    break;
                }
                if (entries.Count > 0)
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
                    _sparse.Remove(Key(x, z));
                    _dropStamp = Version;
                    if (_spareCells.Count < MaxSpareCells) _spareCells.Push(cell);
                }
            }
        }
    }

    /// <summary>Cells kept out past the dense window (for tests).</summary>
    internal int SparseCellCount => _sparse.Count;
}
