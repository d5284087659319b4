namespace Contrail.Engine;

/// <summary>One game's log: its sinks and the clock that stamps each line (see <see cref="Log"/>). Safe from any thread.</summary>
public sealed class LogHub
{
    private readonly object _gate = new();
    private readonly List<ILogSink> _sinks = new();
    private ILogClock _clock = ZeroClock.Instance;

    /// <summary>Frame and time stamped on each line (the runtime sets its own).</summary>
    public ILogClock Clock
    {
        get => _clock;
        set => _clock = value ?? ZeroClock.Instance;
    }

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            if (!_sinks.Contains(sink)) _sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    public void ClearSinks()
    {
        lock (_gate) _sinks.Clear();
    }

    public void Write(string? line)
    {
        line ??= string.Empty;
        lock (_gate)
        {
            if (_sinks.Count == 0) return;
            var clock = _clock;
            var frame = clock.Frame;
            var time = clock.Time;
            for (var i = 0; i < _sinks.Count; i++) _sinks[i].Write(frame, time, line);
        }
    }

    private sealed class ZeroClock : ILogClock
    {
        public static readonly ZeroClock Instance = new();

        public int Frame => 0;

        public double Time => 0;
    }
}
