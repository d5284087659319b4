using System.Text;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The 2D primitives of the interface, in screen pixels (y down). Text goes through a
/// reused UTF-8 buffer, so drawing a label allocates nothing.
/// </summary>
public sealed unsafe class UiPainter : IDisposable, ITextMeasure
{
    private byte[] _utf8 = new byte[512];

    public UiFont Font { get; }

    public UiPainter(UiFont font) => Font = font;

    /// <summary>A filled rounded rectangle; radius in pixels.</summary>
    public static void Panel(in Rectangle r, float cornerRadius, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0) return;
        float roundness = UiMath.Roundness(cornerRadius, r.Width, r.Height);
        if (roundness <= 0f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, roundness, Segments(cornerRadius), color);
    }

    public static void PanelOutline(in Rectangle r, float cornerRadius, float thickness, Color color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0) return;
        Raylib.DrawRectangleRoundedLinesEx(r, UiMath.Roundness(cornerRadius, r.Width, r.Height), Segments(cornerRadius), thickness, color);
    }

    public static void Circle(Vector2 centre, float radius, Color color)
    {
        if (radius <= 0f || color.A == 0) return;
        Raylib.DrawCircleSector(centre, radius, 0f, 360f, Segments(radius), color);
    }

    public static void Ring(Vector2 centre, float innerRadius, float outerRadius, Color color) =>
        RadialFill(centre, innerRadius, outerRadius, 1f, true, color);

    /// <summary>
    /// A gauge: the part of a ring (or disc, inner radius 0) from the top round to the
    /// fraction, clockwise or not.
    /// </summary>
    public static void RadialFill(Vector2 centre, float innerRadius, float outerRadius, float fraction, bool clockwise, Color color)
    {
        if (outerRadius <= 0f || color.A == 0) return;
        var (start, end) = UiMath.RadialFillAngles(fraction, clockwise);
        if (end - start <= 0.01f) return;
        int segments = Math.Max(4, (int)(Segments(outerRadius) * (end - start) / 360f));
        if (innerRadius <= 0f) Raylib.DrawCircleSector(centre, outerRadius, start, end, segments, color);
        else Raylib.DrawRing(centre, innerRadius, outerRadius, start, end, segments, color);
    }

    /// <summary>A rectangle filled from one side to a fraction (bars and sliders).</summary>
    public static void LinearFill(in Rectangle r, float fraction, bool horizontal, bool fromEnd, float cornerRadius, Color color)
    {
        float f = Math.Clamp(float.IsNaN(fraction) ? 0f : fraction, 0f, 1f);
        var part = r;
        if (horizontal)
        {
            part.Width = r.Width * f;
            if (fromEnd) part.X = r.X + r.Width - part.Width;
        }
        else
        {
            // Vertical fills grow upwards from the bottom on a y-down screen.
            part.Height = r.Height * f;
            if (!fromEnd) part.Y = r.Y + r.Height - part.Height;
        }
        Panel(part, cornerRadius, color);
    }

    /// <summary>
    /// A filled, notched arrowhead centred on <paramref name="at"/> pointing along the unit <paramref name="direction"/>,
    /// <paramref name="length"/> pixels from base to tip.
    /// </summary>
    public static void Arrow(Vector2 at, Vector2 direction, float length, Color color)
    {
        if (length <= 0f || color.A == 0) return;
        // a notched head, so which way it points never looks ambiguous
        var tip = at + direction * (length * 0.6f);
        var back = at - direction * (length * 0.4f);
        var notch = at - direction * (length * 0.22f);
        var side = new Vector2(-direction.Y, direction.X) * (length * 0.4f);
        Triangle(tip, back + side, notch, color);
        Triangle(tip, notch, back - side, color);
    }

    /// <summary>A filled triangle in any winding (raylib draws only counter-clockwise ones on screen).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f) + 8, 8, 96);

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty || size <= 0f) return Vector2.Zero;
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(Font.Font, (sbyte*)p, size, Font.Spacing(size));
    }

    public float Width(ReadOnlySpan<char> text, float size) => MeasureText(text, size).X;

    public void Text(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        if (text.IsEmpty || size <= 0f || color.A == 0) return;
        fixed (byte* p = Encode(text)) Raylib.DrawTextEx(Font.Font, (sbyte*)p, topLeft, size, Font.Spacing(size), color);
    }

    /// <summary>Text placed in a box; spans let callers format numbers without strings.</summary>
    public void Text(ReadOnlySpan<char> text, in Rectangle box, float size, Contrail.Engine.TextAnchor align, Color color)
    {
        if (text.IsEmpty || size <= 0f || color.A == 0) return;
        fixed (byte* p = Encode(text))
        {
            float spacing = Font.Spacing(size);
            var measured = Raylib.MeasureTextEx(Font.Font, (sbyte*)p, size, spacing);
            var pos = UiMath.AlignText(box, measured, align);
            Raylib.DrawTextEx(Font.Font, (sbyte*)p, pos, size, spacing, color);
        }
    }

    /// <summary>Text that does not fit its box on one line: broken into lines and shrunk until it fits.</summary>
    public void TextFitted(ReadOnlySpan<char> text, in Rectangle box, float size, Contrail.Engine.TextAnchor align, Color color)
    {
        if (text.IsEmpty || size <= 0f || color.A == 0) return;
        if (text.IndexOf('\n') < 0)
        {
            // the common case: one line that fits, measured and drawn from one encoding
            fixed (byte* p = Encode(text))
            {
                float spacing = Font.Spacing(size);
                var measured = Raylib.MeasureTextEx(Font.Font, (sbyte*)p, size, spacing);
                if (measured.X <= box.Width + 0.5f)
                {
                    Raylib.DrawTextEx(Font.Font, (sbyte*)p, UiMath.AlignText(box, measured, align), size, spacing, color);
                    return;
                }
            }
        }
        _fit.Fit(text, size, box.Width, box.Height, this);
        var lineHeight = _fit.Size * TextFit.LineSpacing;
        var block = UiMath.AlignText(box, new Vector2(box.Width, _fit.Height), align);
        for (var i = 0; i < _fit.LineCount; i++)
        {
            var (start, length) = _fit.Line(i);
            var line = text.Slice(start, length);
            var measured = MeasureText(line, _fit.Size);
            var row = new Rectangle(box.X, block.Y + i * lineHeight, box.Width, lineHeight);
            var pos = UiMath.AlignText(row, new Vector2(measured.X, _fit.Size), (Contrail.Engine.TextAnchor)((int)align % 3 + 3));
            Text(line, pos, _fit.Size, color);
        }
    }

    private readonly TextFit _fit = new();

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (max > _utf8.Length) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void Dispose() => Font.Dispose();
}
