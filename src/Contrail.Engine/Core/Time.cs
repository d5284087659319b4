namespace Contrail.Engine;

/// <summary>The current runtime's clock, in the words game code uses.</summary>
public static class Time
{
    private static TimeState Clock => Runtime.Current.Clock;

    /// <summary>Seconds of scaled time this frame; inside FixedUpdate and trigger calls, the fixed step.</summary>
    public static float DeltaTime
    {
        get
        {
            var clock = Clock; // one look-up of the current runtime, not two
            return clock.InFixedStep ? clock.FixedDeltaTime : clock.DeltaTime;
        }
    }

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Unscaled seconds of the last drawn frame (the window draws at its own rate; headless it is the step's time).</summary>
    public static float DrawnDeltaTime => Clock.DrawnDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)Clock.ScaledTime;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static float RealtimeSinceStartup => (float)Clock.UnscaledTime;

    public static int FrameCount => Clock.FrameCount;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }
}
