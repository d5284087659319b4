namespace Contrail.Engine;

public enum MeshKind
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Quad,
    Custom,
}

/// <summary>
/// A mesh the renderer draws. The primitives are shared unit shapes (cube of size 1, sphere and cylinder
/// of diameter 1 and height 1 along y, cone with its base at y −0.5 and tip at +0.5, plane 1×1 in x/z
/// facing +y, quad 1×1 in x/y facing −z); custom meshes carry their own vertex data.
/// </summary>
public sealed class Mesh
{
    public static readonly Mesh Cube = new(MeshKind.Cube, "cube");
    public static readonly Mesh Sphere = new(MeshKind.Sphere, "sphere");
    public static readonly Mesh Cylinder = new(MeshKind.Cylinder, "cylinder");
    public static readonly Mesh Cone = new(MeshKind.Cone, "cone");
    public static readonly Mesh Plane = new(MeshKind.Plane, "plane");
    public static readonly Mesh Quad = new(MeshKind.Quad, "quad");

    private Mesh(MeshKind kind, string name)
    {
        Kind = kind;
        Name = name;
        Vertices = Array.Empty<Vector3>();
        Normals = Array.Empty<Vector3>();
        Triangles = Array.Empty<int>();
    }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[]? colors, int[] triangles)
    {
        Kind = MeshKind.Custom;
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Triangles = triangles;
    }

    public MeshKind Kind { get; }

    public string Name { get; }

    public Vector3[] Vertices { get; private set; }

    public Vector3[] Normals { get; private set; }

    public Color[]? Colors { get; private set; }

    public int[] Triangles { get; private set; }

    /// <summary>Bumped by <see cref="SetData"/> so a renderer knows to upload again.</summary>
    public int Version { get; private set; }

    public void SetData(Vector3[] vertices, Vector3[] normals, Color[]? colors, int[] triangles)
    {
        if (Kind != MeshKind.Custom) throw new InvalidOperationException("The shared primitives cannot be changed.");
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Triangles = triangles;
        Version++;
    }
}
