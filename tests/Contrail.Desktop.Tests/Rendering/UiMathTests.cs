/*
 * Checks the pure arithmetic that turns interface settings into raylib's drawing values: fill
 * angles, corner roundness and text position. No window is needed.
 */
using Contrail.Desktop.Rendering;
using Raylib_cs;

namespace Contrail.Desktop.Tests.Rendering;

public class UiMathTests
{
    [Theory]
    [InlineData(0f, true, -90f, -90f)]
    [InlineData(0.25f, true, -90f, 0f)]      // twelve to three o'clock
    [InlineData(1f, true, -90f, 270f)]
    [InlineData(0.25f, false, -180f, -90f)]  // twelve back to nine o'clock
    [InlineData(1.7f, true, -90f, 270f)]
    [InlineData(-0.3f, true, -90f, -90f)]
    [InlineData(float.NaN, true, -90f, -90f)]
    public void Radial_fill_starts_at_the_top(float fraction, bool clockwise, float start, float end)
    {
        // Angles are in degrees with −90 at the top. A counter-clockwise quarter runs from −180 to
        // −90, so start stays below end; fractions are held to 0..1 and NaN counts as 0.
        var (s, e) = UiMath.RadialFillAngles(fraction, clockwise);
        Assert.Equal(start, s, 3);
        Assert.Equal(end, e, 3);
    }

    [Theory]
    [InlineData(10f, 200f, 40f, 0.5f)]
    [InlineData(30f, 200f, 40f, 1f)]
    [InlineData(0f, 200f, 40f, 0f)]
    [InlineData(10f, 0f, 40f, 0f)]
    public void Corner_radius_becomes_raylib_roundness(float radius, float w, float h, float expected)
    {
        // Twice the radius over the shorter side, at most 1: 20 / 40 = 0.5, while 60 / 40 is cut
        // to 1. A box without width gives 0.
        Assert.Equal(expected, UiMath.Roundness(radius, w, h), 4);
    }

    [Theory]
    [InlineData(Contrail.Engine.TextAnchor.UpperLeft, 100f, 50f)]
    [InlineData(Contrail.Engine.TextAnchor.MiddleCenter, 150f, 70f)]
    [InlineData(Contrail.Engine.TextAnchor.LowerRight, 200f, 90f)]
    [InlineData(Contrail.Engine.TextAnchor.MiddleRight, 200f, 70f)]
    public void Text_is_aligned_inside_its_box(Contrail.Engine.TextAnchor align, float x, float y)
    {
        // Centred: x = 100 + (200 − 100) / 2 = 150, y = 50 + (60 − 20) / 2 = 70.
        var p = UiMath.AlignText(new Rectangle(100f, 50f, 200f, 60f), new Vector2(100f, 20f), align);
        Assert.Equal(new Vector2(x, y), p);
    }
}
