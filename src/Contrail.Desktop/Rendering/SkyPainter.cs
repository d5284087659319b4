using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>Clears the frame to the sky: a vertical gradient while it is set, else flat.</summary>
public static class SkyPainter
{
    public static void Clear(int width, int height, bool gradient, Color top, Color horizon, Color flat)
    {
        Raylib.ClearBackground(gradient ? horizon : flat);
        if (!gradient) return;
        Raylib.DrawRectangleGradientV(0, 0, width, height, top, horizon);
        // The gradient sits in raylib's batch; it must be on screen before the world.
        Rlgl.DrawRenderBatchActive();
    }
}
