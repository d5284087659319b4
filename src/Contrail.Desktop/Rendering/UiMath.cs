using Raylib_cs;
using TextAnchor = Contrail.Engine.TextAnchor;

namespace Contrail.Desktop.Rendering;

/// <summary>Small 2D conversions the painter needs, free of native calls.</summary>
public static class UiMath
{
    /// <summary>
    /// Angles in raylib's convention (degrees, 0 along +x, growing clockwise on a y-down
    /// screen) of a radial fill that starts at the top: a gauge at 0.25 covers the
    /// quarter from twelve to three o'clock when clockwise.
    /// </summary>
    public static (float Start, float End) RadialFillAngles(float fraction, bool clockwise)
    {
        float f = Math.Clamp(float.IsNaN(fraction) ? 0f : fraction, 0f, 1f);
        const float top = -90f;
        return clockwise ? (top, top + 360f * f) : (top - 360f * f, top);
    }

    /// <summary>raylib's roundness for a corner radius in pixels on a given rectangle.</summary>
    public static float Roundness(float cornerRadius, float width, float height)
    {
        float shortSide = MathF.Min(width, height);
        if (shortSide <= 0f || cornerRadius <= 0f) return 0f;
        return MathF.Min(1f, 2f * cornerRadius / shortSide);
    }

    /// <summary>Top-left of a block of text of the given size placed in a box.</summary>
    public static Vector2 AlignText(in Rectangle box, Vector2 textSize, TextAnchor align)
    {
        int col = (int)align % 3, row = (int)align / 3;
        float x = col switch
        {
            0 => box.X,
            1 => box.X + (box.Width - textSize.X) * 0.5f,
            _ => box.X + box.Width - textSize.X,
        };
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - textSize.Y) * 0.5f,
            _ => box.Y + box.Height - textSize.Y,
        };
        // Whole pixels keep small glyphs from smearing across two texel rows.
        return new Vector2(MathF.Round(x), MathF.Round(y));
    }

    /// <summary>A colour with its alpha multiplied, for fades and disabled looks.</summary>
    public static Color Fade(Color c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));

    /// <summary>Blend towards another colour (t = 0 keeps a, 1 gives b).</summary>
    public static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }
}
