namespace Contrail.Engine;

/// <summary>Template object or component → its copy in the clone being made.</summary>
internal sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    public void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>Empties the map for the next clone, keeping its room.</summary>
    public void Clear() => _map.Clear();

    /// <summary>The clone's counterpart when <paramref name="o"/> lies inside the template; otherwise <paramref name="o"/> itself.</summary>
    public T? Remap<T>(T? o) where T : EngineObject =>
        o is not null && _map.TryGetValue(o, out var copy) ? (T)copy : o;

    public object? RemapObject(object? o) =>
        o is EngineObject e && _map.TryGetValue(e, out var copy) ? copy : o;
}
