namespace Contrail.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and components.
/// Objects made with <c>new GameObject(...)</c> are in play at once; objects made with
/// <see cref="CreateTemplate"/> (and their children) are templates: never updated, drawn or
/// touched by physics, only cloned with <see cref="EngineObject.Instantiate(GameObject)"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private string _tag = "Untagged";
    private int _layer;
    private bool _activeSelf = true;

    // kept true exactly when this object and every ancestor is active: set whenever an active flag or a parent
    // changes, down the subtree, so the per-frame reads (calls, physics, drawing) do not walk the parents
    private bool _activeInHierarchy = true;
    private bool _isStatic;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, parent, rect: false, inPlay: parent is null ? true : parent.GameObject.InPlay)
    {
    }

    private GameObject(string name, Transform? parent, bool rect, bool inPlay)
    {
        Name = name;
        Runtime = Runtime.Current;
        Runtime.ObjectsMade++;
        InPlay = inPlay;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent is not null) Transform.SetParentRaw(parent);
        if (InPlay) Runtime.Register(this);
    }

    /// <summary>Makes a template root: an object that is not in play and exists to be cloned.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, rect: false, inPlay: false);

    /// <summary>Makes a UI object whose transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUi(string name, Transform? parent = null) =>
        new(name, parent, rect: true, inPlay: parent is null ? true : parent.GameObject.InPlay);

    internal static GameObject CreateRaw(string name, bool rect, bool inPlay) => new(name, null, rect, inPlay);

    /// <summary>
    /// Makes this destroyed part of a kept clone what <see cref="Cloner"/> makes of <paramref name="source"/>: a new
    /// object out of play with the template's name, tag, layer, flags and placement, with its transform and no other
    /// component yet (the pool puts the copies back in the template's order).
    /// </summary>
    internal void ResetAsCopyOf(GameObject source)
    {
        RenewId();
        IsDestroyed = false;
        PendingDestroy = false;
        InPlay = false;
        PlayIndex = -1;
        TagIndex = -1;
        TagList = null;
        SurvivesSceneLoad = false;
        PoolEntry = null;
        Spares = null;
        Name = source.Name;
        _components.Clear();
        _components.Add(Transform);
        Transform.ResetForReuse();
        ShapeChanged();
        Transform.IsDestroyed = false;
        Transform.PendingDestroy = false;
        _tag = source.Tag;
        // made anew after its contacts ended: no answer kept by physics reads it any more
        Heard = false;
        _layer = source.Layer;
        // through the setters, from a new object's values, so the same versions grow as for a new copy
        _isStatic = false;
        IsStatic = source.IsStatic;
        _activeSelf = true;
        _activeInHierarchy = true; // no parent and no children yet
        Transform.ObjectActive = true;
        if (!source.ActiveSelf) SetActive(false);
        source.Transform.CopyLocalTo(Transform);
    }

    internal void AddPooledComponent(Component c)
    {
        _components.Add(c);
        ShapeChanged();
    }

    /// <summary>
    /// Grows whenever this object's components or children change, or those of an object below it, or it is destroyed:
    /// the clone pool checks a template's whole shape again only when its root's has grown.
    /// </summary>
    internal int ShapeVersion;

    /// <summary>This object's shape changed: its version and those of the objects above it grow.</summary>
    internal void ShapeChanged()
    {
        for (var t = Transform; t is not null; t = t.Parent) t.GameObject.ShapeVersion++;
    }

    /// <summary>
    /// Set from <see cref="Transform.NextStamp"/> whenever a component of this object enters play, its parent
    /// changes, it is switched on or off, or it or a component of it is queued for destruction, so physics can keep
    /// what it read from the components up the chain (the body, the trigger receivers) until the newest stamp of the
    /// chain grows, and can tell a step in which nothing at all changed.
    /// </summary>
    internal long HierarchyStamp
    {
        get => _hierarchyStamp;
        set
        {
            _hierarchyStamp = value;
            if (Heard) Interlocked.Increment(ref _receiverChanges);
        }
    }

    private long _hierarchyStamp;
    private static long _receiverChanges = 1;

    /// <summary>
    /// Physics keeps an answer read from this object's hierarchy stamp or tag (a contact's stays reaching no receiver),
    /// so a change of either is counted in <see cref="ReceiverChanges"/>.
    /// </summary>
    internal bool Heard;

    /// <summary>
    /// Grows whenever the <see cref="HierarchyStamp"/> or the tag of a <see cref="Heard"/> object changes, in any
    /// runtime: while it stands, every answer physics kept from such objects holds.
    /// </summary>
    internal static long ReceiverChanges => Volatile.Read(ref _receiverChanges);

    /// <summary>Stamps <see cref="HierarchyStamp"/> anew and tells physics that the colliders at or below this object have changed.</summary>
    internal void StampHierarchy()
    {
        HierarchyStamp = Transform.NextStamp();
        if (Transform.DepHead != 0) Transform.ReportDeps(hierarchy: true);
    }

    /// <summary>
    /// <see cref="StampHierarchy"/> for the object's own destruction, not counted in <see cref="ReceiverChanges"/>. An
    /// answer physics keeps from this object reads its receivers, its body or its tag, for a contact of a collider on it
    /// or below it, or of another collider against one of its own: every such collider stops taking part from the next
    /// step on (queued for destruction up its chain), so its contacts end and no kept answer reading this object is read
    /// again. Counted, it would send every unheard stay of the world to be settled again each time a heard vehicle goes.
    /// </summary>
    internal void StampDestroyed()
    {
        _hierarchyStamp = Transform.NextStamp();
        if (Transform.DepHead != 0) Transform.ReportDeps(hierarchy: true);
    }

    private string _name = "";

    public string Name
    {
        get => _name;
        set
        {
            if (string.Equals(_name, value, StringComparison.Ordinal)) return;
            var old = _name;
            _name = value;
            if (PlayIndex >= 0) Runtime.OnNameChanged(this, old);
        }
    }

    /// <summary>This object's place among the objects in play of its name (see <see cref="NameIndex"/>), or -1.</summary>
    internal int NameSlot = -1;

    public Runtime Runtime { get; }

    /// <summary>False for templates and their children: they take no part in the frame.</summary>
    public bool InPlay { get; internal set; }

    public Transform Transform { get; internal set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    /// <summary>Kept across scene loads (set on roots by <see cref="EngineObject.DontDestroyOnLoad"/>).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool PendingDestroy { get; internal set; }

    internal int PlayIndex = -1;

    // the clone name of a template, kept while the template's name stays the same string (one field: every
    // object carries it, and objects are many)
    internal Cloner.NameOfClones? CloneNames;

    /// <summary>
    /// On a template: clones of it that are destroyed whole are kept and made again as the next clones, instead
    /// of new objects. A clone made again is the same as a new one to everything in it (fresh field values from
    /// the template, new instance ids, the same life-cycle calls, no leftover schedules, routines or contacts),
    /// but references to the destroyed clone held elsewhere see it come back to life: set it only on templates
    /// whose clones nobody keeps a reference to after they are gone (traffic, crowds, missiles). The arrays and lists
    /// its behaviours got as copies of the template's are its own from its first making and are filled again, so a
    /// clone made again allocates nothing.
    /// </summary>
    public bool ReuseClones { get; set; }

    /// <summary>The record of a clone that may be reused (on its root).</summary>
    internal ClonePool.Entry? PoolEntry;

    /// <summary>Components this part of a reused clone had added in its last life, for <see cref="AddComponent{T}"/> to hand out again.</summary>
    internal List<Component>? Spares;

    internal int TagIndex = -1;

    /// <summary>The runtime's list of its tag's objects it stands in while in play (its place there is <see cref="TagIndex"/>).</summary>
    internal List<GameObject>? TagList;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value ?? "Untagged";
            if (Heard) Interlocked.Increment(ref _receiverChanges);
            if (InPlay && !IsDestroyed) Runtime.OnTagChanged(this, old);
        }
    }

    /// <summary>Layer 0 to 31; physics consults the layer matrix with it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            // the physics grid keeps each still collider's layer beside its box
            for (var i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Collider c) c.MarkShapeChanged();
            }
        }
    }

    /// <summary>Static scenery: the renderer may merge it, so changes bump <see cref="Runtime.StaticVersion"/>.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            Runtime.Physics.StructureVersion++;
            Runtime.StaticVersion++;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => IsDestroyed || Runtime.ActiveByWalk ? ActiveByWalk() : _activeInHierarchy;

    /// <summary>The kept value behind <see cref="ActiveInHierarchy"/>, which is the answer unless this object is destroyed or <see cref="Runtime.ActiveByWalk"/>.</summary>
    internal bool KeptActiveInHierarchy => _activeInHierarchy;

    // a destroyed object keeps its parent but is no longer among its children, so it hears of no change above
    private bool ActiveByWalk()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject._activeSelf) return false;
        }
        return true;
    }

    /// <summary>Brings the kept active-in-hierarchy value of this object and, where it changed, of its subtree up to date.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var value = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (value == _activeInHierarchy) return; // the subtree below holds from the same value
        _activeInHierarchy = value;
        var comps = _components;
        for (var i = 0; i < comps.Count; i++) comps[i].ObjectActive = value;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Called with the new parent of this object's transform, once it is set.</summary>
    internal void OnParentChanged(Transform? parent)
    {
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p.IsDestroyed || p.GameObject.IsDestroyed) Runtime.ActiveByWalk = true;
        }
        RefreshActiveInHierarchy();
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>True when this object or an ancestor is queued for destruction at the end of the frame.</summary>
    internal bool PendingDestroyInHierarchy()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.PendingDestroy) return true;
        }
        return false;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        StampHierarchy(); // seen by a physics step run in the same frame, after trigger calls
        RefreshActiveInHierarchy();
        if (MayHoldStaticScenery())
        {
            Runtime.Physics.StructureVersion++;
            Runtime.StaticVersion++;
        }
        if (!InPlay || IsDestroyed) return;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Runtime.OnActiveChanged(this, isActive);
    }

    private bool HasStaticDescendant()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child._isStatic || child.HasStaticDescendant()) return true;
        }
        return false;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(Transform) || typeof(T) == typeof(RectTransform))
            throw new InvalidOperationException("An object has exactly one transform, made with the object.");
        var c = SpareComponents.Take<T>(Spares);
        if (c is null)
        {
            c = new T();
            Runtime.ObjectsMade++;
        }
        c.Attach(this);
        _components.Add(c);
        ShapeChanged();
        if (InPlay && MayHoldStaticScenery()) Runtime.Physics.StructureVersion++;
        if (InPlay) Runtime.OnComponentAdded(c);
        return c;
    }

    internal void AddClonedComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        ShapeChanged();
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ShapeChanged();
        if (InPlay && MayHoldStaticScenery()) Runtime.Physics.StructureVersion++;
    }

    /// <summary>This object or one below it is static scenery (physics and the renderer treat those apart).</summary>
    internal bool MayHoldStaticScenery() => _isStatic || HasStaticDescendant();

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        GetComponents(list);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Calls the named method on every behaviour of this object; no reply, a missing method is ignored.</summary>
    public void SendMessage(string methodName)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && !b.IsDestroyed)
            {
                var action = MethodCache.FindAction(b.GetType(), methodName);
                if (action is not null) Runtime.SafeCall(b, action, methodName);
            }
        }
    }

    /// <summary>First active object in play with this exact name, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.FindByName(name);

    /// <summary>Every active object in play with this tag (a new array; not for per-frame use).</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindAllWithTag(tag);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.FindFirstWithTag(tag);

    public override string ToString() => Name;
}
