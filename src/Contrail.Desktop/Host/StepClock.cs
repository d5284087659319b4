namespace Contrail.Desktop.Host;

/// <summary>
/// The window's fixed-step accumulator: real time gathers between drawn frames and is spent in whole
/// simulation steps; what is left over, as a share of a step, is how far the picture sits between the last
/// two steps. The first drawn frame always runs one step (there is nothing to draw before it). After a
/// stall longer than <see cref="MaxStepsPerFrame"/> steps (about the engine's longest frame) the rest of
/// the stall is dropped: the game slows for that moment instead of running minutes of steps to catch up.
/// </summary>
public sealed class StepClock
{
    private readonly double _step;
    private double _gathered;
    private bool _started;

    public StepClock(double stepSeconds, int maxStepsPerFrame = 4)
    {
        if (!(stepSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(stepSeconds));
        _step = stepSeconds;
        MaxStepsPerFrame = Math.Max(1, maxStepsPerFrame);
    }

    public int MaxStepsPerFrame { get; }

    /// <summary>Adds the real time since the last drawn frame and returns the steps it pays for.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (!_started)
        {
            _started = true;
            _gathered = 0;
            return 1;
        }
        if (double.IsFinite(elapsedSeconds) && elapsedSeconds > 0) _gathered += elapsedSeconds;
        var steps = (int)Math.Floor(_gathered / _step + 1e-9);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            // keep the share of a step the picture was at, drop the rest of the stall
            _gathered = _gathered % _step;
            return steps;
        }
        _gathered -= steps * _step;
        if (_gathered < 0) _gathered = 0;
        return steps;
    }

    /// <summary>How far the drawn picture is from the second-last step (0) to the last step (1).</summary>
    public float Blend => (float)Math.Clamp(_gathered / _step, 0, 1);
}
