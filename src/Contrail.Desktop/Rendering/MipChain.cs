using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The smaller pictures of an image for trilinear filtering, made in main memory by averaging each 2×2 block, as
/// the GPU's own mipmap generation does: on a software rasteriser that generation costs a big texture well over a
/// hundred milliseconds on the main thread, while this runs on a worker before the window is there.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>Levels of a full chain for a picture of that size, down to 1×1 (OpenGL's count).</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// Replaces the image's data by its full mipmap chain, the levels one after the other as raylib uploads them
    /// (each level half the one above, rounded down, at least 1). Only for 8-bit-per-channel formats; an image that
    /// has levels already is left as it is.
    /// </summary>
    public static void Build(ref Image image)
    {
        if (image.Mipmaps > 1 || image.Data is null || image.Width < 1 || image.Height < 1) return;
        int channels = Channels(image.Format);
        int levels = LevelCount(image.Width, image.Height);
        long total = 0;
        for (int l = 0, w = image.Width, h = image.Height; l < levels; l++, w = Math.Max(1, w >> 1), h = Math.Max(1, h >> 1))
            total += (long)w * h * channels;
        var chain = (byte*)Raylib.MemAlloc((uint)total);
        long baseBytes = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, chain, total, baseBytes);
        byte* src = chain;
        int sw = image.Width, sh = image.Height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw >> 1), dh = Math.Max(1, sh >> 1);
            byte* dst = src + (long)sw * sh * channels;
            Halve(src, sw, sh, dst, dw, dh, channels);
            src = dst;
            sw = dw;
            sh = dh;
        }
        Raylib.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = levels;
    }

    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, int channels)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                for (int c = 0; c < channels; c++)
                {
                    int sum = src[(y0 * sw + x0) * channels + c] + src[(y0 * sw + x1) * channels + c]
                        + src[(y1 * sw + x0) * channels + c] + src[(y1 * sw + x1) * channels + c];
                    dst[(y * dw + x) * channels + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }

    private static int Channels(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => throw new ArgumentException($"no mipmaps made in main memory for {format}", nameof(format)),
    };
}
