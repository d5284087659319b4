using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Bakes static scenery into a few big meshes with vertex colours: each draw call costs
/// far more than its triangles on a software rasteriser, so a city block must become
/// one call. Parts are split before 16-bit indices run out.
/// </summary>
public static class StaticChunkBaker
{
    public const int MaxVerticesPerPart = 65535;

    public static List<MeshData> Bake(List<StaticItem> items, bool highestFirst = true) => Bake(items, MaxVerticesPerPart, highestFirst);

    /// <param name="highestFirst">
    /// Pieces in the order of their tops, highest first (equal ones as they came). The camera looks down on
    /// the city, so roofs go in before the walls and streets they hide and the depth test turns those
    /// hidden pixels away before they are shaded: a software rasteriser's frame is about a fifth shorter.
    /// </param>
    internal static List<MeshData> Bake(List<StaticItem> items, int maxVerticesPerPart, bool highestFirst = true)
    {
        var parts = new List<MeshData>();
        var order = Order(items, highestFirst);
        int start = 0;
        while (start < order.Length)
        {
            // the run of items that fits one part, counted first so each part's arrays are made once at their size
            int vertices = 0, indices = 0, end = start;
            for (; end < order.Length; end++)
            {
                var g = items[order[end]].Geometry;
                if (g.VertexCount > maxVerticesPerPart) throw new ArgumentException("a static mesh is too large to merge", nameof(items));
                if (vertices + g.VertexCount > maxVerticesPerPart) break;
                vertices += g.VertexCount;
                indices += g.Indices.Length;
            }
            if (vertices > 0)
            {
                var pos = new Vector3[vertices];
                var nrm = new Vector3[vertices];
                var col = new Color[vertices];
                var idx = new ushort[indices];
                int v = 0, t = 0;
                for (int o = start; o < end; o++) Append(items[order[o]], pos, nrm, col, idx, ref v, ref t);
                parts.Add(new MeshData(pos, nrm, col, idx));
            }
            start = end;
        }
        return parts;
    }

    private static void Append(in StaticItem item, Vector3[] pos, Vector3[] nrm, Color[] col, ushort[] idx, ref int vertex, ref int index)
    {
        var g = item.Geometry;
        var world = item.World;
        // Normals go through the inverse transpose so stretched boxes stay lit correctly.
        if (!Matrix4x4.Invert(world, out var inv)) inv = Matrix4x4.Identity;
        var normalMatrix = Matrix4x4.Transpose(inv);
        int baseIndex = vertex;
        var colors = g.Colors;
        for (int v = 0; v < g.VertexCount; v++, vertex++)
        {
            pos[vertex] = Vector3.Transform(g.Positions[v], world);
            var n = Vector3.TransformNormal(g.Normals[v], normalMatrix);
            nrm[vertex] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            col[vertex] = colors == null ? item.Color : Multiply(colors[v], item.Color);
        }
        // A mirroring transform turns every triangle inside out; swap two corners back.
        bool flip = world.GetDeterminant() < 0f;
        var src = g.Indices;
        for (int t = 0; t < src.Length; t += 3)
        {
            idx[index++] = (ushort)(baseIndex + src[t]);
            idx[index++] = (ushort)(baseIndex + src[flip ? t + 2 : t + 1]);
            idx[index++] = (ushort)(baseIndex + src[flip ? t + 1 : t + 2]);
        }
    }

    private static int[] Order(List<StaticItem> items, bool highestFirst)
    {
        var order = new int[items.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        if (!highestFirst) return order;
        var tops = new float[items.Count];
        for (int i = 0; i < tops.Length; i++) tops[i] = Top(items[i]);
        // stable: pieces at one height (a street's tiles, decals on one slab) keep their order
        Array.Sort(order, (a, b) => tops[a] != tops[b] ? tops[b].CompareTo(tops[a]) : a.CompareTo(b));
        return order;
    }

    /// <summary>The highest world height of a piece's bounds.</summary>
    internal static float Top(in StaticItem item)
    {
        var g = item.Geometry;
        var m = item.World;
        Vector3 min = g.BoundsMin, max = g.BoundsMax;
        return m.M42 + MathF.Max(min.X * m.M12, max.X * m.M12) + MathF.Max(min.Y * m.M22, max.Y * m.M22) + MathF.Max(min.Z * m.M32, max.Z * m.M32);
    }

    internal static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// A fingerprint of a chunk's content, to tell whether it needs baking again.
    /// </summary>
    public static ulong Signature(List<StaticItem> items)
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            h = Mix(h, (ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(it.Geometry));
            var m = it.World;
            h = Mix(h, Bits(m.M11, m.M12)); h = Mix(h, Bits(m.M13, m.M21)); h = Mix(h, Bits(m.M22, m.M23));
            h = Mix(h, Bits(m.M31, m.M32)); h = Mix(h, Bits(m.M33, m.M41)); h = Mix(h, Bits(m.M42, m.M43));
            h = Mix(h, (ulong)it.Color.R | (ulong)it.Color.G << 8 | (ulong)it.Color.B << 16 | (ulong)it.Color.A << 24);
        }
        return Mix(h, (ulong)items.Count);
    }

    private static ulong Bits(float a, float b) =>
        (ulong)BitConverter.SingleToUInt32Bits(a) | (ulong)BitConverter.SingleToUInt32Bits(b) << 32;

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v;
        h *= 1099511628211UL;
        h ^= h >> 29;
        return h;
    }
}
