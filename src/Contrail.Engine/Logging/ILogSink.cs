namespace Contrail.Engine;

/// <summary>
/// Receives every line given to <see cref="Log"/>. Calls arrive one at a time (the log
/// holds its lock while dispatching), so a sink needs no locking of its own.
/// </summary>
public interface ILogSink
{
    void Write(int frame, double time, string line);
}
