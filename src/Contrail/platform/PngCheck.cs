/*
 * Screens PNG bytes without building a picture. TryCheck walks the chunks up to IEND, verifies
 * each checksum on the way and gathers the IDAT bodies. RawBound then turns the header's numbers
 * into a byte limit, and InflatesWithin inflates the gathered data against that limit, throwing
 * the output away. No state outlives a call; a false result carries its reason in error.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Contrail.Platform;

/// <summary>
/// What is checked in a PNG before the image library decodes it: the chunks are whole and their
/// checksums match, the header comes first and declares a size within the limit, and the picture data
/// does not inflate past what that size needs.
/// </summary>
internal static class PngCheck
{
    public static bool TryCheck(byte[] data, int maxSide, out string error)
    {
        // Skips the eight signature bytes without reading them. Data under 20 bytes fails the
        // first length test, since even an empty chunk takes 12: length, type and checksum at four
        // bytes each.
        var pos = 8;
        long width = 0, height = 0;
        int depth = 0, color = 0;
        var sawHeader = false;
        var compressed = new MemoryStream();
        while (true)
        {
            if (data.Length - pos < 12)
            {
                error = "the picture is truncated";
                return false;
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            // The test above keeps the subtraction from going negative, so the uint cast can't
            // wrap. A length that passes also fits an int, which the casts below rely on.
            if (length > (uint)(data.Length - pos - 12))
            {
                error = "the picture is truncated";
                return false;
            }
            var typeAndBody = data.AsSpan(pos + 4, 4 + (int)length);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)length));
            if (Crc32.HashToUInt32(typeAndBody) != stored)
            {
                error = "the picture is damaged (a checksum does not match)";
                return false;
            }
            var type = typeAndBody[..4];
            var body = typeAndBody[4..];
            pos += 12 + (int)length;
            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || body.Length != 13)
                {
                    error = "the picture does not start with its header";
                    return false;
                }
                width = BinaryPrimitives.ReadUInt32BigEndian(body);
                height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                depth = body[8];
                color = body[9];
                if (!PictureDecoder.CheckSize(width, height, maxSide, out error)) return false;
                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // One zlib stream may be split over several IDAT chunks, so the bodies are joined
                // in file order and inflated as one.
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }
        return InflatesWithin(compressed, RawBound(width, height, depth, color), out error);
    }

    /// <summary>The most bytes the picture's data can need (with room for interlacing's extra filter bytes).</summary>
    private static long RawBound(long width, long height, int depth, int color)
    {
        var channels = color switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        var rowBytes = (width * channels * Math.Max(depth, 1) + 7) / 8;
        // For 100×50 RGBA at 8 bits, rowBytes is 400 and the limit is 2 * 402 * 50 + 4096 = 44296,
        // against the 20050 bytes that plain rows with their filter bytes take.
        return 2 * (rowBytes + 2) * height + 4096;
    }

    private static bool InflatesWithin(MemoryStream compressed, long bound, out string error)
    {
        compressed.Position = 0;
        var chunk = new byte[64 * 1024];
        long total = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            int n;
            // The same buffer is refilled on each pass, so memory stays flat however much comes
            // out. A total equal to the bound still passes.
            while ((n = z.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += n;
                if (total > bound)
                {
                    error = "the picture data inflates past its declared size (a decompression bomb)";
                    return false;
                }
            }
        }
        catch (InvalidDataException)
        {
            error = "the picture data is damaged";
            return false;
        }
        error = "";
        return true;
    }
}
