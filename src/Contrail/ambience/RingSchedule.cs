namespace Contrail;

/// <summary>
/// When each spawn point of the <see cref="SpawnRing"/> is looked at again, by how far the aircraft has travelled:
/// a sleeping point waits in the bucket of the travel from which it may have reached a bound, buckets
/// <see cref="Width"/> of travel wide in a wheel, and a woken point waits for the next pass. A point may be looked at
/// early (within a bucket's width, or when its travel lies past the wheel's reach), never late. Nothing here
/// allocates once the buckets have grown to the traffic's size.
/// </summary>
internal sealed class RingSchedule
{
    public const double Width = 8.0;
    private const int Buckets = 512;
    private const long Nowhere = long.MinValue;
    private const long Next = -1;

    // per point: the bucket it sleeps in (counted from the start of travel), Next, or Nowhere
    private long[] _slot = new long[256];
    private readonly int[][] _items = new int[Buckets][];
    private readonly int[] _counts = new int[Buckets];
    private int[] _next = new int[64];
    private int _nextCount;
    private int[] _due = new int[64];
    private long _cursor;
    private bool _all = true;

    private void Resize(int size)
    {
        var old = _slot.Length;
        if (size <= old) return;
        Array.Resize(ref _slot, Math.Max(size, old * 2));
        _slot.AsSpan(old).Fill(Nowhere);
    }

    /// <summary>Every point is looked at in the next pass, in order (after the points moved or were renumbered).</summary>
    public void WakeAll() => _all = true;

    /// <summary>A point new at index <paramref name="i"/> is looked at in the next pass.</summary>
    public void Joined(int i)
    {
        Resize(i + 1);
        _slot[i] = Nowhere;
        Wake(i);
    }

    /// <summary>The point is looked at in the next pass.</summary>
    public void Wake(int i)
    {
        if (_slot[i] == Next) return;
        _slot[i] = Next;
        Push(ref _next, ref _nextCount, i);
    }

    /// <summary>Looked at only once woken again (a point switched off).</summary>
    public void Forget(int i) => _slot[i] = Nowhere;

    /// <summary>The point is looked at again once the travel reaches <paramref name="travel"/> (at the next pass if it already has).</summary>
    public void Sleep(int i, double travel)
    {
        var bucket = travel / Width;
        if (!(bucket >= _cursor))
        {
            Wake(i);
            return;
        }
        var b = bucket < _cursor + Buckets - 1 ? (long)bucket : _cursor + Buckets - 1;
        _slot[i] = b;
        var k = (int)(b & (Buckets - 1));
        _items[k] ??= new int[16];
        Push(ref _items[k], ref _counts[k], i);
    }

    /// <summary>The points to look at in this pass, at travel <paramref name="travel"/>, in order; they are taken out of the schedule.</summary>
    public ReadOnlySpan<int> Due(double travel, int count)
    {
        var n = 0;
        if (_all)
        {
            _all = false;
            if (_due.Length < count) Array.Resize(ref _due, Math.Max(count, _due.Length * 2));
            for (var i = 0; i < count; i++)
            {
                _due[i] = i;
                _slot[i] = Nowhere;
            }
            Array.Clear(_counts);
            _nextCount = 0;
            _cursor = Math.Max(_cursor, Floor(travel) + 1);
            return _due.AsSpan(0, count);
        }
        for (var k = 0; k < _nextCount; k++) Take(_next[k], Next, ref n);
        _nextCount = 0;
        var last = Floor(travel);
        if (last >= _cursor)
        {
            var end = Math.Min(last, _cursor + Buckets - 1);
            for (var b = _cursor; b <= end; b++)
            {
                var k = (int)(b & (Buckets - 1));
                var items = _items[k];
                // a bucket holds only points of its own number or stale entries: once reached, every live one is due
                for (var e = 0; e < _counts[k]; e++)
                {
                    var i = items![e];
                    var s = _slot[i];
                    if (s >= _cursor && s <= last && (s & (Buckets - 1)) == k) Take(i, s, ref n);
                }
                _counts[k] = 0;
            }
            _cursor = last + 1;
        }
        var due = _due.AsSpan(0, n);
        due.Sort();
        return due;
    }

    private static long Floor(double travel) => (long)Math.Floor(travel / Width);

    private void Take(int i, long expected, ref int n)
    {
        if (_slot[i] != expected) return; // stale, or taken already
        _slot[i] = Nowhere;
        Push(ref _due, ref n, i);
    }

    private static void Push(ref int[] items, ref int count, int value)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = value;
    }
}
