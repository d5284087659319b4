/*
 * Checks PngDecoder on small PNG files, some from PngEncoder and some put together byte by byte
 * with Header, Deflate, Chunk and Png. Hand-made files let a test fix the row filters, bit depth
 * and palette and work out the pixels on paper. Decode is the path for files that must succeed;
 * Refused lists those that must fail, among them JPEG and interlaced pictures, with a fragment of
 * the expected reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

public class PngDecoderTests
{
    /// <summary>
    /// Frames a body as a PNG chunk: big-endian length, type, body, checksum. The length leaves out
    /// the type, but the checksum includes it, so its span starts at offset 4 and runs for 4 +
    /// body.Length bytes.
    /// </summary>
    private static byte[] Chunk(string type, byte[] body)
    {
        var b = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(b, (uint)body.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(b, 4);
        body.CopyTo(b, 8);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(8 + body.Length), PngCrc.Finish(PngCrc.Compute(b.AsSpan(4, 4 + body.Length))));
        return b;
    }

    /// <summary>
    /// Fills the 13-byte IHDR body without checking it, so a test can declare sizes or depths that
    /// PNG forbids. Bytes 10 and 11 stay 0, the only compression and filter methods PNG defines.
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
        // Disposing z writes the end of the compressed stream, so it has to happen before ToArray
        // reads ms.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    /// <summary>
    /// Expects a filter byte before each row in raw, and puts the extra chunks ahead of IDAT, as a
    /// palette must come before the pixels.
    /// </summary>
    private static byte[] Png(byte[] ihdr, byte[] raw, params (string Type, byte[] Body)[] extra)
    {
        var parts = new List<byte[]> { new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, Chunk("IHDR", ihdr) };
        foreach (var (type, body) in extra) parts.Add(Chunk(type, body));
        parts.Add(Chunk("IDAT", Deflate(raw)));
        parts.Add(Chunk("IEND", []));
        return parts.SelectMany(p => p).ToArray();
    }

    private static Texture2D Decode(byte[] png)
    {
        // On failure the decoder's error becomes the assertion message; on success tex is taken to
        // be set.
        Assert.True(PngDecoder.TryDecode(png, 4096, out var tex, out var error), error);
        return tex!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_the_encoder_writes_decodes_to_the_same_pixels(bool alpha)
    {
        var t = new Texture2D(37, 5);
        // Byte casts wrap, for instance i = 16 gives 256 and so blue 0, which makes neighbouring
        // rows differ. Alpha varies only if the encoder is asked to keep it.
        for (var i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(i * 7), (byte)(255 - i), (byte)(i * i), alpha ? (byte)(i * 3) : (byte)255);
        var back = Decode(PngEncoder.Encode(t, alpha));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Fact]
    public void Up_average_and_paeth_rows_are_undone()
    {
        // 8-bit gray, 3 wide: a plain row, then an Up, an Average and a Paeth row
        var raw = new byte[]
        {
            0, 10, 20, 30,
            2, 1, 2, 3, // up: [10+1, 20+2, 30+3] = [11, 22, 33]
            3, 7, 6, 6, // average of left and up: 7+(0+11)/2 = 12, 6+(12+22)/2 = 23, 6+(23+33)/2 = 34
            4, 1, 1, 1, // paeth: up 12 → 13; a=13 b=23 c=12 picks b → 24; a=24 b=34 c=23 picks b → 35
        };
        // Paeth picks the neighbour nearest to a + b - c: for the second pixel 13 + 23 - 12 = 24,
        // at distance 11 from a, 1 from b and 12 from c, so b is used. Each row builds on the
        // decoded row above, so an early mistake carries down.
        var tex = Decode(Png(Header(3, 4, 8, 0), raw));
        // Gray is spread equally over the colour channels, so red alone is enough.
        var gray = tex.Pixels.Select(p => (int)p.R).ToArray();
        Assert.Equal(new[] { 10, 20, 30, 11, 22, 33, 12, 23, 34, 13, 24, 35 }, gray);
    }

    [Fact]
    public void Two_bit_palette_with_transparency()
    {
        var palette = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9 };
        // Covers the first two palette entries only; index 3 has no alpha here and must decode as
        // 255.
        var trns = new byte[] { 0, 128 };
        // 3 pixels of 2 bits: indices 0, 1, 3 → 00 01 11 00
        var raw = new byte[] { 0, 0b0001_1100 };
        var tex = Decode(Png(Header(3, 1, 2, 3), raw, ("PLTE", palette), ("tRNS", trns)));
        Assert.Equal(new[] { new Color32(255, 0, 0, 0), new Color32(0, 255, 0, 128), new Color32(9, 9, 9, 255) }, tex.Pixels);
    }

    [Fact]
    public void Sixteen_bit_gray_with_alpha_keeps_the_high_bytes()
    {
        // Filter byte 0, then gray 0xABCD and alpha 0x1234, each high byte first.
        var raw = new byte[] { 0, 0xAB, 0xCD, 0x12, 0x34 };
        var tex = Decode(Png(Header(1, 1, 16, 4), raw));
        Assert.Equal(new Color32(0xAB, 0xAB, 0xAB, 0x12), tex.Pixels[0]);
    }

    public static TheoryData<string, byte[], string> Refused()
    {
        var ok = PngEncoder.Encode(new Texture2D(4, 4));
        var badCrc = (byte[])ok.Clone();
        // 8 bytes of signature, 4 of length, 4 of type and 13 of body put the checksum at indices
        // 29 to 32; flipping one of its bytes is enough for a mismatch.
        badCrc[29] ^= 0xFF; // last byte of the header's checksum
        // a header of 5000 wide whose data is junk: the size must be refused before anything is inflated
        var wide = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }.Concat(Chunk("IHDR", Header(5000, 1, 8, 6))).Concat(Chunk("IDAT", [1, 2, 3])).Concat(Chunk("IEND", [])).ToArray();
        // Four RGB rows need 4 * (1 + 12) = 52 bytes and get 10.
        var shortData = Png(Header(4, 4, 8, 2), new byte[10]);
        // Each row aims at one defect. "palette missing" has its full row, a filter byte and two
        // indices, so only the PLTE chunk is lacking; "bad depth" pairs 4 bits with RGB, for which
        // PNG allows 8 or 16.
        return new TheoryData<string, byte[], string>
        {
            { "too wide", wide, "at most 4096 on a side" },
            { "zero high", Png(Header(4, 0, 8, 2), []), "at most 4096 on a side" },
            { "checksum", badCrc, "checksum" },
            { "jpeg", [0xFF, 0xD8, 0xFF, 0xDB, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], "JPEG" },
            { "gif", Encoding.ASCII.GetBytes("GIF89a and then some more bytes"), "not a PNG" },
            { "interlaced", Png(Header(4, 4, 8, 2, interlace: 1), new byte[4 * 13]), "interlaced" },
            { "bad depth", Png(Header(4, 4, 4, 2), new byte[40]), "header is malformed" },
            { "short data", shortData, "truncated" },
            { "cut file", ok[..(ok.Length - 20)], "truncated" },
            { "palette missing", Png(Header(2, 1, 8, 3), [0, 0, 0]), "no palette" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Pictures_that_are_too_big_damaged_or_of_another_kind_are_refused_with_a_reason(string kind, byte[] png, string reason)
    {
        Assert.False(PngDecoder.TryDecode(png, 4096, out var tex, out var error));
        // A refused picture must leave no partly decoded texture behind.
        Assert.Null(tex);
        Assert.Contains(reason, error + " (" + kind + ")");
    }
}
