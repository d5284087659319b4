namespace Contrail.Engine;

/// <summary>
/// One of the runtime's per-frame lists (the behaviours whose class defines that call), in the order they
/// joined. A flat array the frame walks by index; destroyed members are dropped in one pass at the list-change
/// point, and only by the lists that lost one, starting where the first of them stood.
/// </summary>
internal sealed class BehaviourList
{
    /// <summary>A member in a struct: storing it into the array needs no check of the array's element type (behaviours are not sealed).</summary>
    private struct Slot
    {
        public Behaviour B;
    }

    private Slot[] _items;
    private int _firstGone = int.MaxValue;

    public BehaviourList(int capacity) => _items = new Slot[capacity];

    public int Count { get; private set; }

    /// <summary>The member at <paramref name="index"/> (below <see cref="Count"/>).</summary>
    public Behaviour this[int index] => _items[index].B;

    /// <summary>Asks the processor to bring the member at <paramref name="index"/> into its cache (a hint: a place past the end is ignored).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public unsafe void Prefetch(int index)
    {
        var items = _items;
        if ((uint)index >= (uint)Count || (uint)index >= (uint)items.Length) return;
        var b = items[index].B;
        if (System.Runtime.Intrinsics.X86.Sse.IsSupported) System.Runtime.Intrinsics.X86.Sse.Prefetch0((void*)System.Runtime.CompilerServices.Unsafe.As<Behaviour, nint>(ref b));
    }

    public void Add(Behaviour b)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++].B = b;
    }

    /// <summary>
    /// A member was destroyed: notes where it stands, so the next <see cref="Compact"/> starts there. One that
    /// stands in the list more than once (<paramref name="once"/> false) is looked for from the front.
    /// </summary>
    public void Gone(Behaviour b, bool once)
    {
        // only a place before the first one noted needs finding: the compaction walks on from there
        var items = _items;
        var end = Math.Min(_firstGone, Count);
        if (!once)
        {
            for (var i = 0; i < end; i++)
            {
                if (!ReferenceEquals(items[i].B, b))
                {
                    if (Searched()) return;
                    continue;
                }
                _firstGone = i;
                return;
            }
            return;
        }
        // members that go are mostly the newest (clones), and an object goes with its children, last first, with
        // their behaviours side by side: the search runs back from the end or from the last one noted
        for (var i = end - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(items[i].B, b))
            {
                if (Searched()) return;
                continue;
            }
            _firstGone = i;
            return;
        }
    }

    // places looked at by the searches since the last compaction
    private int _searched;

    /// <summary>Many going at once (a scene cleared): past a search of the whole list, the compaction walks all.</summary>
    private bool Searched()
    {
        if (++_searched > Count) _firstGone = 0;
        return _firstGone == 0;
    }

    /// <summary>Drops the destroyed members, keeping the order of the rest; nothing to do when none went.</summary>
    public void Compact()
    {
        if (_firstGone == int.MaxValue) return;
        var items = _items;
        var n = _firstGone;
        for (var i = _firstGone; i < Count; i++)
        {
            var b = items[i].B;
            if (!b.IsDestroyed) items[n++].B = b;
        }
        Array.Clear(items, n, Count - n);
        Count = n;
        _firstGone = int.MaxValue;
        _searched = 0;
    }
}
