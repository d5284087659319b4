namespace Contrail.Engine;

/// <summary>Where the log reads the frame number and game time stamped on each line.</summary>
public interface ILogClock
{
    int Frame { get; }
    double Time { get; }
}
