namespace Contrail;

/// <summary>
/// When each spawn point of the <see cref="SpawnRing"/> is looked at again, by how far the aircraft has travelled:
/// a sleeping point waits in the bucket of the travel from which it may have reached a bound, buckets
/// <see cref="Width"/> of travel wide in a wheel, and a woken point waits for the next pass. A point may be looked at
/// early (within a bucket's width, or when its travel lies past the wheel's reach), never late. Each point is in at
/// most one bucket, linked through arrays of one entry per point, so nothing is allocated but at a point's joining.
/// </summary>
internal sealed class RingSchedule
{
    public const double Width = 8.0;
    private const int Buckets = 512;
    private const int NextList = Buckets;
    private const long Nowhere = long.MinValue;
    private const long Next = -1;

    // per point: the bucket it sleeps in (counted from the start of travel), Next, or Nowhere; and its links
    private long[] _slot = Array.Empty<long>();
    private int[] _after = Array.Empty<int>();
    private int[] _before = Array.Empty<int>();
    private int[] _due = Array.Empty<int>();
    // the first point of each bucket's list and of the list for the next pass, or -1
    private readonly int[] _heads = NewHeads();
    private long _cursor;
    private bool _all = true;

    public RingSchedule()
    {
        // the general sort makes its helper for ints at its first use: here, not in the first pass of more than 64 points
        Span<int> two = stackalloc int[] { 1, 0 };
        two.Sort();
    }

    private static int[] NewHeads()
    {
        var heads = new int[Buckets + 1];
        Array.Fill(heads, -1);
        return heads;
    }

    /// <summary>A point new at index <paramref name="i"/> is looked at in the next pass.</summary>
    public void Joined(int i)
    {
        if (i >= _slot.Length)
        {
            var size = Math.Max(256, Math.Max(i + 1, _slot.Length * 2));
            var old = _slot.Length;
            Array.Resize(ref _slot, size);
            Array.Resize(ref _after, size);
            Array.Resize(ref _before, size);
            Array.Resize(ref _due, size);
            _slot.AsSpan(old).Fill(Nowhere);
        }
        Unlink(i);
        Wake(i);
    }

    /// <summary>Every point is looked at in the next pass, in order (after the points moved or were renumbered).</summary>
    public void WakeAll() => _all = true;

    /// <summary>The point is looked at in the next pass.</summary>
    public void Wake(int i)
    {
        if (_slot[i] == Next) return;
        Unlink(i);
        _slot[i] = Next;
        Link(i, NextList);
    }

    /// <summary>Looked at only once woken again (a point switched off).</summary>
    public void Forget(int i) => Unlink(i);

    /// <summary>The point is looked at again once the travel reaches <paramref name="travel"/> (at the next pass if it already has).</summary>
    public void Sleep(int i, double travel)
    {
        var bucket = travel / Width;
        if (!(bucket >= _cursor))
        {
            Wake(i);
            return;
        }
        Unlink(i);
        var b = bucket < _cursor + Buckets - 1 ? (long)bucket : _cursor + Buckets - 1;
        _slot[i] = b;
        Link(i, (int)(b & (Buckets - 1)));
    }

    /// <summary>The points to look at in this pass, at travel <paramref name="travel"/>, in order; they are taken out of the schedule.</summary>
    public ReadOnlySpan<int> Due(double travel, int count)
    {
        var last = (long)Math.Floor(travel / Width);
        if (_all)
        {
            _all = false;
            for (var i = 0; i < count; i++)
            {
                _due[i] = i;
                _slot[i] = Nowhere;
            }
            Array.Fill(_heads, -1);
            _cursor = Math.Max(_cursor, last + 1);
            return _due.AsSpan(0, count);
        }
        var n = Take(NextList, 0);
        if (last >= _cursor)
        {
            // a bucket holds only points of its own number: once reached, every one in it is due
            var end = Math.Min(last, _cursor + Buckets - 1);
            for (var b = _cursor; b <= end; b++) n = Take((int)(b & (Buckets - 1)), n);
            _cursor = last + 1;
        }
        var due = _due.AsSpan(0, n);
        // a few dozen a pass: an insertion sort is quicker than a general one (which takes the rare large pass)
        if (due.Length > 64)
        {
            due.Sort();
            return due;
        }
        for (var k = 1; k < due.Length; k++)
        {
            var v = due[k];
            var j = k - 1;
            for (; j >= 0 && due[j] > v; j--) due[j + 1] = due[j];
            due[j + 1] = v;
        }
        return due;
    }

    private int Take(int list, int n)
    {
        for (var i = _heads[list]; i >= 0; i = _after[i])
        {
            _slot[i] = Nowhere;
            _due[n++] = i;
        }
        _heads[list] = -1;
        return n;
    }

    private void Link(int i, int list)
    {
        var head = _heads[list];
        _after[i] = head;
        _before[i] = -1;
        if (head >= 0) _before[head] = i;
        _heads[list] = i;
    }

    private void Unlink(int i)
    {
        var s = _slot[i];
        if (s == Nowhere) return;
        var list = s == Next ? NextList : (int)(s & (Buckets - 1));
        var after = _after[i];
        var before = _before[i];
        if (before >= 0) _after[before] = after;
        else _heads[list] = after;
        if (after >= 0) _before[after] = before;
        _slot[i] = Nowhere;
    }
}
