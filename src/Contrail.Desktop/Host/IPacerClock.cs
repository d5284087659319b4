namespace Contrail.Desktop.Host;

/// <summary>The pacer's time and its two ways of passing it.</summary>
public interface IPacerClock
{
    long Frequency { get; }

    long Now { get; }

    /// <summary>Sleeps about that many ticks (the thread may wake later, as a busy machine makes it).</summary>
    void Sleep(long ticks);

    /// <summary>A moment's busy wait.</summary>
    void Spin();
}
