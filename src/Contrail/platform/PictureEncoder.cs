/*
 * Packs a texture's pixels into a plain byte array, in their stored order, and has
 * StbImageWriteSharp compress it to a PNG in memory, leaving the caller to store the result.
 */
using Contrail.Engine;
using StbImageWriteSharp;

namespace Contrail.Platform;

/// <summary>Writes a texture as an 8-bit PNG (RGB, or RGBA when asked), for the shared picture.</summary>
public static class PictureEncoder
{
    public static byte[] EncodePng(Texture2D texture, bool withAlpha = false)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var channels = withAlpha ? 4 : 3;
        var px = texture.Pixels;
        // No padding between rows; in RGB, pixel 2 starts at byte 6.
        var bytes = new byte[px.Length * channels];
        for (var i = 0; i < px.Length; i++)
        {
            var c = px[i];
            var o = i * channels;
            bytes[o] = c.R;
            bytes[o + 1] = c.G;
            bytes[o + 2] = c.B;
            if (withAlpha) bytes[o + 3] = c.A;
        }
        using var png = new MemoryStream();
        // The component choice must agree with channels above, or the bytes would be misread.
        new ImageWriter().WritePng(bytes, texture.Width, texture.Height, withAlpha ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue, png);
        return png.ToArray();
    }
}
