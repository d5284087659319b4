/*
 * Builds a PNG in memory: Encode lays the texture out as rows with a filter byte in front,
 * compresses them as one zlib stream, and has WriteChunk frame the header, data and end chunks in
 * the order the format demands. Pixel rows are taken in the same order in which PngDecoder.Convert
 * writes them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>Writes a texture as an 8-bit PNG (RGB, or RGBA when asked), for the shared picture.</summary>
public static class PngEncoder
{
    public static byte[] Encode(Texture2D texture, bool withAlpha = false)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var channels = withAlpha ? 4 : 3;
        var w = texture.Width;
        var h = texture.Height;
        var stride = w * channels + 1;
        var raw = new byte[stride * h];
        var px = texture.Pixels;
        for (var y = 0; y < h; y++)
        {
            var o = y * stride;
            raw[o] = 1; // "Sub": neighbouring screen pixels are alike, so the differences pack well
            var src = y * w;
            for (var x = 0; x < w; x++)
            {
                var c = px[src + x];
                var i = o + 1 + x * channels;
                raw[i] = c.R;
                raw[i + 1] = c.G;
                raw[i + 2] = c.B;
                if (withAlpha) raw[i + 3] = c.A;
            }
            // Runs from the end so that each byte is reduced by a left neighbour still holding its
            // original value; going forward would subtract differences. The row's first pixel has
            // no neighbour and stays as it is.
            for (var i = o + stride - 1; i >= o + 1 + channels; i--) raw[i] -= raw[i - channels];
        }

        using var packed = new MemoryStream();
        // The zlib stream must be closed before packed is read, as closing writes its last bytes;
        // leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr[4..], (uint)h);
        ihdr[8] = 8;
        ihdr[9] = (byte)(withAlpha ? 6 : 2);
        ihdr[10] = ihdr[11] = ihdr[12] = 0;
        WriteChunk(png, "IHDR"u8, ihdr);
        // GetBuffer returns the whole backing array, which may be longer than what was written, so
        // it is cut to Length.
        WriteChunk(png, "IDAT"u8, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        s.Write(word);
        s.Write(type);
        s.Write(body);
        // The type's running checksum is carried on into the body, giving one value over both
        // without joining them. The length stays out of it.
        var crc = PngCrc.Finish(PngCrc.Compute(body, PngCrc.Compute(type)));
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }
}
