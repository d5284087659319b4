namespace Contrail.Desktop.Host;

/// <summary>
/// Holds the drawn frames to a chosen rate (<c>--fps</c>, or the display's where vsync is missing) by their
/// deadlines: each frame ends one period after the last one was due to, so a late frame is made up by the next
/// one instead of every frame's lateness adding up (raylib's own cap waits a period less the frame's work from
/// wherever its last wait ended, and a sleep wakes late). It sleeps until shortly before the
/// deadline and spins the rest. The spin's length follows how late the recent sleeps woke (a quiet machine
/// wakes within a fraction of a millisecond, a busy one a few), within a share of the period, so little CPU
/// is spent where little is needed. A frame more than a period behind starts the deadlines again from now
/// rather than hurrying the next ones through to catch up.
/// </summary>
public sealed class FramePacer
{
    private const int LateWakes = 32;
    private readonly IPacerClock _clock;
    private readonly long _msTicks;
    private readonly long[] _late = new long[LateWakes];
    private int _lateNext;
    private int _lateKept;
    private long _period;
    private long _deadline;
    private bool _started;

    /// <param name="fps">Frames a second; 0 or less: no pacing.</param>
    public FramePacer(int fps, IPacerClock? clock = null)
    {
        _clock = clock ?? SystemPacerClock.Instance;
        _msTicks = _clock.Frequency / 1000;
        Rate = -1;
        SetRate(fps);
    }

    /// <summary>Frames a second held to; 0: none.</summary>
    public int Rate { get; private set; }

    /// <summary>Clock ticks spent spinning so far (the pacing's CPU cost beyond sleeping).</summary>
    public long SpunTicks { get; private set; }

    /// <summary>Clock ticks the last frame waited for its deadline, sleeping and spinning.</summary>
    public long LastWait { get; private set; }

    /// <summary>
    /// When the last frame was let go, on the pacer's clock: its deadline when it kept it (the spin's own last
    /// microseconds left out), else the moment it went; 0 before the first one at this rate.
    /// </summary>
    public long LastRelease { get; private set; }

    /// <summary>The margin spun before the deadline, in clock ticks: the recent late wakes, within a share of the period.</summary>
    public long Margin
    {
        get
        {
            long worst = 0;
            for (var i = 0; i < _lateKept; i++) worst = Math.Max(worst, _late[i]);
            var margin = worst + _msTicks / 4;
            var least = _msTicks / 4;
            return Math.Clamp(margin, least, Math.Max(least, Math.Min(4 * _msTicks, _period / 4)));
        }
    }

    /// <summary>
    /// The time the game's clock takes for the frame starting now: while pacing, when the last one was let go
    /// (<see cref="LastRelease"/>: kept deadlines lie exactly a period apart, whatever came after the wait),
    /// else <paramref name="now"/>.
    /// </summary>
    public long ClockTime(long now) => _period > 0 && LastRelease != 0 ? LastRelease : now;

    public void SetRate(int fps)
    {
        fps = Math.Max(0, fps);
        if (fps == Rate) return;
        Rate = fps;
        _period = fps == 0 ? 0 : _clock.Frequency / fps;
        _started = false;
        LastRelease = 0;
    }

    /// <summary>Waits until the frame is due to end (at once for the first one and when unpaced).</summary>
    public void Wait()
    {
        LastWait = 0;
        if (_period == 0) return;
        var now = _clock.Now;
        var start = now;
        // the first frame, or one more than a period behind: the deadlines start again from here
        if (!_started || now - _deadline > _period)
        {
            _started = true;
            _deadline = now + _period;
            LastRelease = now;
            return;
        }
        var due = _deadline;
        _deadline += _period;
        var wake = due - Margin;
        if (wake - now > _msTicks / 10)
        {
            _clock.Sleep(wake - now);
            now = _clock.Now;
            _late[_lateNext] = Math.Max(0, now - wake);
            _lateNext = (_lateNext + 1) % LateWakes;
            _lateKept = Math.Min(_lateKept + 1, LateWakes);
        }
        if (now >= due)
        {
            LastWait = now - start;
            LastRelease = now;
            return;
        }
        var spinFrom = now;
        while (now < due)
        {
            _clock.Spin();
            now = _clock.Now;
        }
        SpunTicks += now - spinFrom;
        LastWait = now - start;
        LastRelease = due;
    }
}
