using System.Reflection;

namespace Contrail.Engine;

/// <summary>
/// Components a kept clone had added to it during its last life (a body, a collider), handed out again by
/// <see cref="GameObject.AddComponent{T}"/> on its next life instead of new ones. A spare is made exactly what a
/// new component of its type is: every field copied from one new instance kept per type, and a new instance id.
/// Only types whose new instances hold no object of their own qualify, so no spare shares anything with another.
/// </summary>
internal static class SpareComponents
{
    private static readonly Dictionary<Type, Component?> Prototypes = new();

    /// <summary>A new instance of the type to copy from, or null when its new instances hold objects of their own.</summary>
    internal static Component? PrototypeOf(Type type)
    {
        lock (Prototypes)
        {
            if (Prototypes.TryGetValue(type, out var p)) return p;
            p = type.GetConstructor(Type.EmptyTypes) is { } ctor ? (Component)ctor.Invoke(null) : null;
            if (p is not null && HoldsObjects(p)) p = null;
            Prototypes[type] = p;
            return p;
        }
    }

    private static bool HoldsObjects(object o)
    {
        for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType && f.GetValue(o) is not null) return true;
            }
        }
        return false;
    }

    /// <summary>A spare of exactly this type from <paramref name="spares"/>, made new, or null.</summary>
    internal static T? Take<T>(List<Component>? spares) where T : Component
    {
        if (spares is null || spares.Count == 0) return null;
        for (var i = 0; i < spares.Count; i++)
        {
            var c = spares[i];
            if (c.GetType() != typeof(T)) continue;
            var prototype = PrototypeOf(typeof(T));
            if (prototype is null) return null;
            spares.RemoveAt(i);
            FieldCopier.Copy(prototype, c);
            c.RenewId();
            return (T)c;
        }
        return null;
    }
}
