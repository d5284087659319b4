/*
 * Checks how UiSpace converts between a y-down canvas and a y-up screen, and how it picks scale
 * and canvas size for windows unlike the 1280 by 720 reference.
 */
using Contrail.Engine;

namespace Contrail.Engine.Tests.UI;

public class UiSpaceTests
{
    [Fact]
    public void The_reference_window_maps_one_to_one_with_y_flipped()
    {
        var ui = new UiSpace(1280f, 720f);
        Assert.Equal(1f, ui.Scale, 5);
        var r = ui.ToScreen(10f, 20f, 100f, 50f);
        Assert.Equal(10f, r.X, 4);
        Assert.Equal(720f - 70f, r.Y, 4);
        Assert.Equal(new Vector2(10f, 20f), ui.ToCanvas(new Vector2(10f, 700f)));
    }

    /// <summary>
    /// The scale is the square root of the two size ratios multiplied: 1920 by 720 gives sqrt(1.5 ×
    /// 1) = 1.2247, and the window divided by that gives the 1567.67 by 587.88 canvas.
    /// </summary>
    [Theory]
    [InlineData(2560f, 1440f, 2f, 1280f, 720f)]
    [InlineData(640f, 360f, 0.5f, 1280f, 720f)]
    [InlineData(1920f, 720f, 1.2247449f, 1567.6734f, 587.8775f)]
    public void Larger_or_wider_windows_scale_evenly(float w, float h, float scale, float canvasW, float canvasH)
    {
        var ui = new UiSpace(w, h);
        Assert.Equal(scale, ui.Scale, 4);
        Assert.Equal(canvasW, ui.CanvasWidth, 2);
        Assert.Equal(canvasH, ui.CanvasHeight, 2);
        var full = ui.ToScreen(0f, 0f, ui.CanvasWidth, ui.CanvasHeight);
        Assert.Equal(w, full.Width, 2);
        Assert.Equal(0f, full.Y, 2);
    }
}
