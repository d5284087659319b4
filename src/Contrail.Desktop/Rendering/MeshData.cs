using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// CPU-side triangle geometry: the form shared meshes are built in, custom meshes are
/// converted to and static scenery is merged from. Triangles wind counter-clockwise
/// seen from outside in OpenGL's right-handed sense, which is what survives culling
/// once the projection is mirrored.
/// </summary>
public sealed class MeshData
{
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    /// <summary>Per-vertex colours, or null for white.</summary>
    public Color[]? Colors { get; }
    public ushort[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public MeshData(Vector3[] positions, Vector3[] normals, Color[]? colors, ushort[] indices)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("one normal per vertex is needed", nameof(normals));
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("one colour per vertex is needed", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in triangles", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if (indices[i] >= positions.Length) throw new ArgumentException("index out of range", nameof(indices));
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        if (positions.Length == 0) min = max = Vector3.Zero;
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>
    /// Builds geometry from arrays whose winding convention is not known: each triangle
    /// is turned to face the way its vertex normals point, so culling keeps the side the
    /// normals call outside. Missing normals are computed flat per triangle.
    /// </summary>
    public static MeshData FromArrays(Vector3[] vertices, Vector3[]? normals, Color[]? colors, int[] triangles)
    {
        if (vertices.Length > ushort.MaxValue + 1) throw new ArgumentException("a mesh holds at most 65536 vertices", nameof(vertices));
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles must come in threes", nameof(triangles));
        var idx = new ushort[triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            int t = triangles[i];
            if ((uint)t >= (uint)vertices.Length) throw new ArgumentException("triangle index out of range", nameof(triangles));
            idx[i] = (ushort)t;
        }
        var pos = (Vector3[])vertices.Clone();
        Vector3[] nrm;
        if (normals != null && normals.Length == vertices.Length)
        {
            nrm = (Vector3[])normals.Clone();
        }
        else
        {
            nrm = new Vector3[vertices.Length];
            for (int i = 0; i < idx.Length; i += 3)
            {
                var n = Vector3.Cross(pos[idx[i + 1]] - pos[idx[i]], pos[idx[i + 2]] - pos[idx[i]]);
                nrm[idx[i]] += n; nrm[idx[i + 1]] += n; nrm[idx[i + 2]] += n;
            }
            for (int i = 0; i < nrm.Length; i++)
                nrm[i] = nrm[i].LengthSquared() > 0 ? Vector3.Normalize(nrm[i]) : Vector3.UnitY;
            // Computed normals follow the winding as given, so there is nothing to turn.
            return new MeshData(pos, nrm, colors != null && colors.Length == vertices.Length ? (Color[])colors.Clone() : null, idx);
        }
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = pos[idx[i]]; var b = pos[idx[i + 1]]; var c = pos[idx[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var avg = nrm[idx[i]] + nrm[idx[i + 1]] + nrm[idx[i + 2]];
            if (Vector3.Dot(face, avg) < 0f) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        return new MeshData(pos, nrm, colors != null && colors.Length == vertices.Length ? (Color[])colors.Clone() : null, idx);
    }
}
