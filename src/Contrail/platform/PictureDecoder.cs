using System.Buffers.Binary;
using Contrail.Engine;
using StbImageSharp;

namespace Contrail.Platform;

/// <summary>
/// Decodes a downloaded PNG or JPEG into a texture. The picture comes from an address in a remote sheet,
/// so it is treated as hostile before the image library sees it: the size is read from the header and
/// checked first, and for a PNG every chunk's checksum is verified and its data may not inflate past what
/// that size needs (a small file must not unpack into gigabytes). It decodes to 8-bit RGBA whatever the
/// source depth, and a picture above <see cref="WebLimits.TextureSide"/> a side is scaled down before it
/// becomes a texture.
/// </summary>
public static class PictureDecoder
{
    private static ReadOnlySpan<byte> PngSignature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>True with a texture, or false with a reason a person can read.</summary>
    public static bool TryDecode(byte[] data, int maxSide, out Texture2D? texture, out string error)
    {
        texture = null;
        var png = data.Length >= PngSignature.Length && data.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature);
        var jpeg = data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;
        if (!png && !jpeg)
        {
            error = "not a PNG or JPEG picture";
            return false;
        }
        if (png ? !PngCheck.TryCheck(data, maxSide, out error) : !CheckJpegSize(data, maxSide, out error)) return false;

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException)
        {
            error = Reason(ex.Message);
            return false;
        }
        texture = ToTexture(image.Data, image.Width, image.Height, WebLimits.TextureSide);
        error = "";
        return true;
    }

    /// <summary>
    /// Walks the JPEG's segments up to its first scan, bounds-checked, and reads the size from the frame
    /// header. Done here rather than by the library: a header cut short inside a segment could keep its
    /// marker search running.
    /// </summary>
    private static bool CheckJpegSize(byte[] data, int maxSide, out string error)
    {
        var pos = 2;
        long width = -1, height = -1;
        while (true)
        {
            if (data.Length - pos < 4)
            {
                error = "the JPEG picture's header is damaged or truncated";
                return false;
            }
            if (data[pos] != 0xFF)
            {
                error = "the JPEG picture's header is damaged or truncated";
                return false;
            }
            var marker = data[pos + 1];
            if (marker == 0xFF)
            {
                pos++;
                continue;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                pos += 2;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(pos + 2));
            if (length < 2 || pos + 2 + length > data.Length)
            {
                error = "the JPEG picture's header is damaged or truncated";
                return false;
            }
            if (marker == 0xDA)
            {
                if (width < 0)
                {
                    error = "the JPEG picture's header is damaged or truncated";
                    return false;
                }
                // the library decodes a file cut short in its scan without a word, the missing rows grey
                if (!EndsWithEndMarker(data, pos))
                {
                    error = "the picture is truncated (the JPEG has no end marker)";
                    return false;
                }
                return CheckSize(width, height, maxSide, out error);
            }
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (length < 7)
                {
                    error = "the JPEG picture's header is damaged or truncated";
                    return false;
                }
                height = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(pos + 5));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(pos + 7));
                if (!CheckSize(width, height, maxSide, out error)) return false;
            }
            pos += 2 + length;
        }
    }

    /// <summary>An end-of-image marker after the scan's start (inside a scan a 0xFF byte is never followed by 0xD9; some writers add bytes after the end).</summary>
    private static bool EndsWithEndMarker(byte[] data, int scan)
    {
        for (var i = data.Length - 2; i >= scan; i--)
        {
            if (data[i] == 0xFF && data[i + 1] == 0xD9) return true;
        }
        return false;
    }

    internal static bool CheckSize(long width, long height, int maxSide, out string error)
    {
        if (width <= 0 || height <= 0 || width > maxSide || height > maxSide)
        {
            error = $"the picture is {width}×{height}; at most {maxSide} on a side is accepted";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>The image library's terse reasons, in words.</summary>
    private static string Reason(string library) => library switch
    {
        "outofdata" or "no IDAT" or "no SOI" or "no EOI" => $"the picture is truncated ({library})",
        _ => $"the picture is damaged ({library})",
    };

    /// <summary>RGBA bytes into a texture, box-filtered down to fit <paramref name="maxSide"/> when larger.</summary>
    internal static Texture2D ToTexture(byte[] rgba, int width, int height, int maxSide)
    {
        var scale = Math.Max(width, height) > maxSide ? (double)maxSide / Math.Max(width, height) : 1.0;
        var w = Math.Max(1, (int)Math.Round(width * scale));
        var h = Math.Max(1, (int)Math.Round(height * scale));
        var tex = new Texture2D(w, h);
        var px = tex.Pixels;
        if (w == width && h == height)
        {
            for (var i = 0; i < px.Length; i++) px[i] = new Color32(rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]);
        }
        else
        {
            for (var y = 0; y < h; y++)
            {
                var y0 = (int)((long)y * height / h);
                var y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * height / h));
                for (var x = 0; x < w; x++)
                {
                    var x0 = (int)((long)x * width / w);
                    var x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * width / w));
                    long r = 0, g = 0, b = 0, a = 0;
                    for (var sy = y0; sy < y1; sy++)
                    {
                        var row = sy * width;
                        for (var sx = x0; sx < x1; sx++)
                        {
                            var o = (row + sx) * 4;
                            r += rgba[o];
                            g += rgba[o + 1];
                            b += rgba[o + 2];
                            a += rgba[o + 3];
                        }
                    }
                    var n = (y1 - y0) * (x1 - x0);
                    px[y * w + x] = new Color32((byte)(r / n), (byte)(g / n), (byte)(b / n), (byte)(a / n));
                }
            }
        }
        tex.Apply();
        return tex;
    }
}
