using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Builds low-poly models and scenery from the shared unit meshes. Parts made under a template stay
/// out of play with it; parts made without a parent are scene objects.
/// </summary>
public static class Models
{
    public static GameObject Part(Transform? parent, string name, Mesh mesh, Vector3 localPos, Vector3 scale, Color color,
        Vector3 euler = default, bool unlit = false)
    {
        var go = new GameObject(name, parent);
        var t = go.Transform;
        t.LocalPosition = localPos;
        if (euler != Vector3.Zero) t.LocalRotation = EulerMath.FromEuler(euler);
        t.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.Unlit = unlit;
        return go;
    }

    public static GameObject Box(Transform? parent, string name, Vector3 localPos, Vector3 size, Color color, Vector3 euler = default, bool unlit = false) =>
        Part(parent, name, Mesh.Cube, localPos, size, color, euler, unlit);

    /// <summary>A cylinder along local y; turn it with <paramref name="euler"/> (90, 0, 0) to lie along z.</summary>
    public static GameObject Cylinder(Transform? parent, string name, Vector3 localPos, float diameter, float length, Color color, Vector3 euler = default, bool unlit = false) =>
        Part(parent, name, Mesh.Cylinder, localPos, new Vector3(diameter, length, diameter), color, euler, unlit);

    public static GameObject Sphere(Transform? parent, string name, Vector3 localPos, Vector3 size, Color color, bool unlit = false) =>
        Part(parent, name, Mesh.Sphere, localPos, size, color, default, unlit);

    /// <summary>A cone with its tip along local +y; (90, 0, 0) points it along +z, (−90, 0, 0) along −z.</summary>
    public static GameObject Cone(Transform? parent, string name, Vector3 localPos, float diameter, float length, Color color, Vector3 euler = default, bool unlit = false) =>
        Part(parent, name, Mesh.Cone, localPos, new Vector3(diameter, length, diameter), color, euler, unlit);

    /// <summary>
    /// A piece of static scenery standing on the ground: a box of <paramref name="size"/> whose base centre is
    /// at <paramref name="basePos"/>, with a matching solid collider when <paramref name="solid"/>.
    /// </summary>
    public static GameObject StaticBox(Transform? parent, string name, Vector3 basePos, Vector3 size, Color color, float yaw = 0f, bool solid = true)
    {
        var go = Box(parent, name, basePos + new Vector3(0f, size.Y * 0.5f, 0f), size, color, yaw == 0f ? default : new Vector3(0f, yaw, 0f));
        if (solid) go.AddComponent<BoxCollider>();
        go.IsStatic = true;
        return go;
    }

    /// <summary>An empty object to group others under.</summary>
    public static GameObject Group(Transform? parent, string name, Vector3 localPos = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPos;
        return go;
    }
}
