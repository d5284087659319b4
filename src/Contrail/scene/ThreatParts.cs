using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>Small helpers that dress the threat templates with flat-coloured primitive parts.</summary>
public static class ThreatParts
{
    /// <summary>A child with one mesh, placed and sized in its parent's space.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 localPosition, Vector3 size, Color color,
        Quaternion? localRotation = null, bool unlit = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.Unlit = unlit;
        return go;
    }

    /// <summary>An empty child to group parts (a pivot the animation can turn).</summary>
    public static GameObject Group(Transform parent, string name, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        return go;
    }

    /// <summary>Turns a y-aligned primitive (cylinder, cone) to lie along z, tip toward +z.</summary>
    public static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>Turns a y-aligned primitive to lie along x.</summary>
    public static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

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
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return rb;
    }

    public static T Ensure<T>(GameObject go) where T : Component, new() => go.GetComponent<T>() ?? go.AddComponent<T>();
}
