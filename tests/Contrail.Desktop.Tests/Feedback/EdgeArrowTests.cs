/*
 * Checks where EdgeArrow puts the pointer to an object outside the window, how it is aimed and how
 * bright it gets. Each placement test projects a world point through View and Clip and passes the
 * result to EdgeArrow.Place, which returns false when no arrow is needed. Windows of several sizes
 * and shapes are used, because the edges and the projection both depend on them. The expected side
 * is worked out from world positions, independently of the placement code.
 */
using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Feedback;

public class EdgeArrowTests
{
    /// <summary>
    /// Margins in pixels, without the corner sizes that the last test supplies as well.
    /// </summary>
    private static readonly EdgeArrow.Insets Inset = new(44f, 128f, 44f, 100f);

    /// <summary>The play camera's kind of view: above and behind, looking forward and down.</summary>
    private static WorldView View(float w, float h) =>
        new(new Vector3(0f, 167f, -125f), Vector3.Normalize(new Vector3(0f, -167f, 125f)), Vector3.UnitY, 60f, w, h, 0.5f, 4000f);

    /// <summary>
    /// The result is left undivided by w. Its sign tells a point behind the camera from one in
    /// front, and dividing here would mirror such a point to the wrong side.
    /// </summary>
    private static Vector4 Clip(in WorldView v, Vector3 p) => Vector4.Transform(new Vector4(p, 1f), v.ViewProjection);

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(3840, 2160)]
    [InlineData(2560, 1080)]
    public void Something_in_view_gets_no_arrow(int w, int h)
    {
        var v = View(w, h);
        // The camera's line of sight passes through the origin, so this point lies in the middle
        // of the view.
        Assert.False(EdgeArrow.Place(Clip(v, Vector3.Zero), w, h, Inset, out _, out _));
        Assert.False(EdgeArrow.Place(Clip(v, new Vector3(40f, 10f, 60f)), w, h, Inset, out _, out _));
    }

    public static TheoryData<string, float, float, float, int, int> OffScreen() => new()
    {
        // what, where (x right, y up, z ahead of the aircraft), window; the edge it must sit on
        { "far to the right", 900f, 0f, 100f, 1280, 720 },
        { "far to the left", -900f, 0f, 100f, 800, 600 },
        { "far ahead", 0f, 0f, 2500f, 2560, 1080 },
        { "behind, low and to the left", -250f, 0f, -300f, 1280, 720 },
        { "behind, low and to the right", 250f, 0f, -300f, 3840, 2160 },
        { "straight behind the camera", 0f, 167f, -400f, 800, 600 },
        { "behind the camera, to the left", -300f, 150f, -450f, 1280, 720 },
        { "behind the camera, to the right", 300f, 150f, -450f, 2560, 1080 },
        { "high above and behind", 60f, 700f, -600f, 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(OffScreen))]
    public void An_arrow_sits_inside_the_window_on_the_side_the_object_lies_and_points_at_it(string what, float x, float y, float z, int w, int h)
    {
        var v = View(w, h);
        var p = new Vector3(x, y, z);

        Assert.True(EdgeArrow.Place(Clip(v, p), w, h, Inset, out var at, out var dir), what);

        // The 0.01 leaves room for float rounding.
        Assert.InRange(at.X, Inset.Left - 0.01f, w - Inset.Right + 0.01f);
        Assert.InRange(at.Y, Inset.Top - 0.01f, h - Inset.Bottom + 0.01f);
        // Being within half a pixel of one inset edge is enough; in a corner two of these hold.
        var onEdge = MathF.Abs(at.X - Inset.Left) < 0.5f || MathF.Abs(at.X - (w - Inset.Right)) < 0.5f
            || MathF.Abs(at.Y - Inset.Top) < 0.5f || MathF.Abs(at.Y - (h - Inset.Bottom)) < 0.5f;
        Assert.True(onEdge, $"{what}: the arrow floats at {at}");
        Assert.Equal(1f, dir.Length(), 3);
        // it points away from the centre, the way it sits
        Assert.True(Vector2.Dot(dir, at - new Vector2(w / 2f, h / 2f)) > 0f, what);

        // the side on screen matches where the object lies from the camera: right is right, behind is down
        var toObject = p - v.Position;
        // With this forward vector the cross product is about (0.6, 0, 0), so right is +X. The
        // camera stands at x = 0, which makes side equal to the object's own x.
        var right = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(new Vector3(0f, -167f, 125f)));
        var side = Vector3.Dot(toObject, Vector3.Normalize(new Vector3(right.X, 0f, right.Z)));
        // Objects nearly in line with the camera, such as those at x = 0 or 60, are left out
        // because their horizontal direction says little.
        if (MathF.Abs(side) > 100f) Assert.Equal(MathF.Sign(side), MathF.Sign(dir.X));
        // Screen y grows downward, so a positive value points down. The height limit leaves out
        // the object at y = 700, which is behind but far above the camera.
        if (z < -150f && y < 200f) Assert.True(dir.Y > 0f, $"{what}: something behind and below points up");
        if (z > 1000f) Assert.True(dir.Y < 0f, $"{what}: something far ahead points down");
    }

    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(120f, 1f)]
    [InlineData(510f, 0.5f)]
    [InlineData(900f, 0f)]
    [InlineData(2000f, 0f)]
    public void It_brightens_as_the_object_closes_in(float distance, float closeness)
    {
        // Full at 120 or nearer, zero from 900 on, linear in between: at 510 it is (900 - 510) /
        // (900 - 120) = 0.5.
        Assert.Equal(closeness, EdgeArrow.Closeness(distance, 120f, 900f), 3);
    }

    [Theory]
    [InlineData(-250f, 0f, -300f, 1280, 720)]
    [InlineData(250f, 0f, -300f, 800, 600)]
    [InlineData(-300f, 150f, -450f, 2560, 1080)]
    [InlineData(300f, 150f, -450f, 3840, 2160)]
    [InlineData(-900f, 0f, -100f, 1280, 720)]
    [InlineData(60f, 0f, -800f, 800, 600)]
    public void An_arrow_keeps_out_of_the_bottom_corners_where_the_joystick_and_the_booster_sit(float x, float y, float z, int w, int h)
    {
        var v = View(w, h);
        // The geometric mean of the width and height ratios to 1280 by 720: 1 at that size, 3 at
        // 3840 by 2160, and about 1.73 at 2560 by 1080.
        var s = MathF.Sqrt(w / 1280f * (h / 720f));
        var inset = new EdgeArrow.Insets(44f * s, 128f * s, 44f * s, 100f * s, 330f * s, 376f * s);

        Assert.True(EdgeArrow.Place(Clip(v, new Vector3(x, y, z)), w, h, inset, out var at, out var dir));

        // The forbidden zones are narrowed by half a pixel, so an arrow sitting exactly on their
        // border passes.
        var inCorner = at.Y > h - inset.CornerHeight + 0.5f && (at.X < inset.CornerWidth - 0.5f || at.X > w - inset.CornerWidth + 0.5f);
        Assert.False(inCorner, $"the arrow at {at} sits under a bottom corner's widgets");
        Assert.InRange(at.X, inset.Left - 0.01f, w - inset.Right + 0.01f);
        Assert.InRange(at.Y, inset.Top - 0.01f, h - inset.Bottom + 0.01f);
        // still on the object's side of the screen
        Assert.True(x == 0f || MathF.Abs(x) < 100f || MathF.Sign(dir.X) == MathF.Sign(x));
        // The arrow must still point outward from the centre after being moved out of a corner.
        Assert.True(Vector2.Dot(dir, at - new Vector2(w / 2f, h / 2f)) > 0f);
    }
}
