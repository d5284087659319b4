using System.Collections.Concurrent;

namespace Contrail.Engine;

/// <summary>
/// The one point of the frame where outside services hand results to game code: at the start of each
/// frame, before any behaviour runs, the runtime ticks the registered services (with unscaled time)
/// and then runs every action posted to it, in the order posted. Posting is safe from any thread;
/// ticking and running happen on the main thread only.
///
/// Headless runs must not depend on how fast the network or the machine is. With
/// <see cref="WaitsForOutstandingWork"/> set, the frame start first waits for every piece of work
/// tracked before it began (each bounded by its own limit), so a result always arrives in the frame
/// after the one that asked for it. Windowed, tracked work is not waited for.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Action<float>> _tickers = new(4);
    private readonly List<(Task Work, TimeSpan Bound)> _tracked = new(4);
    private readonly List<(Task Work, TimeSpan Bound)> _waiting = new(4);
    private readonly object _trackGate = new();

    /// <summary>Headless hosts set this so every run and its replay see results in the same frames.</summary>
    public bool WaitsForOutstandingWork { get; set; }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame start.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
    }

    /// <summary>
    /// Marks <paramref name="work"/> as outside work whose result the game waits for. The task should
    /// complete only after it has posted its result. <paramref name="bound"/> caps the headless wait.
    /// </summary>
    public void Track(Task work, TimeSpan bound)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (work.IsCompleted) return;
        lock (_trackGate) _tracked.Add((work, bound));
    }

    /// <summary>Tracked work not yet finished (tests and diagnostics).</summary>
    public int OutstandingCount
    {
        get
        {
            lock (_trackGate)
            {
                var n = 0;
                for (var i = 0; i < _tracked.Count; i++)
                {
                    if (!_tracked[i].Work.IsCompleted) n++;
                }
                return n;
            }
        }
    }

    /// <summary>Adds a service clock, called once per frame with the unscaled frame time (main thread).</summary>
    public void AddTicker(Action<float> tick)
    {
        ArgumentNullException.ThrowIfNull(tick);
        if (!_tickers.Contains(tick)) _tickers.Add(tick);
    }

    public void RemoveTicker(Action<float> tick) => _tickers.Remove(tick);

    internal void Pump(Runtime rt, float unscaledDeltaTime)
    {
        if (WaitsForOutstandingWork) WaitForTracked();
        else DropFinished();
        for (var i = 0; i < _tickers.Count; i++)
        {
            try
            {
                _tickers[i](unscaledDeltaTime);
            }
            catch (Exception ex)
            {
                rt.ReportOutsideException("service tick", ex);
            }
        }
        // only what was posted before this point: an action that posts again runs next frame
        var count = _posted.Count;
        for (var i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                rt.ReportOutsideException("posted action", ex);
            }
        }
    }

    private void WaitForTracked()
    {
        lock (_trackGate)
        {
            if (_tracked.Count == 0) return;
            _waiting.AddRange(_tracked);
            _tracked.Clear();
        }
        for (var i = 0; i < _waiting.Count; i++)
        {
            var (work, bound) = _waiting[i];
            try
            {
                work.Wait(bound);
            }
            catch (AggregateException)
            {
                // the work reports its own failure through what it posts
            }
        }
        _waiting.Clear();
    }

    private void DropFinished()
    {
        lock (_trackGate)
        {
            if (_tracked.Count > 0) _tracked.RemoveAll(static t => t.Work.IsCompleted);
        }
    }
}
