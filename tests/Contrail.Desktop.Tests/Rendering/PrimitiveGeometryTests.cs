/*
 * Checks the arrays and bounds that PrimitiveGeometry.Build returns, without opening a window:
 * triangle winding against the vertex normals, unit size, and which way the cone and the quad
 * point.
 */
using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

public class PrimitiveGeometryTests
{
    /// <summary>
    /// The winding test covers the kinds listed here; a new kind also needs its own row of bounds
    /// in the size test.
    /// </summary>
    public static TheoryData<PrimitiveKind> Kinds => new()
    {
        PrimitiveKind.Cube, PrimitiveKind.Sphere, PrimitiveKind.Cylinder, PrimitiveKind.Cone, PrimitiveKind.Plane, PrimitiveKind.Quad,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_triangle_winds_counter_clockwise_towards_its_normals(PrimitiveKind kind)
    {
        // Culling keeps exactly these triangles once the projection is mirrored;
        // one wound the wrong way is a hole in the model.
        var m = PrimitiveGeometry.Build(kind);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // Only the sign of the dot product counts, so the sum of the normals serves as well as
            // their average. A triangle without area gives 0 and fails too.
            var normals = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{kind} triangle {t / 3} faces inward");
        }
    }

    /// <summary>
    /// The plane is flat in y and the quad in z, so their boxes have no thickness there.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveKind.Cube, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Sphere, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Cylinder, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Cone, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveKind.Plane, -0.5f, 0f, -0.5f, 0.5f, 0f, 0.5f)]
    [InlineData(PrimitiveKind.Quad, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f)]
    public void Unit_sizes_match_the_shared_meshes(PrimitiveKind kind, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var m = PrimitiveGeometry.Build(kind);
        AssertNear(new Vector3(x0, y0, z0), m.BoundsMin);
        AssertNear(new Vector3(x1, y1, z1), m.BoundsMax);
    }

    [Fact]
    public void The_cone_tip_is_at_the_top_and_the_quad_faces_minus_z()
    {
        var cone = PrimitiveGeometry.Build(PrimitiveKind.Cone);
        // Keeps the widest distance from the axis among vertices above 0.49, so a cone standing on
        // its tip would show its base radius here.
        float topRadius = 0f;
        for (int i = 0; i < cone.VertexCount; i++)
            if (cone.Positions[i].Y > 0.49f) topRadius = MathF.Max(topRadius, new Vector2(cone.Positions[i].X, cone.Positions[i].Z).Length());
        Assert.True(topRadius < 1e-4f);
        Assert.All(PrimitiveGeometry.Build(PrimitiveKind.Quad).Normals, n => Assert.Equal(-1f, n.Z));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
