namespace Contrail.Engine;

/// <summary>A part of a scene object. Behaviours, transforms, renderers and colliders are components.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    // the throw lives apart so this getter, read everywhere, is inlined
    public GameObject GameObject => _gameObject ?? NotAttached();

    public Transform Transform => GameObject.Transform;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName) => GameObject.SendMessage(methodName);

    /// <summary>Destroy was called on this component; it goes at the end of the frame, but physics already ignores it.</summary>
    internal bool PendingDestroy;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        ObjectActive = go.KeptActiveInHierarchy;
    }

    /// <summary>
    /// Its object's kept active-in-hierarchy value, copied here whenever that changes, so the frame's passes read
    /// the behaviour alone (see <see cref="GameObject.ActiveInHierarchy"/> for when that value is not the answer).
    /// </summary>
    internal bool ObjectActive;

    /// <summary>Where this component joined its <see cref="ComponentLists"/> list: it stands there or before (see <see cref="PlayList{T}"/>).</summary>
    internal int PlayListHint;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal GameObject? GameObjectOrNull => _gameObject;

    /// <summary>The object (or this component) entered play: register with the runtime's systems.</summary>
    internal virtual void OnEnterPlay(Runtime runtime)
    {
    }

    /// <summary>The object left play or is being destroyed: unregister.</summary>
    internal virtual void OnLeavePlay(Runtime runtime)
    {
    }

    /// <summary>
    /// Called on a fresh copy (made with MemberwiseClone) while a template is cloned, before any
    /// life-cycle call. Engine components copy their mutable internals here and remap references
    /// through <paramref name="map"/>; fields of game behaviours are remapped automatically.
    /// </summary>
    internal virtual void OnCloned(CloneMap map)
    {
    }

    /// <summary>
    /// A kept clone's copy is made again from its template's component: every field as a new copy gets it. A
    /// component whose copies own buffers (filled by <see cref="OnCloned"/>) keeps its own here and empties them in
    /// <see cref="OnReused"/>, so a reused clone allocates nothing.
    /// </summary>
    internal virtual void CopyAgainFrom(Component source) => FieldCopier.Copy(source, this);

    /// <summary>What <see cref="OnCloned"/> does for a new copy, for a kept clone's copy made again after <see cref="CopyAgainFrom"/>.</summary>
    internal virtual void OnReused(CloneMap map) => OnCloned(map);

    internal Component CloneRaw() => (Component)MemberwiseClone();

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
