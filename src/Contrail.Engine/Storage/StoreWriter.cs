namespace Contrail.Engine;

/// <summary>
/// The thread that puts the stores on the disk, so a game over never waits for an fsync. Each game (each
/// engine context) has one, which writes every file of that game, so writes to a file happen one at a
/// time and in the order they were made; a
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

    private const int IdleMilliseconds = 5000;

    /// <summary>Longest the main thread waits for the disk at any one point; far beyond any healthy write.</summary>
    internal static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private readonly Queue<StoreTarget> _ready = new();
    private readonly List<(StoreTarget Target, long Number, long Frame)> _unreported = new();
    private readonly List<(StoreTarget Target, string? Error)> _reports = new();
    // every writer that has ever written, so an exit that skips the game's own flush still waits
    private static readonly List<WeakReference<StoreWriter>> Started = new();

    private StoreTarget? _inFlight;
    private Thread? _thread;
    private bool _listed;
    private long _frame;

    static StoreWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => WaitForAll(TimeSpan.FromSeconds(10));
    }

    internal StoreWriter()
    {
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

            StartThread();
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

    private void StartThread()
    {
        if (_thread is not null)
        {
            return;
        }

        if (!_listed)
        {
            _listed = true;
            lock (Started)
            {
                Started.RemoveAll(static w => !w.TryGetTarget(out _));
                Started.Add(new WeakReference<StoreWriter>(this));
            }
        }

        // background: a kill or a crash loses at most what was still waiting, never a file's previous version
        _thread = new Thread(Run) { IsBackground = true, Name = "store writer" };
        _thread.Start();
    }

    private void Run()
    {
        while (true)
        {
            StoreTarget target;
            long covers;
            lock (_gate)
            {
                while (_ready.Count == 0)
                {
                    // a game that stopped writing (a finished test) does not keep a thread
                    if (!Monitor.Wait(_gate, IdleMilliseconds) && _ready.Count == 0)
                    {
                        _thread = null;
                        return;
                    }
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
