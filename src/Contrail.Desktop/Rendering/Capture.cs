using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Frame grabs and screenshots. Encoding a PNG takes about 0.1 s at 1280×720, so it
/// happens on a worker thread and the game does not hitch.
/// </summary>
public static class Capture
{
    /// <summary>
    /// The frame drawn so far (call before EndDrawing). The caller owns the image.
    /// Multisampling does not show in it.
    /// </summary>
    public static Image ReadScreen()
    {
        // The last 2D shapes are still in raylib's batch until flushed.
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>
    /// Draws a whole frame at scale × the window size into an off-screen target and
    /// reads it back upright. May be called between BeginDrawing and EndDrawing.
    /// </summary>
    public static Image RenderScaled(IFrameDrawer drawer, int width, int height, int scale)
    {
        scale = Math.Clamp(scale, 1, 8);
        int w = width * scale, h = height * scale;
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) throw new InvalidOperationException($"Could not create a {w}×{h} render target.");
        Raylib.BeginTextureMode(target);
        drawer.DrawFrame(w, h);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Render targets read back bottom row first.
        Raylib.ImageFlipVertical(ref image);
        // Translucent panels leave alpha below 1 in the target; the window shows them
        // opaque, so the picture must too.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return image;
    }

    /// <summary>Writes the image as PNG on a worker thread and releases it.</summary>
    public static Task SavePngAsync(Image image, string path)
    {
        string full = Path.GetFullPath(path);
        return Task.Run(() =>
        {
            try
            {
                string? dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                if (!Raylib.ExportImage(image, full)) throw new IOException($"Could not write {full}.");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        });
    }

    /// <summary>A screenshot at an integer multiple of the window size.</summary>
    public static Task SaveScreenshot(string path, int scale, IFrameDrawer drawer)
    {
        var image = RenderScaled(drawer, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), scale);
        return SavePngAsync(image, path);
    }
}
