using System.Diagnostics.CodeAnalysis;

namespace Contrail.Engine;

/// <summary>
/// Base of everything that lives in a scene (objects and their components).
/// A reference to a destroyed object tests false: write <c>if (obj)</c> or <c>obj.Exists()</c>,
/// never <c>obj != null</c>, because destruction does not null the references others hold.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique per object for the life of the process; clones get a new one.</summary>
    public int InstanceId { get; private set; }

    /// <summary>True once destruction has taken effect (at the end of the frame or after its delay).</summary>
    public bool IsDestroyed { get; internal set; }

    public static implicit operator bool(EngineObject? o) => o is not null && !o.IsDestroyed;

    internal void RenewId() => InstanceId = Interlocked.Increment(ref _nextId);

    /// <summary>Destroys an object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target) => Runtime.Current.Destroy(target, 0f);

    /// <summary>Destroys an object or a component after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? target, float delay) => Runtime.Current.Destroy(target, delay);

    /// <summary>Clones a template (or any object) with every component and its field values.</summary>
    public static GameObject Instantiate(GameObject template) =>
        Runtime.Current.Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation) =>
        Runtime.Current.Instantiate(template, position, rotation, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) =>
        Runtime.Current.Instantiate(template, position, rotation, parent);

    /// <summary>
    /// Clones a template as a child of <paramref name="parent"/>. The template's own position and rotation become the
    /// clone's local ones, unless <paramref name="worldPositionStays"/> keeps them in the world.
    /// </summary>
    public static GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays = false) =>
        Runtime.Current.Instantiate(template, parent, worldPositionStays);

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => Runtime.Current.DontDestroyOnLoad(go);
}

public static class EngineObjectExtensions
{
    /// <summary>The existence test: false for null and for destroyed objects.</summary>
    public static bool Exists([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;
}
