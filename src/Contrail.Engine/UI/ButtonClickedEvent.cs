namespace Contrail.Engine;

/// <summary>
/// A button's click listeners. Listeners set up with the scene (<see cref="AddPersistentListener"/>) stay;
/// <see cref="RemoveAllListeners"/> removes only those that code added with <see cref="AddListener"/>.
/// </summary>
public sealed class ButtonClickedEvent
{
    private List<Action> _persistent = new(1);
    private List<Action> _runtime = new(1);

    public int PersistentCount => _persistent.Count;

    public int ListenerCount => _runtime.Count;

    public void AddPersistentListener(Action listener) => _persistent.Add(listener);

    public void AddListener(Action listener) => _runtime.Add(listener);

    public void RemoveListener(Action listener) => _runtime.Remove(listener);

    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke()
    {
        // a listener may rebind the button (the continue panel does): call a snapshot; clicks are rare
        var snapshot = new Action[_persistent.Count + _runtime.Count];
        _persistent.CopyTo(snapshot, 0);
        _runtime.CopyTo(snapshot, _persistent.Count);
        for (var i = 0; i < snapshot.Length; i++) snapshot[i]();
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
