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
/// </summary>
internal sealed class StillGrid
{
    public const float CellSize = 128f;
    private const int OversizeCells = 24;

    private readonly Dictionary<long, GridCell> _cells = new(4096);
    private readonly Stack<GridCell> _pool = new();

    /// <summary>The entries of one cell and the union of their layer bits, so a query skips a cell of layers it never meets.</summary>
    private sealed class GridCell
    {
        public readonly List<GridEntry> Entries = new(8);
        public uint Layers;

        public void RecomputeLayers()
        {
            Layers = 0;
            for (var i = 0; i < Entries.Count; i++) Layers |= Entries[i].LayerBit;
        }
    }

    public List<Collider> Oversize { get; } = new(16);

    public static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The entries of one cell, or an empty span.</summary>
    public ReadOnlySpan<GridEntry> CellAt(int x, int z) =>
        _cells.TryGetValue(Key(x, z), out var cell) ? CollectionsMarshal.AsSpan(cell.Entries) : ReadOnlySpan<GridEntry>.Empty;

    /// <summary>The entries of one cell if any of them is on a layer in <paramref name="meets"/>, or an empty span.</summary>
    public ReadOnlySpan<GridEntry> CellAt(int x, int z, uint meets) =>
        _cells.TryGetValue(Key(x, z), out var cell) && (cell.Layers & meets) != 0 ? CollectionsMarshal.AsSpan(cell.Entries) : ReadOnlySpan<GridEntry>.Empty;

    /// <summary>Places a collider by its current shape.</summary>
    public void Insert(Collider c)
    {
        ref readonly var s = ref c.Shape;
        int x0 = Cell(s.Min.X), z0 = Cell(s.Min.Z), x1 = Cell(s.Max.X), z1 = Cell(s.Max.Z);
        c.InGrid = true;
        if (x1 - x0 >= OversizeCells || z1 - z0 >= OversizeCells)
        {
            Oversize.Add(c);
            c.InOversize = true;
            return;
        }
        var entry = new GridEntry(c, new Aabb(s.Min, s.Max), 1u << c.GameObject.Layer, c.IsTrigger);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var cell))
                {
                    cell = _pool.Count > 0 ? _pool.Pop() : new GridCell();
                    _cells[key] = cell;
                }
                cell.Entries.Add(entry);
                cell.Layers |= entry.LayerBit;
            }
        }
        c.GridMin = (x0, z0);
        c.GridMax = (x1, z1);
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.InOversize)
        {
            Oversize.Remove(c);
            c.InOversize = false;
            return;
        }
        for (var x = c.GridMin.X; x <= c.GridMax.X; x++)
        {
            for (var z = c.GridMin.Z; z <= c.GridMax.Z; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var cell)) continue;
                var entries = cell.Entries;
                for (var k = 0; k < entries.Count; k++)
                {
                    if (entries[k].Collider != c) continue;
                    // order inside a cell does not matter: move the last entry into the gap
                    entries[k] = entries[^1];
                    entries.RemoveAt(entries.Count - 1);
                    break;
                }
                if (entries.Count == 0)
                {
                    cell.Layers = 0;
                    _cells.Remove(key);
                    _pool.Push(cell);
                }
                else cell.RecomputeLayers();
            }
        }
    }
}
