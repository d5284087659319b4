namespace Contrail.Engine;

/// <summary>The frame clock of one runtime. Game code reads it through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    /// <summary>Scaled time of the current frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>
    /// The real length of the drawn frame the current step belongs to, set by a host that draws at its own
    /// rate (the window); none: every step is a drawn frame of its own time (headless).
    /// </summary>
    public float? HostFrameTime { get; set; }

    /// <summary>Unscaled seconds of the last drawn frame: what a frame-rate meter measures.</summary>
    public float DrawnDeltaTime => HostFrameTime ?? UnscaledDeltaTime;

    /// <summary>1 running, 0 stopped; full-screen ads and prompts set it to 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds since start, as a double so long runs keep millisecond precision.</summary>
    public double ScaledTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>Length of one physics step, in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the clock accepts, so a stall does not teleport objects.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    internal double FixedAccumulator;

    internal bool InFixedStep;
}
