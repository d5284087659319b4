namespace Contrail.Engine;

/// <summary>
/// The writer that puts the stores on the disk, off the main thread, so a game over never waits for an fsync.
/// Each game (each engine context) has one, which writes every file of that game on a thread of the pool
/// while it has writes waiting, so writes to a file happen one at a time and in the order they were made; a
/// newer state of a file replaces an older one still waiting, which is then never written. Each write
/// stays atomic (<see cref="AtomicFile"/>): a kill before a write lands leaves the previous version.
/// <see cref="Flush"/> (at exit) waits until everything handed over is written.
///
/// The writer never logs. What became of each write is told on the main thread by
/// <see cref="ReportOutcomes"/>: windowed as soon as it is known, headless exactly
/// <see cref="ReportDelayFrames"/> frames after the write was made (waiting for it if need be), so a
/// run and its replay log a failing disk in the same frame however fast the disk is.
/// </summary>
public sealed class StoreWriter
{
    /// <summary>A minute of game time: long enough that the main thread almost never has to wait.</summary>
    public const int ReportDelayFrames = 1800;

    /// <summary>Longest the main thread waits for the disk at any one point; far beyond any healthy write.</summary>
    internal static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private readonly Queue<StoreTarget> _ready = new();
    // room for a minute's writes and their reports, made with the writer rather than when the first are told
    private readonly List<(StoreTarget Target, long Number, long Frame)> _unreported = new(256);
    private readonly List<(StoreTarget Target, string? Error)> _reports = new(64);
    // every writer that has ever written, so an exit that skips the game's own flush still waits
    private static readonly List<WeakReference<StoreWriter>> Started = new();

    private StoreTarget? _inFlight;
    // the writer runs on the thread pool while it has writes waiting (one run at a time), from a work item made with
    // it: a dedicated thread would leave when idle, and making a new one at the next write allocates mid-play
    private readonly Drain _drain;
    private bool _running;
    private bool _listed;
    private long _frame;

    static StoreWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => WaitForAll(TimeSpan.FromSeconds(10));
    }

    internal StoreWriter()
    {
        _drain = new Drain(this);
    }

    private sealed class Drain(StoreWriter writer) : IThreadPoolWorkItem
    {
        public void Execute() => writer.Run();
    }

    /// <summary>The writer of the game (engine context) the caller runs in.</summary>
    public static StoreWriter Current => EngineContext.Current.StoreWriter;

    /// <summary>Writes handed over and not yet finished (tests and diagnostics).</summary>
    public int Outstanding
    {
        get
        {
            lock (_gate)
            {
                return _ready.Count + (_inFlight is null ? 0 : 1);
            }
        }
    }

    internal StoreTarget Register(string path, bool appends, Action<string?> report) => new(path, appends, report);

    /// <summary>Makes room in <paramref name="target"/>'s buffers for writes of <paramref name="bytes"/>, while none is under way.</summary>
    internal void Reserve(StoreTarget target, int bytes)
    {
        lock (_gate)
        {
            if (_inFlight != target) target.Reserve(bytes);
        }
    }

    /// <summary>Hands a copy of <paramref name="bytes"/> over as <paramref name="target"/>'s next write (main thread).</summary>
    internal void Queue(StoreTarget target, ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            var number = target.Take(bytes);
            _unreported.Add((target, number, _frame));
            if (!target.Listed)
            {
                target.Listed = true;
                _ready.Enqueue(target);
            }

            StartWriting();
            Monitor.PulseAll(_gate);

            // still holding the lock, so the writer cannot have started this write yet
            StoreFault.At(target.Path, StoreStep.Queue);
        }
    }

    /// <summary>
    /// Tells the stores what became of their writes (main thread, once a frame). Headless
    /// (<paramref name="deterministic"/>) a write made in frame F is told in frame F + <see cref="ReportDelayFrames"/>.
    /// </summary>
    public void ReportOutcomes(long frame, bool deterministic)
    {
        lock (_gate)
        {
            _frame = frame;
            var n = 0;
            for (; n < _unreported.Count; n++)
            {
                var (target, number, madeIn) = _unreported[n];
                if (deterministic)
                {
                    if (madeIn + ReportDelayFrames > frame)
                    {
                        break;
                    }

                    // bounded, so a disk that hangs can't stop the game: its outcome is told at a later frame
                    if (!WaitUntilDone(target, number))
                    {
                        break;
                    }
                }
                else if (target.Done < number)
                {
                    break;
                }

                _reports.Add((target, target.OutcomeOf(number)));
            }

            _unreported.RemoveRange(0, n);
        }

        for (var i = 0; i < _reports.Count; i++)
        {
            _reports[i].Target.Report(_reports[i].Error);
        }

        _reports.Clear();
    }

    /// <summary>Waits until every write handed over is finished, then tells every outcome (main thread; at exit).</summary>
    public void Flush()
    {
        WaitIdle(LongestWait);
        long frame;
        lock (_gate)
        {
            frame = _frame;
        }

        ReportOutcomes(long.MaxValue - ReportDelayFrames, deterministic: true);
        lock (_gate)
        {
            _frame = frame;
        }
    }

    /// <summary>Waits until the writer has nothing left to do; false when <paramref name="limit"/> ran out first.</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        var until = limit == Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (_gate)
        {
            while (_ready.Count > 0 || _inFlight is not null)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(_gate, (int)Math.Min(left, int.MaxValue));
            }

            return true;
        }
    }

    // called holding the lock
    private bool WaitUntilDone(StoreTarget target, long number)
    {
        var until = Environment.TickCount64 + (long)LongestWait.TotalMilliseconds;
        while (target.Done < number)
        {
            var left = until - Environment.TickCount64;
            if (left <= 0)
            {
                return false;
            }

            Monitor.Wait(_gate, (int)left);
        }

        return true;
    }

    private static void WaitForAll(TimeSpan limit)
    {
        var until = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (Started)
        {
            for (var i = 0; i < Started.Count; i++)
            {
                if (Started[i].TryGetTarget(out var writer))
                {
                    writer.WaitIdle(TimeSpan.FromMilliseconds(Math.Max(0, until - Environment.TickCount64)));
                }
            }
        }
    }

    // called holding the lock
    private void StartWriting()
    {
        if (_running)
        {
            return;
        }

        _running = true;

        if (!_listed)
        {
            _listed = true;
            lock (Started)
            {
                Started.RemoveAll(static w => !w.TryGetTarget(out _));
                Started.Add(new WeakReference<StoreWriter>(this));
            }
        }

        // pool threads are background ones: a kill or a crash loses at most what was still waiting, never a file's
        // previous version
        ThreadPool.UnsafeQueueUserWorkItem(_drain, preferLocal: false);
    }

    private void Run()
    {
        while (true)
        {
            StoreTarget target;
            long covers;
            lock (_gate)
            {
                if (_ready.Count == 0)
                {
                    // nothing left: the thread goes back to the pool, and the next write queues the writer again
                    _running = false;
                    return;
                }

                target = _ready.Dequeue();
                target.Listed = false;
                covers = target.StartWrite();
                _inFlight = target;
            }

            string? error;
            try
            {
                StoreFault.SlowDisk();
                var bytes = target.Writing;
                if (target.Appends)
                {
                    AtomicFile.TryAppend(target.Path, bytes, out error);
                }
                else
                {
                    AtomicFile.TryReplace(target.Path, bytes, out error);
                }
            }
            catch (Exception ex)
            {
                // the writer must outlive any one write; the store hears of it like any failure
                error = ex.Message;
            }

            lock (_gate)
            {
                target.Finish(covers, error);
                _inFlight = null;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
