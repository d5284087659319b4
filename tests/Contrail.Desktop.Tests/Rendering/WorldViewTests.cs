/*
 * Checks how WorldView projects world points to screen pixels, with y going down from the top. The
 * world is left-handed, so the view is normally mirrored in x to put things on the correct side.
 * Looking builds the shared camera, and the tests project points whose screen side or edge is
 * known beforehand.
 */
using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

public class WorldViewTests
{
    /// <summary>
    /// Camera at the origin in a 1280 × 720 view, so the screen centre is (640, 360); 60 is the
    /// vertical field of view in degrees.
    /// </summary>
    private static WorldView Looking(Vector3 forward, bool mirrored = true) =>
        new(Vector3.Zero, forward, Vector3.UnitY, 60f, 1280f, 720f, 0.3f, 1000f, mirrored);

    [Theory]
    [InlineData(0f, 0f, 1f, 10f, 0f, 100f)]     // looking north, point to the east
    [InlineData(1f, 0f, 0f, 100f, 0f, -10f)]    // looking east, point to the south
    [InlineData(0f, 0f, -1f, -10f, 0f, -100f)]  // looking south, point to the west
    public void A_point_to_the_right_of_the_view_lands_on_the_right_half(float fx, float fy, float fz, float px, float py, float pz)
    {
        // In a left-handed world "right" of forward f with up y is cross(up, f).
        var view = Looking(new Vector3(fx, fy, fz));
        Assert.True(view.WorldToScreen(new Vector3(px, py, pz), out var screen));
        Assert.True(screen.X > 640f, $"x = {screen.X}");
        Assert.InRange(screen.Y, 359f, 361f);
    }

    [Fact]
    public void Without_the_mirror_the_same_point_shows_on_the_left_at_the_reflected_x()
    {
        var p = new Vector3(10f, 5f, 100f);
        Looking(Vector3.UnitZ).WorldToScreen(p, out var mirrored);
        Looking(Vector3.UnitZ, mirrored: false).WorldToScreen(p, out var plain);
        Assert.True(plain.X < 640f);
        // Mirroring changes x alone: the plain x, reflected across the 1280 px width, must give
        // the mirrored one.
        Assert.Equal(mirrored.X, WorldView.MirrorScreenX(plain.X, 1280f), 2);
        Assert.Equal(mirrored.Y, plain.Y, 2);
    }

    [Fact]
    public void Higher_points_land_higher_on_screen_and_points_behind_are_rejected()
    {
        var view = Looking(Vector3.UnitZ);
        view.WorldToScreen(new Vector3(0f, 20f, 100f), out var up);
        Assert.True(up.Y < 360f);
        // A point behind the camera has no place on screen, so callers must check the returned
        // bool before using the position.
        Assert.False(view.WorldToScreen(new Vector3(0f, 0f, -50f), out _));
    }

    [Fact]
    public void The_vertical_field_of_view_spans_the_screen_height()
    {
        var view = Looking(Vector3.UnitZ);
        // Half of 60° is 30°, so at distance 100 the top edge lies tan 30° × 100 ≈ 57.7 units up.
        float half = MathF.Tan(30f * MathF.PI / 180f) * 100f;
        view.WorldToScreen(new Vector3(0f, half, 100f), out var top);
        Assert.Equal(0f, top.Y, 1);
    }
}
