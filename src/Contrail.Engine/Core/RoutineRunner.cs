using System.Collections;

namespace Contrail.Engine;

/// <summary>Steps staged routines; see <see cref="Coroutine"/> for the yield forms.</summary>
internal sealed class RoutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _active = new(64);
    private bool _hasDone;

    public RoutineRunner(Runtime runtime) => _runtime = runtime;

    public int Count => _active.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine, string? name) => Run(new Coroutine(owner, routine, name));

    /// <summary>A routine made ahead of its start: its handle and enumerator exist, so starting it makes nothing.</summary>
    public Coroutine Prepare(Behaviour owner, IEnumerator routine) => new(owner, routine, null) { Prepared = true };

    /// <summary>Starts a prepared routine, once; a second start (or one of a routine never prepared) is refused.</summary>
    public Coroutine StartPrepared(Coroutine co)
    {
        if (!co.Prepared)
        {
            Log.Error($"{co.Owner.GetType().Name} on '{co.Owner.Name}': a prepared routine starts only once");
            return co;
        }
        co.Prepared = false;
        if (co.IsDone) return co; // stopped before it started
        return Run(co);
    }

    private Coroutine Run(Coroutine co)
    {
        var owner = co.Owner;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Error($"{owner.GetType().Name} on '{owner.Name}': a routine cannot start while the object is inactive");
            co.IsDone = true;
            return co;
        }
        Advance(co);
        // its first step may have deactivated or destroyed its own object, before it was on the list StopAll walks
        if (!co.IsDone && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)) co.IsDone = true;
        if (!co.IsDone) _active.Add(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        _hasDone = true;
    }

    public void StopByName(Behaviour owner, string name)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var co = _active[i];
            if (co.Owner == owner && co.Name == name) Stop(co);
        }
    }

    /// <summary>Stops the owner's routines that were started from <paramref name="routine"/>.</summary>
    public void StopByRoutine(Behaviour owner, IEnumerator routine)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var co = _active[i];
            if (co.Owner == owner && ReferenceEquals(co.Root, routine)) Stop(co);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            if (_active[i].Owner == owner) Stop(_active[i]);
        }
    }

    /// <summary>The routine pass of the frame: everything not waiting for the end of the frame.</summary>
    public void Run() => Pass(endOfFrame: false);

    public void RunEndOfFrame() => Pass(endOfFrame: true);

    private void Pass(bool endOfFrame)
    {
        var frame = _runtime.Clock.FrameCount;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _active[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed)
            {
                Stop(co);
                continue;
            }
            if ((co.Kind == WaitKind.EndOfFrame) != endOfFrame) continue;
            // a routine that yielded during this frame (in Start, Update or a schedule) resumes in a later frame;
            // only the end-of-frame wait belongs to the frame it was made in
            if (!endOfFrame && co.YieldFrame == frame) continue;
            if (!Ready(co)) continue;
            Advance(co);
        }
        if (_hasDone)
        {
            // in place and in order, without a delegate call per routine
            var active = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_active);
            var n = 0;
            for (var k = 0; k < active.Length; k++)
            {
                if (!active[k].IsDone) active[n++] = active[k];
            }
            _active.RemoveRange(n, active.Length - n);
            _hasDone = false;
        }
    }

    private bool Ready(Coroutine co)
    {
        switch (co.Kind)
        {
            case WaitKind.ScaledSeconds: return _runtime.Clock.ScaledTime >= co.ResumeAt;
            case WaitKind.UnscaledSeconds: return _runtime.Clock.UnscaledTime >= co.ResumeAt;
            case WaitKind.Routine: return co.WaitingFor is null || co.WaitingFor.IsDone;
            case WaitKind.Until:
                try
                {
                    return co.Until is null || co.Until();
                }
                catch (Exception ex)
                {
                    _runtime.ReportException(co.Owner, co.Name ?? "routine", ex);
                    Stop(co);
                    return false;
                }
            default: return true;
        }
    }

    private void Advance(Coroutine co)
    {
        co.YieldFrame = _runtime.Clock.FrameCount;
        while (true)
        {
            bool moved;
            try
            {
                moved = co.Top.MoveNext();
            }
            catch (Exception ex)
            {
                _runtime.ReportException(co.Owner, co.Name ?? "routine", ex);
                Stop(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                if (co.Outer is { Count: > 0 })
                {
                    co.Top = co.Outer.Pop();
                    continue;
                }
                co.IsDone = true;
                _hasDone = true;
                return;
            }
            switch (co.Top.Current)
            {
                case null:
                    co.Kind = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Kind = WaitKind.ScaledSeconds;
                    co.ResumeAt = _runtime.Clock.ScaledTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Kind = WaitKind.UnscaledSeconds;
                    co.ResumeAt = _runtime.Clock.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    co.Kind = WaitKind.Routine;
                    co.WaitingFor = other;
                    return;
                case WaitUntil until:
                    co.Kind = WaitKind.Until;
                    co.Until = until.Condition;
                    return;
                case IEnumerator nested:
                    co.Outer ??= new Stack<IEnumerator>(2);
                    co.Outer.Push(co.Top);
                    co.Top = nested;
                    continue;
                default:
                    co.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }
}
