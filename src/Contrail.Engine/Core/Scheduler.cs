namespace Contrail.Engine;

/// <summary>
/// Schedules by name: a behaviour's own method run once after a delay or repeatedly, on scaled time.
/// Entries added during the schedule pass wait for the next pass, so a zero-delay chain cannot spin.
/// </summary>
internal sealed class Scheduler
{
    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new(64);
    private readonly List<Entry> _added = new(16);
    private bool _running;
    private bool _hasDead;

    public Scheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _entries.Count + _added.Count;

    private struct Entry
    {
        public Behaviour Owner;
        public string Name;
        public Action<Behaviour> Action;
        public double Due;
        public float Period; // < 0: once
        public bool Dead;
    }

    public void Add(Behaviour owner, string name, float delay, float period)
    {
        if (owner.IsDestroyed) return;
        var action = MethodCache.FindAction(owner.GetType(), name);
        if (action is null)
        {
            Log.Error($"{owner.GetType().Name} on '{owner.Name}': cannot schedule \"{name}\": no such method");
            return;
        }
        var entry = new Entry
        {
            Owner = owner,
            Name = name,
            Action = action,
            Due = _runtime.Clock.ScaledTime + MathF.Max(0f, delay),
            Period = period,
        };
        (_running ? _added : _entries).Add(entry);
    }

    /// <summary>Cancels the owner's schedules of <paramref name="name"/>, or all of them when null.</summary>
    public void Cancel(Behaviour owner, string? name)
    {
        CancelIn(_entries, owner, name);
        CancelIn(_added, owner, name);
    }

    private void CancelIn(List<Entry> list, Behaviour owner, string? name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Dead || e.Owner != owner || (name is not null && e.Name != name)) continue;
            e.Dead = true;
            list[i] = e;
            _hasDead = true;
        }
    }

    public bool IsScheduled(Behaviour owner, string? name) => Has(_entries, owner, name) || Has(_added, owner, name);

    private static bool Has(List<Entry> list, Behaviour owner, string? name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Dead && e.Owner == owner && (name is null || e.Name == name) && !owner.IsDestroyed) return true;
        }
        return false;
    }

    /// <summary>Runs every due entry once.</summary>
    public void Run()
    {
        var now = _runtime.Clock.ScaledTime;
        _running = true;
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Dead) continue;
            if (e.Owner.IsDestroyed)
            {
                e.Dead = true;
                _entries[i] = e;
                _hasDead = true;
                continue;
            }
            if (now < e.Due) continue;
            if (e.Period < 0f)
            {
                e.Dead = true;
                _hasDead = true;
            }
            else
            {
                e.Due += e.Period > 0f ? e.Period : 1e-9;
                if (e.Due < now - e.Period * 8) e.Due = now; // a long stall: do not fire a burst of missed calls
            }
            _entries[i] = e;
            _runtime.SafeCall(e.Owner, e.Action, e.Name);
        }
        _running = false;
        if (_added.Count > 0)
        {
            _entries.AddRange(_added);
            _added.Clear();
        }
        if (_hasDead)
        {
            DropDead();
            _hasDead = false;
        }
    }

    // in place and in order, without a delegate call per entry
    private void DropDead()
    {
        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        var n = 0;
        for (var i = 0; i < entries.Length; i++)
        {
            if (!entries[i].Dead) entries[n++] = entries[i];
        }
        _entries.RemoveRange(n, entries.Length - n);
    }

    /// <summary>Drops everything an owner scheduled (its object is being destroyed).</summary>
    public void DropOwner(Behaviour owner) => Cancel(owner, null);
}
