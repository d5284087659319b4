/*
 * Checks PictureDecoder on PNG and JPEG bytes made in memory. Header, Deflate, Chunk and Png
 * assemble PNG files by hand, which allows kinds and defects an encoder would not write, while
 * Jpeg and PictureEncoder supply ordinary files. Good pictures go through Decode, which fails the
 * test with the decoder's own error text. Bad ones come from Refused and must give no texture and
 * a message that starts as expected.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Contrail.Engine;
using Contrail.Platform;
using StbImageWriteSharp;

namespace Contrail.Tests.Services;

/// <summary>Downloaded pictures: real PNG and JPEG files, and damaged or hostile ones.</summary>
public class PictureDecoderTests
{
    /// <summary>
    /// Lays out one PNG chunk: four bytes of length, four of type, the body, four of checksum,
    /// hence 12 bytes beyond the body. The length counts the body alone, while the checksum covers
    /// type and body, 4 + body.Length bytes from offset 4.
    /// </summary>
    private static byte[] Chunk(string type, byte[] body)
    {
        var b = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, (uint)body.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(b, 4);
        body.CopyTo(b, 8);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8 + body.Length), Crc32.HashToUInt32(b.AsSpan(4, 4 + body.Length)));
        return b;
    }

    /// <summary>
    /// Builds the 13-byte IHDR body. Nothing is validated, so callers can ask for impossible sizes.
    /// Bytes 10 and 11, compression and filter method, stay 0, the only values PNG defines. Colour
    /// types used here are 0 gray, 2 RGB, 3 palette, 4 gray with alpha and 6 RGBA.
    /// </summary>
    private static byte[] Header(uint w, uint h, byte depth, byte color, byte interlace = 0)
    {
        var b = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(b, w);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), h);
        b[8] = depth;
        b[9] = color;
        b[12] = interlace;
        return b;
    }

    private static byte[] Deflate(byte[] raw)
    {
        using var ms = new MemoryStream();
        // The compressor must be disposed before ToArray, since disposing writes the last block
        // and the checksum; leaveOpen keeps ms usable afterwards.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    /// <summary>
    /// The caller's raw bytes must already carry a filter byte in front of each row. Extra chunks
    /// go before IDAT, where PNG requires PLTE and tRNS to be.
    /// </summary>
    private static byte[] Png(byte[] ihdr, byte[] raw, params (string Type, byte[] Body)[] extra)
    {
        var parts = new List<byte[]> { new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, Chunk("IHDR", ihdr) };
        foreach (var (type, body) in extra) parts.Add(Chunk(type, body));
        parts.Add(Chunk("IDAT", Deflate(raw)));
        parts.Add(Chunk("IEND", []));
        return parts.SelectMany(p => p).ToArray();
    }

    private static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h);
        // Red runs from 0 at the left to 255 at the right and green likewise from top to bottom:
        // at width 64, x = 63 gives 63 * 255 / 63 = 255. Math.Max keeps a side of one pixel from
        // dividing by zero.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) t.Pixels[y * w + x] = new Color32((byte)(x * 255 / Math.Max(1, w - 1)), (byte)(y * 255 / Math.Max(1, h - 1)), 90);
        return t;
    }

    private static byte[] Jpeg(Texture2D t)
    {
        // Three bytes a pixel, to match RedGreenBlue below; alpha is dropped because JPEG has
        // none.
        var rgb = t.Pixels.SelectMany(c => new[] { c.R, c.G, c.B }).ToArray();
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, t.Width, t.Height, ColorComponents.RedGreenBlue, ms, 95);
        return ms.ToArray();
    }

    private static Texture2D Decode(byte[] data)
    {
        // 4096 is the longest side accepted. The error serves as the assertion message, so a
        // failed decode says why.
        Assert.True(PictureDecoder.TryDecode(data, 4096, out var tex, out var error), error);
        return tex!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_the_encoder_writes_decodes_to_the_same_pixels(bool alpha)
    {
        var t = new Texture2D(37, 5);
        // The casts wrap, which spreads values over the whole byte range: i = 37 gives 259, stored
        // as 3. Without alpha each pixel must be opaque, or the comparison could not hold after an
        // encoding that leaves alpha out.
        for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i * 7), (byte)(255 - i), (byte)(i * i), alpha ? (byte)(i * 3) : (byte)255);
        var back = Decode(PictureEncoder.EncodePng(t, alpha));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void A_jpeg_poster_decodes_to_its_size_and_near_its_colours()
    {
        var t = Gradient(64, 40);
        var back = Decode(Jpeg(t));
        Assert.Equal((64, 40), (back.Width, back.Height));
        // A step of 97 over rows of 64 moves the sample 33 columns on each time, so the samples do
        // not line up in one column.
        for (var i = 0; i < t.Pixels.Length; i += 97)
        {
            // JPEG is lossy, so colours need only come within 12 of the source.
            Assert.InRange(back.Pixels[i].R, t.Pixels[i].R - 12, t.Pixels[i].R + 12);
            Assert.InRange(back.Pixels[i].G, t.Pixels[i].G - 12, t.Pixels[i].G + 12);
            Assert.Equal(255, back.Pixels[i].A);
        }
    }

    /// <summary>
    /// Each raw row begins with filter byte 0, meaning unfiltered. In the palette row tRNS has
    /// entries for indices 0 and 1 only, so index 3 comes out opaque.
    /// </summary>
    public static TheoryData<string, byte[], Color32[]> Kinds() => new()
    {
        // 2-bit palette with transparency: indices 0, 1, 3 → 00 01 11 00
        { "palette", Png(Header(3, 1, 2, 3), [0, 0b0001_1100], ("PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9]), ("tRNS", [0, 128])),
            [new Color32(255, 0, 0, 0), new Color32(0, 255, 0, 128), new Color32(9, 9, 9, 255)] },
        // 16-bit gray with alpha: the high bytes are kept
        { "16-bit", Png(Header(1, 1, 16, 4), [0, 0xAB, 0xCD, 0x12, 0x34]), [new Color32(0xAB, 0xAB, 0xAB, 0x12)] },
        // interlaced 8-bit gray, 2×2: passes 1 (0,0), 6 (1,0) and 7 (row 1)
        { "interlaced", Png(Header(2, 2, 8, 0, interlace: 1), [0, 10, 0, 20, 0, 30, 40]),
            [new Color32(10, 10, 10), new Color32(20, 20, 20), new Color32(30, 30, 30), new Color32(40, 40, 40)] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Pngs_of_every_kind_decode_to_8_bit_rgba(string kind, byte[] png, Color32[] pixels)
    {
        Assert.True(pixels.SequenceEqual(Decode(png).Pixels), kind);
    }

    [Fact]
    public void A_poster_above_2048_a_side_is_scaled_down_before_it_becomes_a_texture()
    {
        // 16-bit RGB, 4096×2048: the left half red, the right half blue
        const int w = 4096, h = 2048;
        // One filter byte, then six bytes a pixel: three samples of two bytes, high byte first.
        var row = new byte[1 + w * 6];
        // Offset 0 is the high byte of red and offset 4 that of blue. Low bytes stay 0, so 0xFF00
        // must come out as 255.
        for (var x = 0; x < w; x++) row[1 + x * 6 + (x < w / 2 ? 0 : 4)] = 0xFF;
        var raw = new byte[row.Length * h];
        for (var y = 0; y < h; y++) row.CopyTo(raw, y * row.Length);

        var tex = Decode(Png(Header(w, h, 16, 2), raw));

        // The longer side is halved from 4096 to 2048 and the other follows, 2048 to 1024.
        Assert.Equal((2048, 1024), (tex.Width, tex.Height));
        // Column 5 lies in the red half and column 2040 in the blue one, both far from the seam at
        // 1024 where scaling could mix colours.
        Assert.Equal(new Color32(255, 0, 0), tex.Pixels[10 * 2048 + 5]);
        Assert.Equal(new Color32(0, 0, 255), tex.Pixels[1000 * 2048 + 2040]);
    }

    public static TheoryData<string, byte[], string> Refused()
    {
        var ok = PictureEncoder.EncodePng(Gradient(16, 16));
        var badCrc = (byte[])ok.Clone();
        // The signature takes 8 bytes, then come length 4, type 4 and body 13, so the checksum
        // fills indices 29 to 32 and this flips its first byte.
        badCrc[29] ^= 0xFF; // last byte of the header's checksum
        var png = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        // a header of 5000 wide whose data is junk: the size must be refused before anything is inflated
        var wide = png.Concat(Chunk("IHDR", Header(5000, 1, 8, 6))).Concat(Chunk("IDAT", [1, 2, 3])).Concat(Chunk("IEND", [])).ToArray();
        // There is no IDAT at all, so the expected message can only come from the declared size.
        var huge = png.Concat(Chunk("IHDR", Header(100_000, 100_000, 8, 6))).Concat(Chunk("IEND", [])).ToArray();
        // 4096×4096 gray needs 16 MiB; this tiny file inflates to 256 MiB
        var bomb = Png(Header(4096, 4096, 8, 0), new byte[256 * 1024 * 1024]);
        var jpeg = Jpeg(Gradient(64, 40));
        // Edited as a copy, because the rows below cut the intact jpeg.
        var tallJpeg = (byte[])jpeg.Clone();
        // the baseline frame header: FF C0, length 17, 8 bits, then height and width
        var sof = Enumerable.Range(0, tallJpeg.Length - 5).First(i => tallJpeg[i] == 0xFF && tallJpeg[i + 1] == 0xC0 && tallJpeg[i + 2] == 0 && tallJpeg[i + 3] == 17);
        // The height's high byte sits five bytes after the marker's start. The low byte remains
        // 0x28 (40), so the height becomes 0x1328 = 4904, past 4096.
        tallJpeg[sof + 5] = 0x13; // height 0x1328
        // 16 rows of 1 + 16 * 3 bytes need 784; only 30 are given.
        var idat = Png(Header(16, 16, 8, 2), new byte[30]);
        // The reasons are compared as prefixes, so one may stop early, as "not enough pixels"
        // does. Cutting 20 bytes removes the 12-byte IEND and the last 8 bytes of the chunk before
        // it. The segment case declares 16 bytes, its two length bytes included, but only 4 follow
        // them.
        return new TheoryData<string, byte[], string>
        {
            { "too wide", wide, "the picture is 5000×1; at most 4096 on a side is accepted" },
            { "huge declared size", huge, "the picture is 100000×100000; at most 4096 on a side is accepted" },
            { "zero high", Png(Header(4, 0, 8, 2), []), "the picture is 4×0; at most 4096 on a side is accepted" },
            { "wrong checksum", badCrc, "the picture is damaged (a checksum does not match)" },
            { "decompression bomb", bomb, "the picture data inflates past its declared size (a decompression bomb)" },
            { "cut file", ok[..(ok.Length - 20)], "the picture is truncated" },
            { "data too short", idat, "the picture is damaged (not enough pixels" },
            { "plain text", Encoding.ASCII.GetBytes("<html>not a picture</html>"), "not a PNG or JPEG picture" },
            { "gif", Encoding.ASCII.GetBytes("GIF89a and then some more bytes"), "not a PNG or JPEG picture" },
            { "tall jpeg", tallJpeg, "the picture is 64×4904; at most 4096 on a side is accepted" },
            { "jpeg header only", jpeg[..4], "the JPEG picture's header is damaged or truncated" },
            { "jpeg cut inside a segment", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 74, 70, 73, 70], "the JPEG picture's header is damaged or truncated" },
            { "jpeg cut in its scan", jpeg[..(jpeg.Length / 2)], "the picture is truncated (the JPEG has no end marker)" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Pictures_that_are_too_big_damaged_or_of_another_kind_are_refused_with_a_reason(string kind, byte[] data, string reason)
    {
        // The case name is the message if a bad picture is accepted.
        Assert.False(PictureDecoder.TryDecode(data, 4096, out var tex, out var error), kind);
        Assert.Null(tex);
        Assert.StartsWith(reason, error);
    }
}
