namespace Contrail.Engine;

/// <summary>
/// The engine's log: plain diagnostic lines handed to every registered sink. Safe to call
/// from any thread, because analytics callbacks log from workers. With no sinks a line
/// costs a lock and nothing else.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<ILogSink> Sinks = new();
    private static ILogClock _clock = ZeroClock.Instance;

    /// <summary>Stamps lines with frame and time; the runtime sets it. Null restores 0/0.</summary>
    public static ILogClock Clock
    {
        get => _clock;
        set => _clock = value ?? ZeroClock.Instance;
    }

    public static void Info(string line) => Dispatch(line);

    public static void Warning(string line) => Dispatch("Warning: " + line);

    public static void Error(string line) => Dispatch("Error: " + line);

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            if (!Sinks.Contains(sink))
            {
                Sinks.Add(sink);
            }
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void ClearSinks()
    {
        lock (Gate)
        {
            Sinks.Clear();
        }
    }

    private static void Dispatch(string? line)
    {
        line ??= string.Empty;
        lock (Gate)
        {
            if (Sinks.Count == 0)
            {
                return;
            }

            var clock = _clock;
            var frame = clock.Frame;
            var time = clock.Time;
            for (var i = 0; i < Sinks.Count; i++)
            {
                Sinks[i].Write(frame, time, line);
            }
        }
    }

    private sealed class ZeroClock : ILogClock
    {
        public static readonly ZeroClock Instance = new();

        public int Frame => 0;

        public double Time => 0;
    }
}
