/*
 * Checks how MeshData.FromArrays treats raw arrays, using one flat unit square: winding is made to
 * agree with the normals, absent normals are derived, and malformed index lists throw.
 */
using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

public class MeshDataTests
{
    private static readonly Vector3[] Square = { new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1) };
    private static readonly Vector3[] Up = { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };

    [Theory]
    [InlineData(new[] { 0, 1, 2, 0, 2, 3 })]
    [InlineData(new[] { 0, 2, 1, 0, 3, 2 })]
    public void Triangles_of_either_winding_end_up_facing_their_normals(int[] triangles)
    {
        var m = MeshData.FromArrays(Square, Up, null, triangles);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            // As given, 0,1,2 crosses (1,0,0) with (1,0,1) to (0,-1,0), so the first row must come
            // back turned, while 0,2,1 already points up.
            var face = Vector3.Cross(m.Positions[m.Indices[t + 1]] - m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 2]] - m.Positions[m.Indices[t]]);
            Assert.True(face.Y > 0f);
        }
    }

    [Fact]
    public void Missing_normals_are_computed_from_the_triangles()
    {
        var m = MeshData.FromArrays(Square, null, null, new[] { 0, 2, 1, 0, 3, 2 });
        Assert.All(m.Normals, n => Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f));
    }

    /// <summary>
    /// Index 4 is one past the last corner, two indices make no triangle, and -1 is below the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Broken_triangle_lists_are_refused(int[] triangles)
    {
        Assert.Throws<ArgumentException>(() => MeshData.FromArrays(Square, Up, null, triangles));
    }
}
