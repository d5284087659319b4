namespace Contrail.Desktop.Host;

/// <summary>
/// Vsync is asked for by default, but some displays ignore it (a virtual display has none, some drivers
/// turn it off): the frames then come far faster than the display shows them. This watches the drawn
/// frames' intervals and, once the typical one is clearly shorter than a refresh, says the frame cap must
/// take over at the display's rate. One-way: once capped it stays capped.
/// </summary>
public sealed class VsyncFallback
{
    private const int Window = 31;
    private readonly double[] _intervals = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private readonly double _refreshSeconds;
    private int _count;
    private int _skip;

    /// <param name="refreshRate">The display's refresh rate; 0 or less when unknown (then 60).</param>
    /// <param name="warmupFrames">First frames left out (start-up, the first bake of the scenery).</param>
    public VsyncFallback(int refreshRate, int warmupFrames = 10)
    {
        RefreshRate = refreshRate > 0 ? refreshRate : 60;
        _refreshSeconds = 1.0 / RefreshRate;
        _skip = Math.Max(0, warmupFrames);
    }

    public int RefreshRate { get; }

    public bool Capped { get; private set; }

    /// <summary>Adds one drawn frame's interval; true at the frame where the cap must start.</summary>
    public bool Add(double intervalSeconds)
    {
        if (Capped) return false;
        if (_skip > 0)
        {
            _skip--;
            return false;
        }
        _intervals[_count % Window] = intervalSeconds;
        _count++;
        if (_count < Window) return false;
        Array.Copy(_intervals, _sorted, Window);
        Array.Sort(_sorted);
        // vsync never shows a frame sooner than a refresh; a median well under it means nothing waits
        if (_sorted[Window / 2] >= _refreshSeconds * 0.8) return false;
        Capped = true;
        return true;
    }
}
