using System.Diagnostics;

namespace Contrail.Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world is left-handed:
/// x right, y up, z forward; a positive turn about +y turns forward toward +x seen from above.
/// Euler angles are degrees and compose z first, then x, then y (q = qY·qX·qZ).
/// World values are computed from the parent chain on demand (hierarchies here are shallow).
/// </summary>
public class Transform : Component
{
    private List<Transform> _children = new(0);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    /// <summary>Makes room for <paramref name="count"/> children ahead, so parenting them in play allocates nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    private static long _lastStamp;

    /// <summary>
    /// A fresh value from one process-wide counter, so a stamp taken later is always larger than any taken before.
    /// </summary>
    // shared by every runtime in the process, and runtimes may run side by side (tests): one atomic counter
    internal static long NextStamp() => Interlocked.Increment(ref _lastStamp);

    /// <summary>The last stamp handed out: while it stands, no transform, volume or hierarchy has changed anywhere.</summary>
    internal static long LastStamp => Volatile.Read(ref _lastStamp);

    /// <summary>Set from <see cref="NextStamp"/> on every change of this transform's local placement or parent (physics uses it to see movement).</summary>
    internal long ChangeStamp;

    /// <summary>
    /// Grows whenever this transform or any ancestor changes. The newest stamp of the chain: any change
    /// stamps its transform above every value seen before, so the result can never come back to an old value
    /// (a sum could, after re-parenting under a transform that changed less often).
    /// </summary>
    internal long WorldStamp
    {
        get
        {
            var s = ChangeStamp;
            for (var t = _parent; t is not null; t = t._parent)
            {
                if (t.ChangeStamp > s) s = t.ChangeStamp;
            }
            return s;
        }
    }

    /// <summary>Grows whenever this transform or an ancestor changes, so a system that keeps a world position can tell when to read it again.</summary>
    public long WorldVersion => WorldStamp;

    /// <summary>Grows whenever this transform's own placement or parent changes (its ancestors' changes leave it alone).</summary>
    public long LocalVersion => ChangeStamp;

    /// <summary>This transform is watched, or one below it is (set by <see cref="Watch"/>, never cleared).</summary>
    private bool _holdsWatched;

    /// <summary>
    /// Grows whenever a watched transform or any of its ancestors changes (place, turn, scale or parent) or is
    /// destroyed, in any runtime. A system that keeps the world positions of many still objects compares it with the value it last
    /// saw instead of asking every object whether it moved.
    /// </summary>
    public static long WatchedVersion => Volatile.Read(ref _watchedVersion);

    private static long _watchedVersion;

    /// <summary>
    /// From now on a change of this transform or of any ancestor, present or future, grows <see cref="WatchedVersion"/>.
    /// Watching one that is watched already (or holds a watched one below it, which makes its changes grow the version
    /// too) changes nothing, so a system may watch what it keeps each time it reads it anew.
    /// </summary>
    public void Watch()
    {
        if (_holdsWatched) return;
        for (var t = this; t is not null && !t._holdsWatched; t = t._parent) t._holdsWatched = true;
        Interlocked.Increment(ref _watchedVersion);
    }

    /// <summary>Its object is destroyed: a system keeping it (or what lies below it) must look again.</summary>
    internal void Destroyed()
    {
        if (_holdsWatched) Interlocked.Increment(ref _watchedVersion);
    }

    private void Changed()
    {
        ChangeStamp = NextStamp();
        if (_holdsWatched) Interlocked.Increment(ref _watchedVersion);
        if (DepHead != 0) ReportDeps(hierarchy: false);
    }

    /// <summary>
    /// The colliders at or below this transform that physics looks at when they change (those not on static scenery), so
    /// a move, turn or scale here tells each of them at once and a step visits only the colliders that changed.
    /// </summary>
    /// <summary>The first of those on the world's <see cref="ReportLinks"/>, plus one (0: none).</summary>
    internal int DepHead;

    /// <summary>
    /// Tells physics that every collider at or below this transform has changed: moved, or with <paramref name="hierarchy"/>
    /// something that may change whether it takes part or which body it moves with.
    /// </summary>
    internal void ReportDeps(bool hierarchy)
    {
        var links = GameObject.Runtime.Physics.Links;
        for (var n = DepHead; n != 0; n = links.Next(n)) links.At(n).Report(hierarchy);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.LocalToWorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            var stamp = WorldStamp;
            if (stamp == _rotationStamp) return _worldRotation;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _rotationStamp = stamp;
            return _worldRotation;
        }
        set
        {
            value = Quaternion.Normalize(value);
            LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World scale, ignoring skew (like a mainstream engine's lossy scale).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Forward
    {
        get => VectorMath.Rotate(Vector3.UnitZ, Rotation);
        set => Rotation = VectorMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => VectorMath.Rotate(Vector3.UnitX, Rotation);

    public Vector3 Up => VectorMath.Rotate(Vector3.UnitY, Rotation);

    /// <summary>Local to world, row-vector convention: world = Vector3.Transform(local, M).</summary>
    /// <summary>
    /// Local to world, row-vector convention. Kept until this transform or an ancestor changes (the chain's
    /// newest stamp tells), because scenery and spawn points ask for world positions every frame.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var stamp = WorldStamp;
            if (stamp == _worldStamp) return _world;
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _world = _parent is null ? m : m * _parent.LocalToWorldMatrix;
            _worldStamp = stamp;
            return _world;
        }
    }

    private Matrix4x4 _world;
    private long _worldStamp = -1;
    private Quaternion _worldRotation = Quaternion.Identity;
    private long _rotationStamp = -1;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>Scale, turn and move through each level up to the root (the same as the matrix, without building it).</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var t = this;
        do
        {
            local = VectorMath.Rotate(local * t._localScale, t._localRotation) + t._localPosition;
            t = t._parent;
        }
        while (t is not null);
        return local;
    }

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => VectorMath.Rotate(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => VectorMath.Rotate(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="translation"/>, read in this object's own axes unless <paramref name="relativeTo"/> is World.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? VectorMath.Rotate(translation, Rotation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by Euler angles in degrees (z, then x, then y), about own axes unless <paramref name="relativeTo"/> is World.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/> (own axes unless World).</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + VectorMath.Rotate(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = VectorMath.LookRotation(dir, worldUp);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, else the local values are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException("An object cannot be parented to its own descendant.");
        }
        var wasActive = GameObject.ActiveInHierarchy;
        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        SetParentRaw(parent);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        var go = GameObject;
        if (go.InPlay && !go.IsDestroyed)
        {
            var isActive = go.ActiveInHierarchy;
            if (isActive != wasActive) go.Runtime.OnActiveChanged(go, isActive);
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetParentRaw(Transform? parent)
    {
        _parent?.GameObjectOrNull?.ShapeChanged();
        _parent?._children.Remove(this);
        // the colliders below leave the old chain's lists and join the new one's
        var world = DepHead != 0 ? GameObject.Runtime.Physics : null;
        world?.DetachDeps(this);
        _parent = parent;
        world?.AttachDeps();
        var go = GameObjectOrNull;
        if (go is not null) go.StampHierarchy();
        go?.OnParentChanged(parent);
        if (go is not null && go.InPlay && go.MayHoldStaticScenery()) go.Runtime.Physics.StructureVersion++;
        Changed();
        // a watched subtree makes its new ancestors watched too
        if (_holdsWatched)
        {
            for (var p = parent; p is not null && !p._holdsWatched; p = p._parent) p._holdsWatched = true;
        }
        parent?._children.Add(this);
        parent?.GameObjectOrNull?.ShapeChanged();
        if (parent is not null && parent.GameObject.InPlay != GameObject.InPlay)
            GameObject.Runtime.MoveIntoPlayState(GameObject, parent.GameObject.InPlay);
    }

    internal void RemoveChildRaw(Transform child) => _children.Remove(child);

    /// <summary>Finds a descendant by name; a path "a/b" walks children by name.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            for (var i = 0; i < current._children.Count; i++)
            {
                if (part.SequenceEqual(current._children[i].GameObject.Name)) { next = current._children[i]; break; }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    /// <summary>Copies the local placement (and, for UI, the layout) onto another object's transform.</summary>
    internal virtual void CopyLocalTo(Transform target)
    {
        target._localPosition = _localPosition;
        target._localRotation = _localRotation;
        target._localScale = _localScale;
        target.Changed();
    }

    /// <summary>A transform of a kept clone made new again: no parent, no children, no cached world values.</summary>
    internal void ResetForReuse()
    {
        RenewId();
        _children.Clear();
        _parent = null;
        _holdsWatched = false;
        Debug.Assert(DepHead == 0, "a kept clone's colliders left physics with it");
        // the caches as a new transform has them (recomputed before any read either way)
        _world = default;
        _worldStamp = -1;
        _worldRotation = Quaternion.Identity;
        _rotationStamp = -1;
    }

    internal override void OnCloned(CloneMap map)
    {
        // children are rebuilt by the cloner, which walks the template's hierarchy
        _children = new List<Transform>(_children.Count);
        _parent = null;
        _holdsWatched = false;
        DepHead = 0;
    }
}
