namespace Contrail.Engine.Tests.Physics;

/// <summary>Exact volumes: rotated and scaled boxes and spheres, where the bounding boxes alone would be wrong.</summary>
public class OverlapTests
{
    private static BoxCollider Box(Vector3 position, Vector3 euler, Vector3? scale = null, Vector3? size = null, Transform? parent = null)
    {
        var go = new GameObject("box", parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var b = go.AddComponent<BoxCollider>();
        if (size is { } s) b.Size = s;
        return b;
    }

    private static SphereCollider Sphere(Vector3 position, float radius, Vector3? scale = null)
    {
        var go = new GameObject("sphere");
        go.Transform.Position = position;
        go.Transform.LocalScale = scale ?? Vector3.One;
        var s = go.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }

    private static bool Touch(Collider a, Collider b, bool boundsMustOverlap = false)
    {
        a.ComputeShape(out var sa);
        b.ComputeShape(out var sb);
        if (boundsMustOverlap) Assert.True(Overlap.Bounds(sa, sb), "the case should get past the bounding boxes");
        var ab = Overlap.Test(sa, sb);
        Assert.Equal(ab, Overlap.Test(sb, sa));
        return ab;
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(1.1f, false)] // bounding boxes overlap, but the turned box's corner-free side faces the other's corner
    public void Box_against_a_box_turned_45_degrees(float d, bool touches)
    {
        var w = new World();
        var a = Box(Vector3.Zero, Vector3.Zero);
        var b = Box(new Vector3(d, 0f, d), new Vector3(0f, 45f, 0f));
        Assert.Equal(touches, Touch(a, b, boundsMustOverlap: true));
    }

    [Theory]
    [InlineData(1.38f, true)]
    [InlineData(1.45f, false)] // only the cross product of two edges separates them
    public void Boxes_whose_edges_pass_each_other(float gap, bool touches)
    {
        var w = new World();
        // one box stands on an edge along z, the other hangs on an edge along x above it;
        // the whole pair is then turned so that no world axis separates it
        var tilt = new GameObject("tilt").Transform;
        tilt.EulerAngles = new Vector3(30f, 25f, 20f);
        var a = Box(Vector3.Zero, new Vector3(0f, 0f, 45f), parent: tilt);
        var b = Box(new Vector3(0f, gap, 0f), new Vector3(45f, 0f, 0f), parent: tilt);
        Assert.Equal(touches, Touch(a, b, boundsMustOverlap: true));
    }

    [Theory]
    [InlineData(0.45f, true)]
    [InlineData(0.6f, false)] // inside the turned box's bounding box, off its face
    public void Sphere_against_a_turned_box(float d, bool touches)
    {
        var w = new World();
        var box = Box(Vector3.Zero, new Vector3(0f, 45f, 0f));
        var s = Sphere(new Vector3(d, 0f, d), 0.2f);
        Assert.Equal(touches, Touch(box, s, boundsMustOverlap: true));
    }

    [Theory]
    [InlineData(1.9f, 0f, 0f, 0f, true)]
    [InlineData(2.3f, 0f, 0f, 0f, false)]
    [InlineData(0f, 0f, 1.9f, 90f, true)]  // the long side turned onto z
    [InlineData(1.9f, 0f, 0f, 90f, false)]
    [InlineData(0f, 0.9f, 0f, 0f, false)]  // y is not stretched
    public void Box_size_is_scaled_and_turned_with_its_object(float x, float y, float z, float yaw, bool touches)
    {
        var w = new World();
        var box = Box(Vector3.Zero, new Vector3(0f, yaw, 0f), scale: new Vector3(4f, 1f, 1f));
        var s = Sphere(new Vector3(x, y, z), 0.2f);
        Assert.Equal(touches, Touch(box, s));
    }

    [Fact]
    public void A_scaled_parent_stretches_a_child_s_box_and_centre()
    {
        var w = new World();
        var parent = new GameObject("p").Transform;
        parent.LocalScale = new Vector3(1f, 1f, 10f);
        var box = Box(Vector3.Zero, Vector3.Zero, parent: parent);
        box.Center = new Vector3(0f, 0f, 1f); // world centre at z = 10, half length 5
        Assert.True(Touch(box, Sphere(new Vector3(0f, 0f, 14.5f), 0.2f)));
        Assert.False(Touch(box, Sphere(new Vector3(0f, 0f, 4.5f), 0.2f)));
    }

    [Fact]
    public void Sphere_radius_grows_with_the_largest_scale_axis()
    {
        var w = new World();
        var big = Sphere(Vector3.Zero, 0.5f, scale: new Vector3(1f, 3f, 1f));
        Assert.True(Touch(big, Sphere(new Vector3(1.6f, 0f, 0f), 0.2f)));
        Assert.False(Touch(big, Sphere(new Vector3(1.8f, 0f, 0f), 0.2f)));
    }

    [Fact]
    public void A_box_centre_offset_turns_with_the_object()
    {
        var w = new World();
        var box = Box(Vector3.Zero, new Vector3(0f, 90f, 0f));
        box.Center = new Vector3(0f, 0f, 2f); // own forward is world +x
        Assert.True(Touch(box, Sphere(new Vector3(2f, 0f, 0f), 0.1f)));
        Assert.False(Touch(box, Sphere(new Vector3(0f, 0f, 2f), 0.1f)));
    }

    [Fact]
    public void Box_inside_a_big_box_touches()
    {
        var w = new World();
        var big = Box(Vector3.Zero, new Vector3(10f, 20f, 30f), size: new Vector3(50f));
        var small = Box(new Vector3(3f, 1f, -2f), new Vector3(5f, 0f, 70f));
        Assert.True(Touch(big, small));
    }

    /// <summary>
    /// A box whose centre lies deep inside the other is taken as touching without the fifteen axes: it must answer as the
    /// axes do, bit for bit, for turned, flat and far-off boxes, centres just inside, on and just outside a face.
    /// </summary>
    [Theory]
    [InlineData(1, 10f)]
    [InlineData(2, 3000f)]
    [InlineData(3, 60000f)]
    public void A_centre_inside_answers_as_the_separating_axes_do(int seed, float spread)
    {
        var w = new World(seed);
        var inside = 0;
        for (var i = 0; i < 4000; i++)
        {
            var at = new Vector3(GameRandom.Range(-spread, spread), GameRandom.Range(-50f, 50f), GameRandom.Range(-spread, spread));
            var big = Box(at, RandomTurn(), size: RandomSize());
            big.ComputeShape(out var sb);
            // somewhere about the big box: inside it, on a face, just past it
            var k = new Vector3(Near(), Near(), Near());
            var where = sb.Center + sb.AxisX * (k.X * sb.HalfExtents.X) + sb.AxisY * (k.Y * sb.HalfExtents.Y) + sb.AxisZ * (k.Z * sb.HalfExtents.Z);
            var small = Box(where, RandomTurn(), size: GameRandom.Value < 0.2f ? Vector3.Zero : RandomSize() * 0.2f);
            small.ComputeShape(out var sa);
            Assert.Equal(Overlap.NoSeparatingAxis(sa, sb), Overlap.Test(sa, sb));
            Assert.Equal(Overlap.NoSeparatingAxis(sb, sa), Overlap.Test(sb, sa));
            if (MathF.Abs(k.X) < 1f && MathF.Abs(k.Y) < 1f && MathF.Abs(k.Z) < 1f) inside++;
            EngineObject.Destroy(big.GameObject);
            EngineObject.Destroy(small.GameObject);
            if (i % 500 == 0) w.Frames(1);
        }
        Assert.True(inside > 400, $"only {inside} centres inside");
    }

    /// <summary>
    /// Two boxes whose common part has its middle deep inside both are taken as touching without the fifteen axes: it
    /// must answer as the axes do, bit for bit, for boxes side by side along one street (turned alike, or nearly),
    /// overlapping by a little, touching face to face within rounding, or just apart, near the origin and far off.
    /// </summary>
    [Theory]
    [InlineData(4, 10f)]
    [InlineData(5, 3000f)]
    [InlineData(6, 60000f)]
    public void A_common_point_inside_both_answers_as_the_separating_axes_do(int seed, float spread)
    {
        var w = new World(seed);
        var shared = 0;
        for (var i = 0; i < 4000; i++)
        {
            var at = new Vector3(GameRandom.Range(-spread, spread), GameRandom.Range(-50f, 50f), GameRandom.Range(-spread, spread));
            var heading = GameRandom.Value < 0.5f ? 90f * GameRandom.Range(0, 4) : GameRandom.Range(0f, 360f);
            var first = Box(at, new Vector3(0f, heading, 0f), size: RandomSize());
            first.ComputeShape(out var sa);
            // the second beside the first along one of its axes, its face at the first's face give or take a little
            var axis = GameRandom.Range(0, 3);
            var side = GameRandom.Value < 0.5f ? -1f : 1f;
            var size = RandomSize();
            var reach = (axis == 0 ? sa.HalfExtents.X + size.X * 0.5f : axis == 1 ? sa.HalfExtents.Y + size.Y * 0.5f : sa.HalfExtents.Z + size.Z * 0.5f) * side;
            var r = GameRandom.Value;
            var gap = r < 0.15f ? GameRandom.Range(-1e-5f, 1e-5f) : r < 0.3f ? GameRandom.Range(-3e-7f, 3e-7f) : r < 0.8f ? GameRandom.Range(-0.5f, -1e-4f) : GameRandom.Range(1e-4f, 0.2f);
            var dir = axis == 0 ? sa.AxisX : axis == 1 ? sa.AxisY : sa.AxisZ;
            var where = sa.Center + dir * (reach * (1f + gap));
            // sideways a little, and turned alike or nearly
            where += (axis == 0 ? sa.AxisZ : sa.AxisX) * GameRandom.Range(-0.3f, 0.3f);
            var turn = GameRandom.Value < 0.6f ? 0f : GameRandom.Range(-3f, 3f);
            var second = Box(where, new Vector3(0f, heading + turn, 0f), size: size);
            second.ComputeShape(out var sb);
            // the bounding boxes come first, as ever (they may part where rounding leaves the axes touching)
            Assert.Equal(Overlap.Bounds(sa, sb) && Overlap.NoSeparatingAxis(sa, sb), Overlap.Test(sa, sb));
            Assert.Equal(Overlap.Bounds(sb, sa) && Overlap.NoSeparatingAxis(sb, sa), Overlap.Test(sb, sa));
            if (Overlap.ShareDeepPoint(sa, sb, Overlap.MarginOf(sa, sb))) shared++;
            EngineObject.Destroy(first.GameObject);
            EngineObject.Destroy(second.GameObject);
            if (i % 500 == 0) w.Frames(1);
        }
        Assert.True(shared > 1000, $"only {shared} pairs decided by a common point");
    }

    private static float Near()
    {
        var r = GameRandom.Value;
        if (r < 0.4f) return GameRandom.Range(-0.99f, 0.99f);
        var face = GameRandom.Value < 0.5f ? -1f : 1f;
        return face * (r < 0.8f ? 1f + GameRandom.Range(-1e-5f, 1e-5f) : GameRandom.Range(0.9f, 1.3f));
    }

    private static Vector3 RandomTurn() => GameRandom.Value < 0.3f
        ? new Vector3(0f, GameRandom.Range(0f, 360f), 0f)
        : new Vector3(GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f), GameRandom.Range(0f, 360f));

    private static Vector3 RandomSize() => new(GameRandom.Range(0.01f, 60f), GameRandom.Range(0.01f, 60f), GameRandom.Range(0.01f, 60f));
}
