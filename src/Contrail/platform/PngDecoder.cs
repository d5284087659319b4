/*
 * Turns PNG bytes into a texture in one pass through TryDecode. The chunk loop gathers the header,
 * palette, transparency and joined picture data; the data is then inflated into a buffer of
 * exactly Header.RawSize bytes. Unfilter restores the rows in place, and only then can Convert
 * read samples and write colours. Header holds the size arithmetic that these steps share, so a
 * change to its row layout affects them all.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// Decodes a downloaded PNG into a texture. The picture comes from an address in a remote sheet, so
/// it is treated as hostile: the size is checked from the header before anything is inflated, the
/// inflated data may never grow past what that size needs, and every chunk's checksum is verified.
/// Interlaced pictures and other formats (JPEG, GIF …) are declined with a reason.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>True with a texture, or false with a reason a person can read.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, int maxSide, out Texture2D? texture, out string error)
    {
        // Stays null on each failing path; it is set only after the pixels have been written and
        // applied.
        texture = null;
        // Tested ahead of the PNG signature so that a JPEG gets its own reason and not the general
        // "not a PNG picture".
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF)
        {
            error = "JPEG pictures are not supported; the poster must be a PNG";
            return false;
        }
        if (data.Length < Signature.Length + 12 || !data[..Signature.Length].SequenceEqual(Signature))
        {
            error = "not a PNG picture";
            return false;
        }

        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        var compressed = new MemoryStream();
        var pos = Signature.Length;
        var sawEnd = false;
        while (!sawEnd)
        {
            // Twelve bytes is the smallest chunk: four each for length, type and checksum, with an
            // empty body.
            if (data.Length - pos < 12)
            {
                error = "the picture is truncated";
                return false;
            }
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The remaining size can't be negative after the test above. Passing here means length
            // fits an int and the whole chunk lies inside data, so the slices below stay in range.
            if (length > int.MaxValue || length > (uint)(data.Length - pos - 12))
            {
                error = "the picture is truncated";
                return false;
            }
            // The checksum covers the type and the body but not the length, so both are sliced
            // together.
            var typeAndData = data.Slice(pos + 4, 4 + (int)length);
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (PngCrc.Finish(PngCrc.Compute(typeAndData)) != storedCrc)
            {
                error = "the picture is damaged (a checksum does not match)";
                return false;
            }
            var type = typeAndData[..4];
            var body = typeAndData[4..];
            pos += 12 + (int)length;

            if (header is null && !type.SequenceEqual("IHDR"u8))
            {
                error = "the picture does not start with its header";
                return false;
            }
            if (type.SequenceEqual("IHDR"u8))
            {
                if (header is not null)
                {
                    error = "the picture has two headers";
                    return false;
                }
                if (!Header.TryRead(body, maxSide, out var h, out error)) return false;
                header = h;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                // The palette is red, green, blue triples, at most 256 of them: 256 * 3 = 768
                // bytes.
                if (body.Length == 0 || body.Length % 3 != 0 || body.Length > 768)
                {
                    error = "the picture's palette is malformed";
                    return false;
                }
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // Kept raw, because its meaning depends on the colour type: one alpha per palette
                // entry, or a single gray or RGB value that counts as transparent. Convert sorts
                // that out.
                transparency = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The chunk borders fall anywhere in the zlib stream, so the bodies must be joined
                // before they are inflated.
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                sawEnd = true;
            }
            else if ((type[0] & 0x20) == 0)
            {
                error = "the picture uses a feature this game cannot read";
                return false;
            }
        }

        // Can't be null here: the loop ends normally only at IEND, and a chunk of another type
        // than IHDR is refused while no header has been read.
        var hd = header!.Value;
        if (hd.ColorType == 3 && palette is null)
        {
            error = "the picture has no palette";
            return false;
        }
        // Sized from the checked header and never grown, so the inflated output is capped at this
        // length; the loop stops once it is full and leaves the rest unread.
        var raw = new byte[hd.RawSize];
        try
        {
            compressed.Position = 0;
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            var filled = 0;
            while (filled < raw.Length)
            {
                // Read may return fewer bytes than asked for, hence the loop. Zero means the
                // stream has ended, and a buffer not yet full is then reported as truncated.
                var n = z.Read(raw, filled, raw.Length - filled);
                if (n == 0) break;
                filled += n;
            }
            if (filled < raw.Length)
            {
                error = "the picture data is truncated";
                return false;
            }
        }
        catch (InvalidDataException)
        {
            error = "the picture data is damaged";
            return false;
        }

        if (!Unfilter(raw, hd, out error)) return false;
        var tex = new Texture2D(hd.Width, hd.Height);
        Convert(raw, hd, palette, transparency, tex.Pixels);
        tex.Apply();
        texture = tex;
        error = "";
        return true;
    }

    /// <summary>
    /// Undoes each row's filter in place. Rows must go top to bottom and bytes left to right,
    /// because each byte is rebuilt from neighbours to the left and above that are already
    /// restored. The additions keep only the low eight bits, as the filters expect: 250 + 10 gives
    /// 4.
    /// </summary>
    private static bool Unfilter(byte[] raw, Header h, out string error)
    {
        var stride = h.RowBytes + 1;
        // Distance back to the matching byte of the pixel to the left: 3 for 8-bit RGB, 8 for
        // 16-bit RGBA. Pixels smaller than a byte use the previous byte, hence the minimum of 1.
        var bpp = Math.Max(1, h.BitsPerPixel / 8);
        for (var y = 0; y < h.Height; y++)
        {
            var row = y * stride;
            var filter = raw[row];
            var cur = raw.AsSpan(row + 1, h.RowBytes);
            // The first row has none above it; an empty span stands for a row of zeros in the
            // cases below.
            var prev = y > 0 ? raw.AsSpan(row - stride + 1, h.RowBytes) : Span<byte>.Empty;
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (var i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp];
                    break;
                case 2:
                    if (!prev.IsEmpty)
                    {
                        for (var i = 0; i < cur.Length; i++) cur[i] += prev[i];
                    }
                    break;
                case 3:
                    for (var i = 0; i < cur.Length; i++)
                    {
                        var left = i >= bpp ? cur[i - bpp] : 0;
                        var up = prev.IsEmpty ? 0 : prev[i];
                        // The sum is taken as an int before halving, so 200 and 100 give 150 and
                        // no carry is lost.
                        cur[i] += (byte)((left + up) >> 1);
                    }
                    break;
                case 4:
                    for (var i = 0; i < cur.Length; i++)
                    {
                        int a = i >= bpp ? cur[i - bpp] : 0;
                        int b = prev.IsEmpty ? 0 : prev[i];
                        int c = i >= bpp && !prev.IsEmpty ? prev[i - bpp] : 0;
                        cur[i] += (byte)Paeth(a, b, c);
                    }
                    break;
                default:
                    error = "the picture data is damaged (unknown row filter)";
                    return false;
            }
        }
        error = "";
        return true;
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and upper left (c) is nearest to a + b - c. For 10,
    /// 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned. Ties go to a,
    /// then b; changing that order would corrupt pictures that use this filter.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>
    /// Expects unfiltered rows and writes 8-bit colours, the picture's first row at the start of
    /// pixels. Samples of 16 bits keep only their high byte.
    /// </summary>
    private static void Convert(byte[] raw, Header h, byte[]? palette, byte[]? trns, Color32[] pixels)
    {
        var stride = h.RowBytes + 1;
        var depth = h.BitDepth;
        // Largest sample at depths up to 8, used to stretch small gray values over 0 to 255. At
        // depth 2 it is 3, so a sample of 2 becomes 2 * 255 / 3 = 170.
        var max = (1 << Math.Min(depth, 8)) - 1;
        for (var y = 0; y < h.Height; y++)
        {
            var row = raw.AsSpan(y * stride + 1, h.RowBytes);
            var outRow = y * h.Width;
            for (var x = 0; x < h.Width; x++)
            {
                Color32 c;
                switch (h.ColorType)
                {
                    case 0:
                    {
                        var v = Sample(row, x, depth);
                        var g = depth >= 8 ? (byte)(depth == 16 ? v >> 8 : v) : (byte)(v * 255 / max);
                        // Compares the full sample, before it is scaled or cut to 8 bits;
                        // otherwise different 16-bit grays sharing a high byte would all turn
                        // transparent.
                        var a = trns is { Length: >= 2 } && v == ((trns[0] << 8) | trns[1]) ? (byte)0 : (byte)255;
                        c = new Color32(g, g, g, a);
                        break;
                    }
                    case 2:
                    {
                        int r, g, b;
                        if (depth == 16)
                        {
                            r = (row[x * 6] << 8) | row[x * 6 + 1];
                            g = (row[x * 6 + 2] << 8) | row[x * 6 + 3];
                            b = (row[x * 6 + 4] << 8) | row[x * 6 + 5];
                        }
                        else
                        {
                            r = row[x * 3];
                            g = row[x * 3 + 1];
                            b = row[x * 3 + 2];
                        }
                        var a = trns is { Length: >= 6 } && r == ((trns[0] << 8) | trns[1]) && g == ((trns[2] << 8) | trns[3]) && b == ((trns[4] << 8) | trns[5]) ? (byte)0 : (byte)255;
                        c = depth == 16 ? new Color32((byte)(r >> 8), (byte)(g >> 8), (byte)(b >> 8), a) : new Color32((byte)r, (byte)g, (byte)b, a);
                        break;
                    }
                    case 3:
                    {
                        var i = Sample(row, x, depth);
                        // An index past the end of the palette gives black and does not fail the
                        // picture.
                        if (i * 3 + 2 < palette!.Length)
                        {
                            // The transparency list may be shorter than the palette; entries
                            // beyond its end are opaque.
                            var a = trns is not null && i < trns.Length ? trns[i] : (byte)255;
                            c = new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
                        }
                        else
                        {
                            c = new Color32(0, 0, 0);
                        }
                        break;
                    }
                    case 4:
                        // At 16 bits a pixel is four bytes, so the high bytes of gray and alpha
                        // sit at offsets 0 and 2.
                        c = depth == 16
                            ? new Color32(row[x * 4], row[x * 4], row[x * 4], row[x * 4 + 2])
                            : new Color32(row[x * 2], row[x * 2], row[x * 2], row[x * 2 + 1]);
                        break;
                    // Only colour type 6 (RGBA) gets here, since Header.TryRead refuses types
                    // other than 0, 2, 3, 4 and 6.
                    default:
                        c = depth == 16
                            ? new Color32(row[x * 8], row[x * 8 + 2], row[x * 8 + 4], row[x * 8 + 6])
                            : new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], row[x * 4 + 3]);
                        break;
                }
                pixels[outRow + x] = c;
            }
        }
    }

    /// <summary>One sample of a one-channel row (gray or palette index) at any bit depth.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int x, int depth)
    {
        switch (depth)
        {
            case 16:
                return (row[x * 2] << 8) | row[x * 2 + 1];
            case 8:
                return row[x];
            default:
                // Small samples are packed from the high bits down. At depth 2, x = 5 is in byte 1
                // (four to a byte), and the shift is 8 - 2 * 2 = 4, which picks bits 5 and 4.
                var perByte = 8 / depth;
                var b = row[x / perByte];
                var shift = 8 - depth * (x % perByte + 1);
                return (b >> shift) & ((1 << depth) - 1);
        }
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType)
    {
        public int BitsPerPixel => BitDepth * (ColorType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 });

        /// <summary>
        /// Rounds up to whole bytes: 10 pixels of 1 bit take 2. The long keeps the product from
        /// overflowing before the division.
        /// </summary>
        public int RowBytes => (int)(((long)Width * BitsPerPixel + 7) / 8);

        /// <summary>
        /// Each row has one filter byte in front, so 100×50 in 8-bit RGB takes 301 * 50 = 15050
        /// bytes.
        /// </summary>
        public int RawSize => (RowBytes + 1) * Height;

        /// <summary>
        /// Reads the 13 header bytes: width, height, depth, colour type, then the compression,
        /// filter and interlace methods. The side limit is tested first, so later size arithmetic
        /// starts from accepted sides. On failure h is left at its default and must not be used.
        /// </summary>
        public static bool TryRead(ReadOnlySpan<byte> b, int maxSide, out Header h, out string error)
        {
            h = default;
            if (b.Length != 13)
            {
                error = "the picture's header is malformed";
                return false;
            }
            var w = BinaryPrimitives.ReadUInt32BigEndian(b);
            var ht = BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
            if (w == 0 || ht == 0 || w > (uint)maxSide || ht > (uint)maxSide)
            {
                error = $"the picture is {w}×{ht}; at most {maxSide} on a side is accepted";
                return false;
            }
            int depth = b[8], color = b[9];
            // Only these pairs of colour type and depth are accepted; Sample and Convert have no
            // branch for others, such as 4-bit RGB.
            var valid = color switch
            {
                0 => depth is 1 or 2 or 4 or 8 or 16,
                2 or 4 or 6 => depth is 8 or 16,
                3 => depth is 1 or 2 or 4 or 8,
                _ => false,
            };
            if (!valid || b[10] != 0 || b[11] != 0)
            {
                error = "the picture's header is malformed";
                return false;
            }
            if (b[12] != 0)
            {
                error = "interlaced PNG pictures are not supported";
                return false;
            }
            h = new Header((int)w, (int)ht, depth, color);
            error = "";
            return true;
        }
    }
}
