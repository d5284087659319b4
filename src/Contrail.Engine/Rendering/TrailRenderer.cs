namespace Contrail.Engine;

/// <summary>
/// A fading ribbon of the object's recent world positions (a contrail). The engine records points
/// after LateUpdate into a fixed ring, so recording allocates nothing; the host draws it.
/// </summary>
public sealed class TrailRenderer : Component
{
    private const int Capacity = 64;
    private Vector3[] _points = new Vector3[Capacity];
    private double[] _times = new double[Capacity];
    private int _head;
    private int _count;
    private double _lastRecord = double.NegativeInfinity;
    private double _now;

    public bool Enabled { get; set; } = true;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 2f;

    public float StartWidth { get; set; } = 3f;

    public float EndWidth { get; set; } = 0.5f;

    public Color Color { get; set; } = new(1f, 1f, 1f, 0.7f);

    public bool Emitting { get; set; } = true;

    /// <summary>Offset of the emitting point in the object's local space.</summary>
    public Vector3 LocalOffset { get; set; }

    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/>, 0 the newest, with its age in seconds.</summary>
    public void GetPoint(int index, out Vector3 position, out float age)
    {
        var i = (_head - 1 - index + Capacity * 2) % Capacity;
        position = _points[i];
        age = (float)(_now - _times[i]);
    }

    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    internal void Record(double now)
    {
        _now = now;
        while (_count > 0)
        {
            var oldest = (_head - _count + Capacity) % Capacity;
            if (now - _times[oldest] <= Time) break;
            _count--;
        }
        if (!Emitting || !Enabled) return;
        var interval = Time / (Capacity - 2);
        if (now - _lastRecord < interval && _count > 0)
        {
            // keep the newest point glued to the emitter between samples
            var newest = (_head - 1 + Capacity) % Capacity;
            _points[newest] = Transform.TransformPoint(LocalOffset);
            return;
        }
        _points[_head] = Transform.TransformPoint(LocalOffset);
        _times[_head] = now;
        _head = (_head + 1) % Capacity;
        if (_count < Capacity) _count++;
        _lastRecord = now;
    }

    internal override void OnCloned(CloneMap map)
    {
        // a fresh ring for the clone
        _points = new Vector3[Capacity];
        _times = new double[Capacity];
        _count = 0;
        _head = 0;
        _lastRecord = double.NegativeInfinity;
    }

    internal override void CopyAgainFrom(Component source)
    {
        var points = _points;
        var times = _times;
        base.CopyAgainFrom(source);
        // the ring stays this copy's own; emptied as a new one's
        _points = points;
        _times = times;
    }

    internal override void OnReused(CloneMap map)
    {
        Array.Clear(_points);
        Array.Clear(_times);
        _count = 0;
        _head = 0;
        _lastRecord = double.NegativeInfinity;
    }

    internal override void OnEnterPlay(Runtime runtime) => ComponentLists.Enter(runtime.Lists.Trails, this);

    internal override void OnLeavePlay(Runtime runtime)
    {
        ComponentLists.Leave(runtime.Lists.Trails, this);
    }
}
