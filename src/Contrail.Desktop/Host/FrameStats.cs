namespace Contrail.Desktop.Host;

/// <summary>
/// Per drawn frame timings and allocations for --bench, kept in preallocated arrays. Headless every drawn
/// frame is one simulation step; the window's run 0..n steps each, so the simulation figures are per step
/// (over the frames that ran one) and the drawn frames' whole times and rates are kept apart.
/// </summary>
public sealed class FrameStats
{
    private float[] _sim;
    private float[] _draw;
    private long[] _bytes;
    private bool[] _steady;
    private float[] _frame;
    private float[] _simPerStep;
    private int _count;
    private int _stepFrames;
    private long _steps;

    public FrameStats(int capacity = 1 << 16)
    {
        _sim = new float[capacity];
        _draw = new float[capacity];
        _bytes = new long[capacity];
        _steady = new bool[capacity];
        _frame = new float[capacity];
        _simPerStep = new float[capacity];
        for (var g = 0; g < _collectionsAtStart.Length; g++) _collectionsAtStart[g] = GC.CollectionCount(g);
    }

    // collections by generation when the frames began: the figures count those of the run, not of the start-up
    private readonly int[] _collectionsAtStart = new int[3];

    /// <summary>Milliseconds from the process's start to the end of the first frame (presented, in a window).</summary>
    public double StartupMs { get; private set; }

    /// <summary>Garbage collections of a generation since the frames began.</summary>
    public int Collections(int generation) => GC.CollectionCount(generation) - _collectionsAtStart[generation];

    private static double SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Frames at the start left out of the allocation figures (clones, caches and JIT warm up there).</summary>
    public int WarmupFrames { get; init; } = 90;

    /// <summary>Drawn frames.</summary>
    public int Count => _count;

    /// <summary>Simulation steps (the game's frames).</summary>
    public long Steps => _steps;

    public int PeakObjects { get; set; }

    /// <param name="simMs">The frame's simulation, all its steps together.</param>
    /// <param name="steady">Nothing was made new in the frame (a new object allocates by nature; kept clones made again and destruction do not).</param>
    /// <param name="steps">Simulation steps the drawn frame ran.</param>
    /// <param name="frameMs">The drawn frame's whole time, the wait for the cap included.</param>
    public void Add(double simMs, double drawMs, long bytes, bool steady = true, int steps = 1, double frameMs = 0)
    {
        if (_count == 0) StartupMs = SinceProcessStart();
        if (_count == _sim.Length)
        {
            Array.Resize(ref _sim, _count * 2);
            Array.Resize(ref _draw, _count * 2);
            Array.Resize(ref _bytes, _count * 2);
            Array.Resize(ref _steady, _count * 2);
            Array.Resize(ref _frame, _count * 2);
            Array.Resize(ref _simPerStep, _count * 2);
        }
        _sim[_count] = (float)simMs;
        _draw[_count] = (float)drawMs;
        _bytes[_count] = bytes;
        _steady[_count] = steady;
        _frame[_count] = (float)frameMs;
        if (steps > 0) _simPerStep[_stepFrames++] = (float)(simMs / steps);
        _steps += Math.Max(0, steps);
        _count++;
    }

    /// <summary>Mean bytes allocated per steady frame (nothing made new) after the warm-up, and how many there were.</summary>
    public (double Bytes, int Frames) SteadyBytesPerFrame
    {
        get
        {
            long sum = 0;
            var n = 0;
            for (var i = Math.Min(WarmupFrames, _count); i < _count; i++)
            {
                if (!_steady[i]) continue;
                sum += _bytes[i];
                n++;
            }
            return (n == 0 ? 0 : (double)sum / n, n);
        }
    }

    /// <summary>Steady frames after the warm-up that allocated anything, and the most one of them allocated.</summary>
    public (int Frames, long MaxBytes) SteadyAllocating
    {
        get
        {
            var n = 0;
            long max = 0;
            for (var i = Math.Min(WarmupFrames, _count); i < _count; i++)
            {
                if (!_steady[i] || _bytes[i] == 0) continue;
                n++;
                max = Math.Max(max, _bytes[i]);
            }
            return (n, max);
        }
    }

    public static double Percentile(ReadOnlySpan<float> values, double p)
    {
        if (values.Length == 0) return 0;
        var copy = values.ToArray();
        Array.Sort(copy);
        var rank = (int)Math.Ceiling(p / 100.0 * copy.Length) - 1;
        return copy[Math.Clamp(rank, 0, copy.Length - 1)];
    }

    /// <summary>Simulation per step, over the drawn frames that ran a step.</summary>
    public double SimMedian => Percentile(_simPerStep.AsSpan(0, _stepFrames), 50);

    public double SimP99 => Percentile(_simPerStep.AsSpan(0, _stepFrames), 99);

    /// <summary>A drawn frame's whole time (what the player sees as the frame's length).</summary>
    public double FrameMedian => Percentile(_frame.AsSpan(0, _count), 50);

    public double FrameP99 => Percentile(_frame.AsSpan(0, _count), 99);

    public double DrawMedian => Percentile(_draw.AsSpan(0, _count), 50);

    public double DrawP99 => Percentile(_draw.AsSpan(0, _count), 99);

    /// <summary>Mean bytes allocated per frame after the warm-up.</summary>
    public double BytesPerFrame
    {
        get
        {
            var start = Math.Min(WarmupFrames, _count);
            if (_count - start <= 0) return 0;
            long sum = 0;
            for (var i = start; i < _count; i++) sum += _bytes[i];
            return (double)sum / (_count - start);
        }
    }

    /// <summary>Share of steady frames that allocated nothing at all.</summary>
    public double ZeroAllocationShare
    {
        get
        {
            var start = Math.Min(WarmupFrames, _count);
            if (_count - start <= 0) return 1;
            var zero = 0;
            for (var i = start; i < _count; i++) if (_bytes[i] == 0) zero++;
            return (double)zero / (_count - start);
        }
    }

    /// <summary>
    /// One JSON line: <c>frames</c> are the simulation steps (the game's frames), <c>drawnFrames</c> the
    /// pictures drawn; <c>drawnFps</c> and <c>stepsPerSecond</c> over the wall time.
    /// </summary>
    public string ToJson(double wallSeconds) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{{\"frames\": {_steps}, \"drawnFrames\": {_count}, \"wallSeconds\": {wallSeconds:F3}, \"drawnFps\": {Rate(_count, wallSeconds):F2}, \"stepsPerSecond\": {Rate(_steps, wallSeconds):F2}, \"frameMsMedian\": {FrameMedian:F3}, \"frameMsP99\": {FrameP99:F3}, \"simMsMedian\": {SimMedian:F4}, \"simMsP99\": {SimP99:F4}, \"drawMsMedian\": {DrawMedian:F4}, \"drawMsP99\": {DrawP99:F4}, \"bytesPerFrame\": {BytesPerFrame:F1}, \"zeroAllocFrameShare\": {ZeroAllocationShare:F3}, \"steadyBytesPerFrame\": {SteadyBytesPerFrame.Bytes:F1}, \"steadyFrames\": {SteadyBytesPerFrame.Frames}, \"steadyFramesAllocating\": {SteadyAllocating.Frames}, \"steadyBytesMax\": {SteadyAllocating.MaxBytes}, \"peakObjects\": {PeakObjects}, \"startupMs\": {StartupMs:F0}, \"gcGen0\": {Collections(0)}, \"gcGen1\": {Collections(1)}, \"gcGen2\": {Collections(2)}}}");

    private static double Rate(double count, double seconds) => seconds > 0 ? count / seconds : 0;
}
