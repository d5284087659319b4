using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>Small helpers for dressing the threat templates and figures on top of <see cref="Models"/>.</summary>
public static class ThreatParts
{
    /// <summary>Euler turn that lays a y-aligned primitive (cylinder, cone) along +z.</summary>
    public static readonly Vector3 AlongZ = new(90f, 0f, 0f);

    /// <summary>Euler turn that points a cone's tip along −z (a flame behind a missile).</summary>
    public static readonly Vector3 Backward = new(-90f, 0f, 0f);

    /// <summary>An empty child turned by <paramref name="rotation"/>, a pivot that an animation or an aim can turn.</summary>
    public static GameObject Pivot(Transform parent, string name, Vector3 localPosition, Quaternion rotation)
    {
        var go = Models.Group(parent, name, localPosition);
        go.Transform.LocalRotation = rotation;
        return go;
    }

    /// <summary>Removes every child of a template, so a placeholder model can be replaced.</summary>
    public static void ClearChildren(GameObject template)
    {
        var t = template.Transform;
        while (t.ChildCount > 0)
        {
            var child = t.GetChild(t.ChildCount - 1);
            child.SetParent(null, false);
            EngineObject.Destroy(child.GameObject);
        }
    }

    /// <summary>A kinematic body without gravity, so a trigger on the object reports contacts.</summary>
    public static Rigidbody Body(GameObject go)
    {
        var rb = Ensure<Rigidbody>(go);
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return rb;
    }

    public static T Ensure<T>(GameObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();
}
