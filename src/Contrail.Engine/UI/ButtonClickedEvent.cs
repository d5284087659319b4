namespace Contrail.Engine;

/// <summary>
/// A button's click listeners. Listeners set up with the scene (<see cref="AddPersistentListener"/>) stay;
/// <see cref="RemoveAllListeners"/> removes only those that code added with <see cref="AddListener"/>.
/// </summary>
public sealed class ButtonClickedEvent
{
    private List<Action> _persistent = new(1);
    private List<Action> _runtime = new(1);
    // the snapshot of the last call, used again by the next; taken while a call runs, so a click made from inside a
    // listener gets one of its own
    private Action?[]? _spareSnapshot;

    public int PersistentCount => _persistent.Count;

    public int ListenerCount => _runtime.Count;

    public void AddPersistentListener(Action listener)
    {
        _persistent.Add(listener);
        MakeRoom();
    }

    public void AddListener(Action listener)
    {
        _runtime.Add(listener);
        MakeRoom();
    }

    // the snapshot made with the listeners (as the scene binds them), not at the button's first click
    private void MakeRoom()
    {
        var count = _persistent.Count + _runtime.Count;
        if (_spareSnapshot is null || _spareSnapshot.Length < count) _spareSnapshot = new Action?[count];
    }

    public void RemoveListener(Action listener) => _runtime.Remove(listener);

    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke() => Invoke(null);

    /// <summary>
    /// Calls every listener; one that throws is logged with its owner (its behaviour, or else the
    /// button) and the others still run, as behaviour calls are guarded.
    /// </summary>
    internal void Invoke(Button? owner)
    {
        // a listener may rebind the button (the continue panel does): call a snapshot
        var count = _persistent.Count + _runtime.Count;
        var snapshot = _spareSnapshot is { } spare && spare.Length >= count ? spare : new Action?[count];
        _spareSnapshot = null;
        _persistent.CopyTo(snapshot!, 0);
        _runtime.CopyTo(snapshot!, _persistent.Count);
        for (var i = 0; i < count; i++)
        {
            var listener = snapshot[i]!;
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Report(listener, owner, ex);
            }
        }
        // it holds no listener between clicks; a listener added meanwhile may have made a larger spare
        Array.Clear(snapshot, 0, count);
        if (_spareSnapshot is null || _spareSnapshot.Length < snapshot.Length) _spareSnapshot = snapshot;
    }

    private static void Report(Action listener, Button? owner, Exception ex)
    {
        var rt = owner is { IsDestroyed: false } && owner.GameObject.InPlay ? owner.GameObject.Runtime : Runtime.HasCurrent ? Runtime.Current : null;
        if (rt is null)
        {
            Log.Error($"{ex.GetType().Name} in a click listener: {ex.Message}");
            return;
        }
        var method = listener.Method;
        if (listener.Target is Behaviour b && !method.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) && !method.Name.Contains('<'))
            rt.ReportException(b, method.Name, ex);
        else if (listener.Target is Behaviour lambdaOwner)
            rt.ReportException(lambdaOwner, "click listener", ex);
        else
            rt.ReportOutsideException(owner is null ? "a click listener" : $"a click listener of '{owner.GameObjectOrNull?.Name}'", ex);
    }

    internal ButtonClickedEvent CloneFor(CloneMap map)
    {
        // delegates bound to template behaviours are rebound to the clone's behaviours
        var copy = new ButtonClickedEvent
        {
            _persistent = new List<Action>(_persistent.Count),
            _runtime = new List<Action>(_runtime.Count),
        };
        for (var i = 0; i < _persistent.Count; i++) copy._persistent.Add(Rebind(_persistent[i], map));
        for (var i = 0; i < _runtime.Count; i++) copy._runtime.Add(Rebind(_runtime[i], map));
        return copy;
    }

    private static Action Rebind(Action a, CloneMap map)
    {
        if (a.Target is EngineObject target && map.RemapObject(target) is { } t && !ReferenceEquals(t, target))
            return (Action)Delegate.CreateDelegate(typeof(Action), t, a.Method);
        return a;
    }
}
