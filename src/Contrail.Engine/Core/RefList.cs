namespace Contrail.Engine;

/// <summary>
/// A list of references held in struct slots, for the hot lists of a class with subclasses (colliders, behaviours):
/// storing into an array of such a class checks the stored object's type against the array's each time (a cast-cache
/// look-up when the object is of a subclass), while a slot's field is written without one. The members a frame's
/// lists use: add, read and write by index, count, clear.
/// </summary>
internal sealed class RefList<T> where T : class
{
    private struct Slot
    {
        public T Item;
    }

    private Slot[] _slots;

    public RefList(int capacity) => _slots = new Slot[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _slots[index].Item;
        }
        set
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            _slots[index].Item = value;
        }
    }

    public void Add(T item)
    {
        if (Count == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[Count++].Item = item;
    }

    /// <summary>Empties the list, letting go of its members, and keeps its room.</summary>
    public void Clear()
    {
        Array.Clear(_slots, 0, Count);
        Count = 0;
    }
}
