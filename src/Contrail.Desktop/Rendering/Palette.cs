/*
 * Converts packed RGB numbers and float channels to raylib colours and back to 0..1 vectors, and
 * holds shared colours built through the same conversion.
 */
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>Colour helpers; raylib's named colours are not the pure ones.</summary>
public static class Palette
{
    public static Color Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static Vector3 ToVector3(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static Color FromFloats(float r, float g, float b, float a) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// NaN passes through Math.Clamp unchanged, so it is turned to 0 first. Adding 0.5 rounds to
    /// nearest where the cast alone would truncate: 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);

    public static readonly Color PanelDark = Hex(0x1B2330, 204);
    public static readonly Color Accent = Hex(0xFFB627);
    public static readonly Color White = Hex(0xFFFFFF);
    public static readonly Color SkyTop = Hex(0x4A90D9);
    public static readonly Color SkyHorizon = Hex(0xBFE3F7);
    public static readonly Color SkyCleared = Hex(0xA9D6F0);
}
