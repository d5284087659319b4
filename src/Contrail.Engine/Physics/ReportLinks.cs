namespace Contrail.Engine;

/// <summary>
/// For each transform, the colliders at or below it that tell the physics world of their changes (see
/// <see cref="Transform.ReportDeps"/>): a list per transform, linked through one array of the world's, so a transform
/// carries one number and a kept clone's transforms register again without allocating.
/// </summary>
internal sealed class ReportLinks
{
    private struct Link
    {
        public Collider? Collider;
        /// <summary>The next and the previous link of the transform's list, plus one (0: none).</summary>
        public int Next;
        public int Prev;
    }

    // room for a city's traffic and threats at their busiest, each collider linked from every transform up its chain
    private Link[] _links = new Link[2048];
    private int _used;
    private int _free;

    /// <summary>Links the collider to the transform's list; the link's number, for <see cref="Remove"/>.</summary>
    public int Add(Transform t, Collider c)
    {
        int n;
        if (_free != 0)
        {
            n = _free - 1;
            _free = _links[n].Next;
        }
        else
        {
            if (_used == _links.Length) Array.Resize(ref _links, _links.Length * 2);
            n = _used++;
        }
        ref var link = ref _links[n];
        link.Collider = c;
        link.Prev = 0;
        link.Next = t.DepHead;
        if (t.DepHead != 0) _links[t.DepHead - 1].Prev = n + 1;
        t.DepHead = n + 1;
        return n;
    }

    public void Remove(Transform t, int n)
    {
        ref var link = ref _links[n];
        if (link.Prev != 0) _links[link.Prev - 1].Next = link.Next;
        else t.DepHead = link.Next;
        if (link.Next != 0) _links[link.Next - 1].Prev = link.Prev;
        link = new Link { Next = _free };
        _free = n + 1;
    }

    /// <summary>The colliders on the transform's list, the first from <see cref="Transform.DepHead"/>, the next from <see cref="Next"/>.</summary>
    public Collider At(int head) => _links[head - 1].Collider!;

    public int Next(int head) => _links[head - 1].Next;
}
