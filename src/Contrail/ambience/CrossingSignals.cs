using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Looks at the crossings' signals in one pass per frame, where their own updates used to run, and only at those that
/// may decide something this frame (see <see cref="JunctionList"/>): of the hundreds in the city nearly all have
/// nothing waiting, or hold a green that has not stalled. The pass keeps one bit per signal that is due (an approach
/// reported a change, or its time has come) and, for the others, the scaled time from which each may decide something
/// on its own; it reads those times only once the earliest has come. The road
/// system carries the pass in the play scene, just before the signals; a scene without one gets one made when its
/// first signal wakes. Signals are looked at in the order they woke.
/// </summary>
public sealed class CrossingSignals : Behaviour
{
    /// <summary>The signals of one runtime, kept apart from the driver so a driver made again takes them over.</summary>
    private sealed class Registry
    {
        public Registry(Runtime runtime) => Runtime = runtime;

        public readonly Runtime Runtime;
        public JunctionList[] Lists = new JunctionList[64];
        /// <summary>One bit per signal: woken by a change, or due by its time; set bits are looked at in index order.</summary>
        public ulong[] Due = new ulong[1];
        /// <summary>For a signal not due: the scaled time from which it may decide something on its own.</summary>
        public double[] WakeAt = new double[64];
        /// <summary>The earliest of the <see cref="WakeAt"/> times of the signals not due (never later than it).</summary>
        public double NextWake = double.PositiveInfinity;
        public int Count;
        public int Left;
        public CrossingSignals? Driver;

        public void Grow()
        {
            var size = Lists.Length * 2;
            Array.Resize(ref Lists, size);
            Array.Resize(ref WakeAt, size);
            Array.Resize(ref Due, size / 64);
        }

        public void SetDue(int i) => Due[i >> 6] |= 1UL << i;

        public void ClearDue(int i) => Due[i >> 6] &= ~(1UL << i);

        /// <summary>The first due signal from <paramref name="start"/> on, or <see cref="Count"/>.</summary>
        public int NextDue(int start)
        {
            if (start >= Count) return Count;
            var word = start >> 6;
            var bits = Due[word] & (ulong.MaxValue << start);
            while (bits == 0)
            {
                if (++word >= Due.Length) return Count;
                bits = Due[word];
            }
            var i = (word << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
            return i < Count ? i : Count;
        }
    }

    private static Registry? _registry;

    private static Registry For(Runtime runtime)
    {
        var r = _registry;
        if (r is null || r.Runtime != runtime) _registry = r = new Registry(runtime);
        return r;
    }

    private static Registry? Holding(JunctionList list)
    {
        var r = _registry;
        var i = list.PassIndex;
        // a clone of a signal carries its original's index until it joins on its own
        return r is not null && i >= 0 && i < r.Count && r.Lists[i] == list ? r : null;
    }

    private static bool Gone(CrossingSignals? driver) => driver is null || driver.IsDestroyed || driver.GameObject.PendingDestroy;

    /// <summary>How many signals the pass of the current runtime holds (destroyed ones go at its next pass).</summary>
    internal static int SignalCount => _registry is { } r && r.Runtime == Runtime.Current ? r.Count : 0;

    internal static void Join(JunctionList list)
    {
        if (Holding(list) is not null) return;
        var r = For(list.GameObject.Runtime);
        if (Gone(r.Driver))
        {
            r.Driver = null;
            new GameObject("CrossingSignals").AddComponent<CrossingSignals>();
        }
        if (r.Left > 0) DropLeavers(r); // a scene loaded again: its old signals make room for the new
        if (r.Count == r.Lists.Length) r.Grow();
        var i = r.Count++;
        r.Lists[i] = list;
        r.WakeAt[i] = double.PositiveInfinity;
        r.SetDue(i);
        list.PassIndex = i;
    }

    internal static void Wake(JunctionList list)
    {
        if (Holding(list) is { } r) r.SetDue(list.PassIndex);
    }

    internal static void Leave(JunctionList list)
    {
        if (Holding(list) is { } r) r.Left++;
    }

    protected override void Awake()
    {
        var r = For(GameObject.Runtime);
        if (Gone(r.Driver)) r.Driver = this;
    }

    protected override void OnDestroy()
    {
        if (_registry is { } r && r.Driver == this) r.Driver = null;
    }

    protected override void Update()
    {
        var r = _registry;
        if (r is null || r.Driver != this) return; // a second pass made by hand leaves the signals to the first
        if (r.Left > 0) DropLeavers(r);
        var now = GameObject.Runtime.Clock.ScaledTime;
        if (TrafficShortcuts.Off)
        {
            LookAtAll(r);
            return;
        }
        if (now >= r.NextWake) WakeDue(r, now);
        for (var i = r.NextDue(0); i < r.Count; i = r.NextDue(i + 1))
        {
            var list = r.Lists[i];
            if (!list.Runnable) continue; // due it stays: it looks once it may
            try
            {
                var wakeAt = list.Step();
                // its own changes are in the time it gave; a later signal's changes to a shared approach make it due again
                if (now >= wakeAt) continue; // due from the next frame on as well
                r.ClearDue(i);
                r.WakeAt[i] = wakeAt;
                if (wakeAt < r.NextWake) r.NextWake = wakeAt;
            }
            catch (Exception ex)
            {
                // as when each signal updated itself: the failure is the signal's, and the others go on
                GameObject.Runtime.ReportBehaviourException(list, "Update", ex);
            }
        }
    }

    // every signal looks, as each signal's own update did every frame
    private void LookAtAll(Registry r)
    {
        for (var i = 0; i < r.Count; i++)
        {
            var list = r.Lists[i];
            if (!list.Runnable) continue;
            try
            {
                list.Step();
            }
            catch (Exception ex)
            {
                GameObject.Runtime.ReportBehaviourException(list, "Update", ex);
            }
        }
        // all due, so the shortcuts may take over again at any frame
        for (var i = 0; i < r.Count; i++) r.SetDue(i);
    }

    // The time of a sleeping signal has come: every signal whose time has come is due, and the next time is found.
    private static void WakeDue(Registry r, double now)
    {
        var next = double.PositiveInfinity;
        for (var i = 0; i < r.Count; i++)
        {
            var at = r.WakeAt[i];
            if (now >= at)
            {
                r.SetDue(i);
                r.WakeAt[i] = double.PositiveInfinity;
            }
            else if (at < next) next = at;
        }
        r.NextWake = next;
    }

    private static void DropLeavers(Registry r)
    {
        var kept = 0;
        for (var i = 0; i < r.Count; i++)
        {
            var l = r.Lists[i];
            if (l.IsDestroyed) continue;
            var due = (r.Due[i >> 6] & (1UL << i)) != 0;
            r.ClearDue(i);
            r.Lists[kept] = l;
            r.WakeAt[kept] = r.WakeAt[i];
            if (due) r.SetDue(kept);
            l.PassIndex = kept;
            kept++;
        }
        Array.Clear(r.Lists, kept, r.Count - kept);
        for (var i = kept; i < r.Count; i++) r.ClearDue(i);
        r.Count = kept;
        r.Left = 0;
    }
}
