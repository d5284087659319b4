namespace Contrail.Engine;

/// <summary>
/// The engine's log: plain diagnostic lines handed to every sink of the current game's log
/// (<see cref="EngineContext.Log"/>). Safe to call from any thread, because analytics callbacks log
/// from workers. With no sinks a line costs a lock and nothing else.
/// </summary>
public static class Log
{
    private static LogHub Hub => EngineContext.Current.Log;

    /// <summary>Stamps lines with frame and time; the runtime sets it. Null restores 0/0.</summary>
    public static ILogClock Clock
    {
        get => Hub.Clock;
        set => Hub.Clock = value;
    }

    public static void Info(string line) => Hub.Write(line);

    public static void Warning(string line) => Hub.Write("Warning: " + line);

    public static void Error(string line) => Hub.Write("Error: " + line);

    public static void AddSink(ILogSink sink) => Hub.AddSink(sink);

    public static void RemoveSink(ILogSink sink) => Hub.RemoveSink(sink);

    public static void ClearSinks() => Hub.ClearSinks();
}
