using System.Diagnostics;
using Contrail.Engine;

namespace Contrail.Bench;

/// <summary>
/// Wraps a host and keeps, for every simulation step, its time by stage (the input and autopilot before it,
/// the runtime's stages, its end of frame) with what else happened in it: garbage collections and their
/// pause, methods compiled for the first time, clones made, objects destroyed, bytes allocated, log lines.
/// For every drawn frame it keeps the drawing and the presenting apart. Arrays are made once, up front.
/// </summary>
public sealed class StepTimeline : IFrameHost
{
    public struct Step
    {
        public int Frame;
        public double Time;
        public double Ms, FeedMs, StartsMs, PhysicsMs, UpdateMs, RoutinesMs, LateMs, EndMs;
        public int Gc0, Gc1, Gc2;
        public double GcPauseMs, JitMs, JitAnyThreadMs;
        public int JitMethods;
        public long Clones, Destroyed, Bytes;
        public int Objects;
        public string? Lines;
        public int DrawnFrame;
    }

    public struct Drawn
    {
        public double DrawMs, EndMs, PresentMs, WallMs;
        public int Steps;
        public int FirstStep;
        public double Time;
        public int Chunks, Instances, Calls, StaticRebuilds;
        public double CollectMs;
        public double CapWaitMs;
    }

    /// <summary>The renderer's figures of the frame just drawn, where there is a renderer.</summary>
    public Func<Contrail.Desktop.Rendering.SceneRenderStats>? RenderStats { get; set; }

    /// <summary>Milliseconds the frame just shown waited for the frame cap, where there is one.</summary>
    public Func<double>? CapWaitMs { get; set; }

    private readonly IFrameHost _inner;
    private readonly Step[] _steps;
    private readonly Drawn[] _drawn;
    private readonly LineCatcher _lines = new();
    private int _stepCount, _drawnCount;
    private Runtime? _rt;

    // the open step's starting marks
    private bool _open;
    private long _t0, _feedTicks;
    private long _starts, _physics, _update, _routines, _late, _end;
    private int _g0, _g1, _g2, _jitN;
    private TimeSpan _pause, _jit, _jitAny;
    private long _clones, _destroyed, _bytes;

    // the drawn frame's marks
    private long _frameStart, _drawStart, _drawEnd, _presentStart;
    private int _frameFirstStep;

    public StepTimeline(IFrameHost inner, int capacity)
    {
        _inner = inner;
        _steps = new Step[capacity];
        _drawn = new Drawn[capacity];
        Log.AddSink(_lines);
    }

    public ReadOnlySpan<Step> Steps => _steps.AsSpan(0, _stepCount);

    public ReadOnlySpan<Drawn> DrawnFrames => _drawn.AsSpan(0, _drawnCount);

    public bool StopRequested => _inner.StopRequested || _stepCount >= _steps.Length - 8 || _drawnCount >= _drawn.Length - 2;

    public int StepsDue(Runtime rt)
    {
        _rt = rt;
        _frameStart = Stopwatch.GetTimestamp();
        _frameFirstStep = _stepCount;
        return _inner.StepsDue(rt);
    }

    public void Poll(Runtime rt) => _inner.Poll(rt);

    public float NextFrameTime(Runtime rt) => _inner.NextFrameTime(rt);

    public void BeforeStep(Runtime rt, bool lastOfFrame)
    {
        var f0 = Stopwatch.GetTimestamp();
        if (_open) Close(rt, f0);
        _inner.BeforeStep(rt, lastOfFrame);
        var f1 = Stopwatch.GetTimestamp();
        Open(rt, f1, f1 - f0);
    }

    public void Draw(Runtime rt)
    {
        _drawStart = Stopwatch.GetTimestamp();
        _inner.Draw(rt);
        _drawEnd = Stopwatch.GetTimestamp();
    }

    public void Present(Runtime rt)
    {
        _presentStart = Stopwatch.GetTimestamp();
        // the last step's end of frame ran between the drawing and now
        if (_open) Close(rt, _presentStart, _drawStart, _drawEnd);
        _inner.Present(rt);
        var now = Stopwatch.GetTimestamp();
        ref var d = ref _drawn[_drawnCount++];
        d.DrawMs = Ms(_drawEnd - _drawStart);
        d.EndMs = Ms(_presentStart - _drawEnd);
        d.PresentMs = Ms(now - _presentStart);
        d.WallMs = Ms(now - _frameStart);
        d.FirstStep = _frameFirstStep;
        d.Time = rt.Clock.UnscaledTime;
        if (RenderStats is not null)
        {
            var r = RenderStats();
            (d.Chunks, d.Instances, d.Calls, d.StaticRebuilds, d.CollectMs) = (r.ChunksDrawn, r.Instances, r.InstancedCalls, r.StaticRebuilds, r.CollectMilliseconds);
        }
        if (CapWaitMs is not null) d.CapWaitMs = CapWaitMs();
        d.Steps = _stepCount - _frameFirstStep;
    }

    private void Open(Runtime rt, long now, long feedTicks)
    {
        _open = true;
        _lines.Clear();
        _t0 = now;
        _feedTicks = feedTicks;
        var p = rt.Profile;
        (_starts, _physics, _update, _routines, _late, _end) = (p.Starts, p.Physics, p.Update, p.SchedulesAndRoutines, p.LateAndSystems, p.EndOfFrame);
        (_g0, _g1, _g2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        _pause = GC.GetTotalPauseDuration();
        // first-time compiling stops the step; the tiers' recompiling runs on a thread of its own
        _jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _jitAny = System.Runtime.JitInfo.GetCompilationTime();
        _jitN = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _clones = rt.ClonesMade;
        _destroyed = rt.ObjectsDestroyed;
        _bytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <param name="skipFrom">A stretch inside the step that is not its own (the drawing, for the last step of a frame).</param>
    private void Close(Runtime rt, long now, long skipFrom = 0, long skipTo = 0)
    {
        _open = false;
        ref var s = ref _steps[_stepCount++];
        var p = rt.Profile;
        s.Frame = rt.FrameCount;
        s.Time = rt.Clock.UnscaledTime;
        s.Ms = Ms(now - _t0 - (skipTo - skipFrom) + _feedTicks);
        s.FeedMs = Ms(_feedTicks);
        s.StartsMs = Ms(p.Starts - _starts);
        s.PhysicsMs = Ms(p.Physics - _physics);
        s.UpdateMs = Ms(p.Update - _update);
        s.RoutinesMs = Ms(p.SchedulesAndRoutines - _routines);
        s.LateMs = Ms(p.LateAndSystems - _late);
        // the end of frame, all of it (the profile's share is only its routines and destruction)
        s.EndMs = s.Ms - s.FeedMs - s.StartsMs - s.PhysicsMs - s.UpdateMs - s.RoutinesMs - s.LateMs;
        s.Gc0 = GC.CollectionCount(0) - _g0;
        s.Gc1 = GC.CollectionCount(1) - _g1;
        s.Gc2 = GC.CollectionCount(2) - _g2;
        s.GcPauseMs = (GC.GetTotalPauseDuration() - _pause).TotalMilliseconds;
        s.JitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _jit).TotalMilliseconds;
        s.JitAnyThreadMs = (System.Runtime.JitInfo.GetCompilationTime() - _jitAny).TotalMilliseconds;
        s.JitMethods = (int)System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _jitN;
        s.Clones = rt.ClonesMade - _clones;
        s.Destroyed = rt.ObjectsDestroyed - _destroyed;
        s.Bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
        s.Objects = rt.ObjectCount;
        s.Lines = _lines.Take();
        s.DrawnFrame = _drawnCount;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The log lines of the open step (the few there are), for naming what happened in it.</summary>
    private sealed class LineCatcher : ILogSink
    {
        private readonly System.Text.StringBuilder _text = new();
        private int _count;

        public void Write(int frame, double time, string line)
        {
            _count++;
            if (_text.Length > 240) return;
            if (_text.Length > 0) _text.Append(" | ");
            _text.Append(line.Length > 90 ? line[..90] : line);
        }

        public void Clear()
        {
            _text.Clear();
            _count = 0;
        }

        public string? Take() => _count == 0 ? null : _count == 1 ? _text.ToString() : $"({_count} lines) {_text}";
    }
}
