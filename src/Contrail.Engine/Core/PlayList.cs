using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Contrail.Engine;

/// <summary>
/// A list of <see cref="ComponentLists"/>: components of one kind in play, in the order they entered. A destroyed
/// member stays (readers skip destroyed ones) until the list-change point of the frame, where the list drops its
/// destroyed members; a list that lost none is not touched.
/// </summary>
/// <remarks>
/// Each member remembers the place it entered at (<see cref="Component.PlayListHint"/>): members only ever leave or
/// join at the end, so it stands there or before. A destroyed member is found back from there and its place noted,
/// and the compaction moves the runs between the noted places down in blocks, reading no member: testing each
/// member from the first gone on (scattered objects of a list of thousands) had made it the frame core's costliest
/// step. When a place cannot be noted (not found where it should stand, more going at once than there is room to
/// note, a scene cleared) the compaction tests every member from the first gone on, as it always may.
/// </remarks>
internal sealed class PlayList<T> : List<T> where T : Component
{
    private const int NotedRoom = 256;

    private int _firstGone = int.MaxValue;
    private readonly int[] _noted = new int[NotedRoom];
    private int _notedCount;
    // a gone member's place is not noted: the compaction tests every member from _firstGone on
    private bool _walk;

    public PlayList(int capacity)
        : base(capacity)
    {
    }

    /// <summary>A member enters play: it joins at the end, and remembers where.</summary>
    public void Enter(T item)
    {
        item.PlayListHint = Count;
        Add(item);
    }

    /// <summary>A member was destroyed: notes where it stands.</summary>
    public void Gone(T item)
    {
        var items = CollectionsMarshal.AsSpan(this);
        if (_walk)
        {
            // only a member standing before the first one gone needs finding: the compaction walks on from there
            var before = Find(items, item, Math.Min(_firstGone, items.Length) - 1);
            if (before >= 0) _firstGone = before;
            return;
        }
        var i = Find(items, item, Math.Min(item.PlayListHint, items.Length - 1));
        if (i >= 0 && _notedCount < NotedRoom)
        {
            _noted[_notedCount++] = i;
            if (i < _firstGone) _firstGone = i;
            return;
        }
        _walk = true;
        if (i < 0) _firstGone = 0; // not where it should stand (or searched too long): test them all
        else if (i < _firstGone) _firstGone = i;
    }

    /// <summary>
    /// The place of <paramref name="item"/> at or before <paramref name="from"/>, searched back, or -1. Many going at
    /// once (a scene cleared): past a search of the list some times over since the last compaction, the compaction walks all.
    /// </summary>
    private int Find(Span<T> items, T item, int from)
    {
        if (from < 0) return -1;
        // the references compared as numbers, many at a time: the search reads the list alone, no member. A collection
        // moving objects in the middle of it can make it miss (a member not found where it should stand: the compaction
        // then tests every member, as it always may) or meet another object where this one stood, which is checked
        var refs = MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<T, nint>(ref MemoryMarshal.GetReference(items)), from + 1);
        var i = refs.LastIndexOf(Unsafe.As<T, nint>(ref item));
        if (i >= 0 && !ReferenceEquals(items[i], item))
        {
            for (i = from; i >= 0 && !ReferenceEquals(items[i], item); i--)
            {
            }
        }
        _searched += i < 0 ? from + 1 : from + 1 - i;
        if (_searched > SearchRounds * items.Length)
        {
            _walk = true;
            _firstGone = 0;
            return -1;
        }
        return i;
    }

    // how many times over the searches since the last compaction may read the list before it walks every member instead
    private const int SearchRounds = 8;

    // places looked at by the searches since the last compaction
    private int _searched;

    /// <summary>Leaving play without being destroyed (moved under a template) is rare: a plain search and removal.</summary>
    public void Leave(T item)
    {
        var items = CollectionsMarshal.AsSpan(this);
        for (var i = 0; i < items.Length; i++)
        {
            if (!ReferenceEquals(items[i], item)) continue;
            RemoveAt(i);
            // a destroyed member noted behind it moved up by one
            if (_firstGone != int.MaxValue && _firstGone > i) _firstGone--;
            for (var k = 0; k < _notedCount; k++)
            {
                if (_noted[k] > i) _noted[k]--;
            }
            return;
        }
    }

    public void Compact()
    {
        if (_firstGone == int.MaxValue) return;
        var items = CollectionsMarshal.AsSpan(this);
        var n = _walk ? WalkFrom(items, Math.Min(_firstGone, items.Length)) : MoveRuns(items);
        RemoveRange(n, items.Length - n);
        _firstGone = int.MaxValue;
        _notedCount = 0;
        _walk = false;
        _searched = 0;
    }

    private static int WalkFrom(Span<T> items, int n)
    {
        for (var i = n; i < items.Length; i++)
        {
            var c = items[i];
            if (!c.IsDestroyed) items[n++] = c;
        }
        return n;
    }

    /// <summary>Drops the members at the noted places (those still destroyed), moving the runs between them down; returns the new count.</summary>
    private int MoveRuns(Span<T> items)
    {
        var noted = _noted.AsSpan(0, _notedCount);
        // noted mostly from the back (an object's parts go last first): a few places put in order by insertion
        if (noted.Length > 32) noted.Sort();
        for (var k = 1; k < noted.Length; k++)
        {
            var v = noted[k];
            var j = k - 1;
            for (; j >= 0 && noted[j] > v; j--) noted[j + 1] = noted[j];
            noted[j + 1] = v;
        }
        var dst = -1;
        var from = 0;
        for (var k = 0; k < noted.Length; k++)
        {
            var g = noted[k];
            if (g < from) continue; // noted twice
            // destroyed when noted; one made again since (never before a compaction) stays, as a walk would keep it
            if (!items[g].IsDestroyed) continue;
            if (dst < 0) dst = g;
            else if (g > from)
            {
                items.Slice(from, g - from).CopyTo(items.Slice(dst));
                dst += g - from;
            }
            from = g + 1;
        }
        if (dst < 0) return items.Length;
        if (from < items.Length)
        {
            items.Slice(from).CopyTo(items.Slice(dst));
            dst += items.Length - from;
        }
        return dst;
    }
}
