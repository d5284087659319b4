/*
 * Bakes small lists of static items with StaticChunkBaker and checks the merged geometry on the
 * CPU, with no window needed. A test typically builds world matrices, calls Bake and reads
 * positions, normals, colours and bounds back from the returned parts. Expected values follow from
 * the shared cube, so a change to its size or vertex layout would shift many of them. The last
 * test covers Signature, which has to tell changed item lists apart.
 */
using Contrail.Desktop.Rendering;
using Raylib_cs;

namespace Contrail.Desktop.Tests.Rendering;

public class StaticChunkBakerTests
{
    /// <summary>
    /// Spans -0.5 to 0.5 on each axis, with 24 vertices and 12 triangles; the bounds and counts
    /// expected below rest on this.
    /// </summary>
    private static readonly MeshData Cube = PrimitiveGeometry.Cube();
    private static readonly Color Brick = new(201, 126, 91, 255);

    [Fact]
    public void Boxes_are_placed_tinted_and_lit_as_stretched()
    {
        // A tall building: 10 wide, 40 high, 10 deep, standing on the ground at (100, 0, 50).
        var world = Matrix4x4.CreateScale(10f, 40f, 10f) * Matrix4x4.CreateTranslation(100f, 20f, 50f);
        // Row vectors apply the scale first and the translation second, so Y runs from 20 - 20 = 0
        // to 20 + 20 = 40 and X from 95 to 105.
        var parts = StaticChunkBaker.Bake(new List<StaticItem> { new(Cube, world, Brick) });

        var part = Assert.Single(parts);
        Assert.Equal(new Vector3(95f, 0f, 45f), part.BoundsMin);
        Assert.Equal(new Vector3(105f, 40f, 55f), part.BoundsMax);
        Assert.All(part.Colors!, c => Assert.Equal(Brick, c));
        // The 10 by 40 by 10 stretch must not leak into the normals, which have to be unit length
        // again after the transform.
        Assert.All(part.Normals, n => Assert.Equal(1f, n.Length(), 4));
    }

    [Fact]
    public void A_sheared_box_keeps_normals_perpendicular_to_its_faces()
    {
        // An uneven scale after a rotation shears the box. Turning the normals by the same matrix
        // as the positions would leave them slanted against the faces, so this case needs the
        // inverse transpose.
        var world = Matrix4x4.CreateScale(1f, 5f, 1f) * Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateScale(3f, 1f, 1f);
        var part = StaticChunkBaker.Bake(new List<StaticItem> { new(Cube, world, Brick) })[0];
        for (int t = 0; t < part.Indices.Length; t += 3)
        {
            var a = part.Positions[part.Indices[t]];
            var b = part.Positions[part.Indices[t + 1]];
            var c = part.Positions[part.Indices[t + 2]];
            // One corner's normal can stand for the triangle because the cube does not share
            // vertices between faces.
            var n = part.Normals[part.Indices[t]];
            Assert.Equal(0f, Vector3.Dot(b - a, n), 3);
            Assert.Equal(0f, Vector3.Dot(c - a, n), 3);
            // The two dot products above would also accept a normal pointing inwards; the winding
            // check rules that out.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, "triangle faces away from its normal");
        }
    }

    [Fact]
    public void A_mirroring_transform_keeps_triangles_facing_out()
    {
        // A negative scale on one axis makes the determinant negative and reverses the winding, so
        // the indices must be reordered or the face vector would point against the normal.
        var world = Matrix4x4.CreateScale(-2f, 1f, 1f);
        var part = StaticChunkBaker.Bake(new List<StaticItem> { new(Cube, world, Brick) })[0];
        for (int t = 0; t < part.Indices.Length; t += 3)
        {
            var a = part.Positions[part.Indices[t]];
            var face = Vector3.Cross(part.Positions[part.Indices[t + 1]] - a, part.Positions[part.Indices[t + 2]] - a);
            Assert.True(Vector3.Dot(face, part.Normals[part.Indices[t]]) > 0f);
        }
    }

    [Fact]
    public void Parts_split_before_the_vertex_limit_and_keep_every_box()
    {
        var items = new List<StaticItem>();
        for (int i = 0; i < 10; i++) items.Add(new StaticItem(Cube, Matrix4x4.CreateTranslation(i * 3f, 0f, 0f), Brick));
        // Room for four cubes of 24 vertices, so ten cubes split into 4, 4 and 2, giving three
        // parts.
        var parts = StaticChunkBaker.Bake(items, maxVerticesPerPart: 24 * 4);

        Assert.Equal(3, parts.Count);
        int vertices = 0, triangles = 0;
        foreach (var p in parts)
        {
            Assert.True(p.VertexCount <= 96);
            vertices += p.VertexCount;
            triangles += p.TriangleCount;
        }
        Assert.Equal(240, vertices);
        Assert.Equal(120, triangles);
        // The last cube is centred at 9 * 3 = 27 and reaches 27.5. All tops are level, so it must
        // still be in the last part.
        Assert.Equal(27.5f, parts[2].BoundsMax.X, 4);
    }

    [Fact]
    public void Pieces_go_in_highest_top_first_and_pieces_of_one_height_keep_their_order()
    {
        // a chunk as the scene lists it: the street first, a tower, a kiosk, then a second stretch of street
        var street = Matrix4x4.CreateScale(50f, 0.2f, 10f) * Matrix4x4.CreateTranslation(0f, -0.1f, 0f);
        var tower = Matrix4x4.CreateScale(10f, 40f, 10f) * Matrix4x4.CreateTranslation(0f, 20f, 20f);
        var kiosk = Matrix4x4.CreateScale(2f, 3f, 2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5f, 1.5f, 5f);
        var street2 = Matrix4x4.CreateScale(50f, 0.2f, 10f) * Matrix4x4.CreateTranslation(60f, -0.1f, 0f);
        var items = new List<StaticItem> { new(Cube, street, Brick), new(Cube, tower, Brick), new(Cube, kiosk, Brick), new(Cube, street2, Brick) };

        var part = Assert.Single(StaticChunkBaker.Bake(items));
        int n = Cube.VertexCount;
        // Each piece fills n consecutive vertices in the order it was merged, so piece 1 is
        // vertices 24 to 47.
        float TopOf(int piece) => Enumerable.Range(piece * n, n).Max(v => part.Positions[v].Y);
        float XOf(int piece) => Enumerable.Range(piece * n, n).Average(v => part.Positions[v].X);
        // Tops are centre plus half height: tower 20 + 20 = 40, kiosk 1.5 + 1.5 = 3, streets -0.1
        // + 0.1 = 0. The kiosk's turn about Y leaves its height alone.
        Assert.Equal(new[] { 40f, 3f, 0f, 0f }, Enumerable.Range(0, 4).Select(i => MathF.Round(TopOf(i), 3)));
        // The two streets tie at height 0, so only their X centres, 0 and 60, show that the sort
        // kept their listed order.
        Assert.Equal(0f, XOf(2), 3);
        Assert.Equal(60f, XOf(3), 3);
        // as listed, when asked to keep the scene's order
        var asListed = Assert.Single(StaticChunkBaker.Bake(items, highestFirst: false));
        // Both bakes hold the same vertices in a different order, so they are sorted before
        // comparing.
        Assert.Equal(part.Positions.Order(new Vec3Order()), asListed.Positions.Order(new Vec3Order()));
        Assert.Equal(0f, asListed.Positions.Take(n).Max(p => p.Y), 3);
    }

    private sealed class Vec3Order : IComparer<Vector3>
    {
        /// <summary>
        /// Compares X, then Y, then Z. Vector3 has no ordering of its own, so Order would throw
        /// without this comparer.
        /// </summary>
        public int Compare(Vector3 a, Vector3 b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y != b.Y ? a.Y.CompareTo(b.Y) : a.Z.CompareTo(b.Z);
    }

    [Fact]
    public void Vertex_colours_of_a_mesh_are_tinted_by_the_item_colour()
    {
        var mesh = MeshData.FromArrays(
            new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, null,
            new[] { new Color(255, 255, 255, 255), new Color(128, 0, 0, 255), new Color(0, 0, 0, 255) },
            new[] { 0, 2, 1 });
        var part = StaticChunkBaker.Bake(new List<StaticItem> { new(mesh, Matrix4x4.Identity, new Color(255, 128, 0, 255)) })[0];
        // Channels multiply as fractions of 255: white takes the item colour unchanged, and red
        // 128 with item red 255 stays 128.
        Assert.Equal(new Color(255, 128, 0, 255), part.Colors![0]);
        Assert.Equal(new Color(128, 0, 0, 255), part.Colors![1]);
    }

    [Fact]
    public void The_signature_changes_with_placement_colour_and_content()
    {
        var a = new List<StaticItem> { new(Cube, Matrix4x4.CreateTranslation(1f, 0f, 0f), Brick) };
        var moved = new List<StaticItem> { new(Cube, Matrix4x4.CreateTranslation(1.5f, 0f, 0f), Brick) };
        var tinted = new List<StaticItem> { new(Cube, Matrix4x4.CreateTranslation(1f, 0f, 0f), new Color(0, 0, 0, 255)) };
        // Repeats the very same item, so the number of items is the only difference the signature
        // can pick up.
        var more = new List<StaticItem> { a[0], a[0] };
        // A separate list with equal contents, which shows that the signature depends on values
        // and not on which list object is passed.
        var same = new List<StaticItem> { new(Cube, Matrix4x4.CreateTranslation(1f, 0f, 0f), Brick) };

        ulong s = StaticChunkBaker.Signature(a);
        Assert.Equal(s, StaticChunkBaker.Signature(same));
        Assert.NotEqual(s, StaticChunkBaker.Signature(moved));
        Assert.NotEqual(s, StaticChunkBaker.Signature(tinted));
        Assert.NotEqual(s, StaticChunkBaker.Signature(more));
    }
}
