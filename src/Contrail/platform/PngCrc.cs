/*
 * Computes the PNG chunk checksum a byte at a time from a table built once. Compute returns a
 * running value that can be passed back in to continue over more data; Finish must be applied
 * once, at the end.
 */
namespace Contrail.Platform;

/// <summary>The CRC-32 that guards every PNG chunk.</summary>
internal static class PngCrc
{
    private static readonly uint[] Table = MakeTable();

    public static uint Compute(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        for (var i = 0; i < data.Length; i++) crc = Table[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint Finish(uint crc) => crc ^ 0xFFFFFFFFu;

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
