/*
 * Holds immutable float and byte colours; the float kind can be parsed from hex text, blended,
 * scaled or given another alpha, each time yielding a new value.
 */
using System.Globalization;

namespace Contrail.Engine;

/// <summary>A colour with float channels 0..1 (sRGB, as authored).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex, float alpha = 1f)
    {
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if (s.Length is not (6 or 8)) throw new FormatException($"Not a colour: {hex}");
        var v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Six digits carry no alpha, so the argument supplies it; "#A9D6F0" gives R = 169/255,
        // about 0.66.
        if (s.Length == 6) return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
        // Eight digits hold their own alpha in the lowest byte, so the alpha argument is ignored
        // here.
        return new Color(((v >> 24) & 255) / 255f, ((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, a t outside 0..1 would overshoot the end colours.
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha is kept, and nothing is clamped, so k above 1 can push channels past 1.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);
}

/// <summary>A colour with byte channels, for pixel data.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255);
