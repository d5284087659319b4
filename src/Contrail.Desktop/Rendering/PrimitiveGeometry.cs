using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The shared unit meshes: cube of size 1 centred, sphere of diameter 1, cylinder of
/// diameter 1 and height 1 along y centred, cone with its base (diameter 1) at y = -0.5
/// and tip at +0.5, plane 1×1 in xz facing +y, quad 1×1 in xy facing -z (towards a
/// camera looking along +z).
/// </summary>
public static class PrimitiveGeometry
{
    // built on first use, once, whichever thread asks first
    private static class SharedKinds
    {
        public static readonly MeshData[] All = BuildAll();
    }

    private static MeshData[] BuildAll()
    {
        var kinds = Enum.GetValues<PrimitiveKind>();
        var all = new MeshData[kinds.Length];
        for (int i = 0; i < kinds.Length; i++) all[(int)kinds[i]] = Build(kinds[i]);
        return all;
    }

    /// <summary>
    /// The one geometry of a kind in this process, shared by the renderer and the static chunks merged before it
    /// exists (a chunk's fingerprint knows its geometry by identity).
    /// </summary>
    public static MeshData Shared(PrimitiveKind kind) => SharedKinds.All[(int)kind];

    public static MeshData Build(PrimitiveKind kind) => kind switch
    {
        PrimitiveKind.Cube => Cube(),
        PrimitiveKind.Sphere => Sphere(10, 16),
        PrimitiveKind.Cylinder => Cylinder(16),
        PrimitiveKind.Cone => Cone(16),
        PrimitiveKind.Plane => Plane(),
        PrimitiveKind.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    public static MeshData Cube()
    {
        var b = new Builder();
        Face(b, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Face(b, -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(b, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX);
        Face(b, -Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(b, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(b, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        return b.ToMesh();
    }

    // One square face of the unit cube: normal n, with u × v == n so the quad winds
    // counter-clockwise seen from outside.
    private static void Face(Builder b, Vector3 n, Vector3 up, Vector3 right)
    {
        var u = right; var v = up;
        if (Vector3.Dot(Vector3.Cross(u, v), n) < 0) u = -u;
        var c = n * 0.5f;
        int i0 = b.Add(c - u * 0.5f - v * 0.5f, n);
        int i1 = b.Add(c + u * 0.5f - v * 0.5f, n);
        int i2 = b.Add(c + u * 0.5f + v * 0.5f, n);
        int i3 = b.Add(c - u * 0.5f + v * 0.5f, n);
        b.Tri(i0, i1, i2);
        b.Tri(i0, i2, i3);
    }

    public static MeshData Sphere(int rings, int slices)
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * 0.5f, n);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < slices; s++)
            {
                int a = r * row + s, c = a + row;
                if (r != 0) b.Tri(a, a + 1, c);
                if (r != rings - 1) b.Tri(a + 1, c + 1, c);
            }
        return b.ToMesh();
    }

    public static MeshData Cylinder(int slices)
    {
        var b = new Builder();
        Side(b, slices, 0.5f, 0.5f);
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        Cap(b, slices, 0.5f, Vector3.UnitY);
        return b.ToMesh();
    }

    public static MeshData Cone(int slices)
    {
        var b = new Builder();
        Side(b, slices, 0.5f, 0f);
        Cap(b, slices, -0.5f, -Vector3.UnitY);
        return b.ToMesh();
    }

    // The mantle from radius bottom at y = -0.5 to radius top at y = +0.5.
    private static void Side(Builder b, int slices, float bottom, float top)
    {
        float slope = bottom - top; // outward lean of the normal per unit height
        int start = b.Count;
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            b.Add(dir * bottom + new Vector3(0f, -0.5f, 0f), n);
            b.Add(dir * top + new Vector3(0f, 0.5f, 0f), n);
        }
        for (int s = 0; s < slices; s++)
        {
            int i = start + s * 2;
            // A cone's top edge is one point: only the lower triangle has area.
            if (top > 0f) b.Tri(i, i + 1, i + 3);
            b.Tri(i, i + 3, i + 2);
        }
    }

    private static void Cap(Builder b, int slices, float y, Vector3 n)
    {
        int centre = b.Add(new Vector3(0f, y, 0f), n);
        int start = b.Count;
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            b.Add(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f), n);
        }
        for (int s = 0; s < slices; s++)
        {
            if (n.Y > 0) b.Tri(centre, start + s + 1, start + s);
            else b.Tri(centre, start + s, start + s + 1);
        }
    }

    public static MeshData Plane()
    {
        var b = new Builder();
        var n = Vector3.UnitY;
        int i0 = b.Add(new Vector3(-0.5f, 0f, -0.5f), n);
        int i1 = b.Add(new Vector3(0.5f, 0f, -0.5f), n);
        int i2 = b.Add(new Vector3(0.5f, 0f, 0.5f), n);
        int i3 = b.Add(new Vector3(-0.5f, 0f, 0.5f), n);
        b.Tri(i0, i2, i1);
        b.Tri(i0, i3, i2);
        return b.ToMesh();
    }

    public static MeshData Quad()
    {
        var b = new Builder();
        var n = -Vector3.UnitZ;
        int i0 = b.Add(new Vector3(-0.5f, -0.5f, 0f), n);
        int i1 = b.Add(new Vector3(0.5f, -0.5f, 0f), n);
        int i2 = b.Add(new Vector3(0.5f, 0.5f, 0f), n);
        int i3 = b.Add(new Vector3(-0.5f, 0.5f, 0f), n);
        b.Tri(i0, i2, i1);
        b.Tri(i0, i3, i2);
        return b.ToMesh();
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _pos = new();
        private readonly List<Vector3> _nrm = new();
        private readonly List<ushort> _idx = new();
        public int Count => _pos.Count;

        public int Add(Vector3 p, Vector3 n)
        {
            _pos.Add(p);
            _nrm.Add(n);
            return _pos.Count - 1;
        }

        public void Tri(int a, int b, int c)
        {
            _idx.Add((ushort)a);
            _idx.Add((ushort)b);
            _idx.Add((ushort)c);
        }

        public MeshData ToMesh() => new(_pos.ToArray(), _nrm.ToArray(), null, _idx.ToArray());
    }
}

public enum PrimitiveKind
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Quad,
}
