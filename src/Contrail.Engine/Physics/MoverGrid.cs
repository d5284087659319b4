namespace Contrail.Engine;

/// <summary>
/// Finds the pairs of colliders with a body whose boxes overlap, in time that grows with their number
/// however densely they crowd: each step the movers are counted into the hashed cells of a fine grid
/// over x/z, and only movers sharing a cell are compared. A pair sharing several cells is taken in
/// one of them only. Movers too wide for the grid are compared with every mover. Reuses its arrays,
/// so a step allocates nothing once they have grown to the scene.
/// </summary>
internal sealed class MoverGrid
{
    private const float CellSize = 64f;
    private const int WideCells = 8;

    private struct Entry
    {
        public int Mover;
        public int X, Z;
        public int Bucket;
    }

    private Collider[] _movers = new Collider[64];
    private Aabb[] _boxes = new Aabb[64];
    private bool[] _isWide = new bool[64];
    private int _count;
    private int[] _wide = new int[8];
    private int _wideCount;
    private Entry[] _entries = new Entry[128];
    private Entry[] _sorted = new Entry[128];
    private int _entryCount;
    private int[] _bucketStart = new int[257];
    private int[] _cursor = new int[256];

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>Fills <paramref name="pairs"/> with every pair of <paramref name="movers"/> whose boxes overlap; returns how many box tests it made.</summary>
    public int FindPairs(List<Collider> movers, List<(Collider A, Collider B)> pairs)
    {
        pairs.Clear();
        Place(movers);
        var tests = 0;
        var buckets = _bucketStart.Length - 1;
        for (var b = 0; b < buckets; b++)
        {
            var end = _bucketStart[b + 1];
            for (var p = _bucketStart[b]; p < end; p++)
            {
                ref readonly var ep = ref _sorted[p];
                ref readonly var bp = ref _boxes[ep.Mover];
                for (var q = p + 1; q < end; q++)
                {
                    ref readonly var eq = ref _sorted[q];
                    if (eq.X != ep.X || eq.Z != ep.Z) continue; // another cell hashed to the same bucket
                    tests++;
                    ref readonly var bq = ref _boxes[eq.Mover];
                    if (!bp.Overlaps(bq)) continue;
                    if (Cell(MathF.Max(bp.Min.X, bq.Min.X)) != ep.X || Cell(MathF.Max(bp.Min.Z, bq.Min.Z)) != ep.Z) continue;
                    pairs.Add((_movers[ep.Mover], _movers[eq.Mover]));
                }
            }
        }
        for (var w = 0; w < _wideCount; w++)
        {
            var i = _wide[w];
            ref readonly var bi = ref _boxes[i];
            for (var j = 0; j < _count; j++)
            {
                // two wide movers meet once, from the lower index
                if (j == i || (_isWide[j] && j < i)) continue;
                tests++;
                if (bi.Overlaps(_boxes[j])) pairs.Add((_movers[i], _movers[j]));
            }
        }
        Array.Clear(_movers, 0, _count);
        return tests;
    }

    private void Place(List<Collider> movers)
    {
        _count = movers.Count;
        if (_movers.Length < _count)
        {
            _movers = new Collider[Math.Max(_count, _movers.Length * 2)];
            _boxes = new Aabb[_movers.Length];
            _isWide = new bool[_movers.Length];
        }
        _entryCount = 0;
        _wideCount = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = movers[i];
            _movers[i] = c;
            var box = new Aabb(c.Shape.Min, c.Shape.Max);
            _boxes[i] = box;
            _isWide[i] = false;
            int x0 = Cell(box.Min.X), z0 = Cell(box.Min.Z), x1 = Cell(box.Max.X), z1 = Cell(box.Max.Z);
            if (x1 - x0 >= WideCells || z1 - z0 >= WideCells)
            {
                if (_wideCount == _wide.Length) Array.Resize(ref _wide, _wide.Length * 2);
                _wide[_wideCount++] = i;
                _isWide[i] = true;
                continue;
            }
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (_entryCount == _entries.Length)
                    {
                        Array.Resize(ref _entries, _entries.Length * 2);
                        _sorted = new Entry[_entries.Length];
                    }
                    _entries[_entryCount++] = new Entry { Mover = i, X = x, Z = z };
                }
            }
        }

        // a table of about twice as many buckets as entries keeps buckets short
        var size = _cursor.Length;
        while (size < _entryCount * 2) size *= 2;
        if (size != _cursor.Length)
        {
            _cursor = new int[size];
            _bucketStart = new int[size + 1];
        }
        var mask = size - 1;
        Array.Clear(_bucketStart);
        for (var k = 0; k < _entryCount; k++)
        {
            ref var e = ref _entries[k];
            var h = (uint)(e.X * 73856093) ^ (uint)(e.Z * 19349663);
            h ^= h >> 15;
            e.Bucket = (int)(h & (uint)mask);
            _bucketStart[e.Bucket + 1]++;
        }
        for (var b = 0; b < size; b++) _bucketStart[b + 1] += _bucketStart[b];
        Array.Copy(_bucketStart, _cursor, size);
        for (var k = 0; k < _entryCount; k++) _sorted[_cursor[_entries[k].Bucket]++] = _entries[k];
    }
}
