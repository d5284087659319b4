using System.Runtime.InteropServices;

namespace Contrail.Engine;

/// <summary>
/// A list of <see cref="ComponentLists"/>: components of one kind in play, in the order they entered. A destroyed
/// member stays (readers skip destroyed ones) until the list-change point of the frame, where the list drops its
/// destroyed members in one pass from the place of the first that went; a list that lost none is not walked.
/// </summary>
internal sealed class PlayList<T> : List<T> where T : Component
{
    private int _firstGone = int.MaxValue;

    public PlayList(int capacity)
        : base(capacity)
    {
    }

    /// <summary>A member was destroyed: notes where it stands.</summary>
    public void Gone(T item)
    {
        // only a member standing before the first one noted needs finding: the compaction walks on from there. The
        // members that go are mostly the newest (clones), and an object goes with its children, last first, with its
        // parts side by side, so the search runs back from the end or from the last one noted
        var items = CollectionsMarshal.AsSpan(this);
        for (var i = Math.Min(_firstGone, items.Length) - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(items[i], item))
            {
                // many going at once (a scene cleared): past a search of the whole list, the compaction walks all
                if (++_searched > items.Length) _firstGone = 0;
                if (_firstGone == 0) return;
                continue;
            }
            _firstGone = i;
            return;
        }
    }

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
            return;
        }
    }

    public void Compact()
    {
        if (_firstGone == int.MaxValue) return;
        var items = CollectionsMarshal.AsSpan(this);
        var n = Math.Min(_firstGone, items.Length);
        for (var i = n; i < items.Length; i++)
        {
            var c = items[i];
            if (!c.IsDestroyed) items[n++] = c;
        }
        RemoveRange(n, items.Length - n);
        _firstGone = int.MaxValue;
        _searched = 0;
    }
}
