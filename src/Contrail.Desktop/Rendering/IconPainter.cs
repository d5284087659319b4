/*
 * Draws each icon at once from a few filled shapes, placed in fractions of the box's shorter side
 * around its centre. Draw works out that centre and side and picks the icon's method, which turns
 * its fractions into pixels through P and R and sends its triangles through Tri. With y pointing
 * down, an icon's usable space runs from -0.5 to 0.5 on both axes. Shapes drawn later cover
 * earlier ones, so the order of calls inside an icon matters.
 */
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Flat icons built from raylib shapes inside a box; details that need a second colour
/// (the camera lens, the warning's mark) use the panel colour.
/// </summary>
public static class IconPainter
{
    public static void Draw(IconKind icon, in Rectangle box, Color color)
    {
        if (icon == IconKind.None || color.A == 0) return;
        // The shorter side keeps the icon square: a box of 40 by 20 gives s = 20, and the icon
        // sits in the middle of the width.
        float s = MathF.Min(box.Width, box.Height);
        if (s <= 1f) return;
        var c = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f);
        // The detail colour takes the icon's alpha, so lens and mark fade together with the rest.
        var detail = new Color(Palette.PanelDark.R, Palette.PanelDark.G, Palette.PanelDark.B, color.A);
        switch (icon)
        {
            case IconKind.SoundOn: Speaker(c, s, color); Waves(c, s, color); break;
            // The cross is centred 0.22 s to the right and reaches 0.18 s each way, which keeps it
            // clear of the cone ending at the centre.
            case IconKind.SoundOff: Speaker(c, s, color); Cross(c + new Vector2(0.22f * s, 0f), s * 0.36f, s * 0.08f, color); break;
            case IconKind.Pause: Pause(c, s, color); break;
            case IconKind.Play: Tri(P(c, s, -0.24f, -0.32f), P(c, s, -0.24f, 0.32f), P(c, s, 0.34f, 0f), color); break;
            case IconKind.Share: Share(c, s, color); break;
            case IconKind.Camera: Camera(c, s, color, detail); break;
            case IconKind.Trophy: Trophy(c, s, color); break;
            case IconKind.Star: Star(c, s * 0.46f, s * 0.19f, color); break;
            case IconKind.Close: Cross(c, s * 0.62f, s * 0.13f, color); break;
            case IconKind.Settings: Gear(c, s, color); break;
            case IconKind.Warning: Warning(c, s, color, detail); break;
            case IconKind.Aircraft: Aircraft(c, s, color); break;
        }
    }

    /// <summary>
    /// Turns an offset in fractions of s into a pixel position: with c = (50, 50) and s = 40, the
    /// offset (-0.24, -0.32) gives (40.4, 37.2).
    /// </summary>
    private static Vector2 P(Vector2 c, float s, float x, float y) => new(c.X + x * s, c.Y + y * s);

    /// <summary>
    /// Takes two opposite corners, not a corner and a size; x0 and y0 must be the smaller values or
    /// the width or height turns negative.
    /// </summary>
    private static Rectangle R(Vector2 c, float s, float x0, float y0, float x1, float y1) =>
        new(c.X + x0 * s, c.Y + y0 * s, (x1 - x0) * s, (y1 - y0) * s);

    /// <summary>raylib culls 2D triangles wound the wrong way; take any order.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // The sign tells the winding with y down: (0,0), (1,0), (0,1) gives +1, clockwise on
        // screen, so b and c are swapped to reach the counter-clockwise order raylib draws.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) Raylib.DrawTriangle(a, c, b, color);
        else Raylib.DrawTriangle(a, b, c, color);
    }

    private static void Speaker(Vector2 c, float s, Color color)
    {
        Raylib.DrawRectangleRec(R(c, s, -0.38f, -0.12f, -0.2f, 0.12f), color);
        // The cone is a four-cornered shape, split into two triangles along the diagonal from its
        // upper left to its lower right corner.
        Tri(P(c, s, -0.2f, -0.12f), P(c, s, 0.0f, -0.32f), P(c, s, 0.0f, 0.32f), color);
        Tri(P(c, s, -0.2f, -0.12f), P(c, s, 0.0f, 0.32f), P(c, s, -0.2f, 0.12f), color);
    }

    private static void Waves(Vector2 c, float s, Color color)
    {
        var o = P(c, s, 0.0f, 0f);
        // Angles are in degrees with 0 pointing right, so -50 to 50 opens both arcs away from the
        // speaker.
        Raylib.DrawRing(o, 0.13f * s, 0.2f * s, -50f, 50f, 16, color);
        Raylib.DrawRing(o, 0.28f * s, 0.35f * s, -50f, 50f, 20, color);
    }

    private static void Cross(Vector2 c, float size, float thickness, Color color)
    {
        // The size is the side of the square whose diagonals are drawn, not the stroke length:
        // 0.62 s reaches 0.31 s each way from the centre.
        float h = size * 0.5f;
        Raylib.DrawLineEx(new Vector2(c.X - h, c.Y - h), new Vector2(c.X + h, c.Y + h), thickness, color);
        Raylib.DrawLineEx(new Vector2(c.X - h, c.Y + h), new Vector2(c.X + h, c.Y - h), thickness, color);
    }

    private static void Pause(Vector2 c, float s, Color color)
    {
        UiPainter.Panel(R(c, s, -0.26f, -0.32f, -0.07f, 0.32f), 0.04f * s, color);
        UiPainter.Panel(R(c, s, 0.07f, -0.32f, 0.26f, 0.32f), 0.04f * s, color);
    }

    private static void Share(Vector2 c, float s, Color color)
    {
        var a = P(c, s, 0.22f, -0.26f);
        var b = P(c, s, -0.22f, 0f);
        var d = P(c, s, 0.22f, 0.26f);
        // The links go first so that the discs cover their square ends; b is the joint both links
        // share.
        Raylib.DrawLineEx(a, b, 0.06f * s, color);
        Raylib.DrawLineEx(b, d, 0.06f * s, color);
        UiPainter.Circle(a, 0.11f * s, color);
        UiPainter.Circle(b, 0.11f * s, color);
        UiPainter.Circle(d, 0.11f * s, color);
    }

    private static void Camera(Vector2 c, float s, Color color, Color detail)
    {
        // The viewfinder hump runs down to -0.16, past the body's top at -0.22, so the two join
        // without a gap under the rounded corners.
        UiPainter.Panel(R(c, s, -0.16f, -0.32f, 0.16f, -0.16f), 0.04f * s, color);
        UiPainter.Panel(R(c, s, -0.42f, -0.22f, 0.42f, 0.3f), 0.08f * s, color);
        var lens = P(c, s, 0f, 0.04f);
        // The smaller disc on top leaves a ring of the detail colour 0.07 s wide.
        UiPainter.Circle(lens, 0.19f * s, detail);
        UiPainter.Circle(lens, 0.12f * s, color);
    }

    private static void Trophy(Vector2 c, float s, Color color)
    {
        // Handles first, so the cup covers their inner halves.
        Raylib.DrawRing(P(c, s, -0.25f, -0.16f), 0.07f * s, 0.12f * s, 0f, 360f, 20, color);
        Raylib.DrawRing(P(c, s, 0.25f, -0.16f), 0.07f * s, 0.12f * s, 0f, 360f, 20, color);
        Raylib.DrawRectangleRec(R(c, s, -0.26f, -0.34f, 0.26f, -0.12f), color);
        // With y down, 0 to 180 degrees is the lower half circle. Its radius equals the
        // rectangle's half width and its centre lies on the rectangle's lower edge, so the sides
        // run on smoothly; it ends at 0.14, overlapping the stem that starts at 0.1.
        Raylib.DrawCircleSector(P(c, s, 0f, -0.12f), 0.26f * s, 0f, 180f, 24, color);
        Raylib.DrawRectangleRec(R(c, s, -0.05f, 0.1f, 0.05f, 0.26f), color);
        UiPainter.Panel(R(c, s, -0.2f, 0.24f, 0.2f, 0.34f), 0.03f * s, color);
    }

    private static void Star(Vector2 c, float outer, float inner, Color color)
    {
        var prev = Vector2.Zero;
        // Ten corners need eleven steps: step 0 only sets prev, and step 10 comes back to the
        // first tip to close the outline.
        for (int i = 0; i <= 10; i++)
        {
            // Starts at the top and turns 36 degrees a step; even steps are tips and odd ones
            // notches, each pair forming a triangle with the centre.
            float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            var p = new Vector2(c.X + MathF.Cos(angle) * r, c.Y + MathF.Sin(angle) * r);
            if (i > 0) Tri(c, prev, p, color);
            prev = p;
        }
    }

    private static void Gear(Vector2 c, float s, Color color)
    {
        for (int i = 0; i < 8; i++)
        {
            float w = 0.14f * s, h = 0.16f * s;
            var rec = new Rectangle(c.X, c.Y, w, h);
            // The rectangle's position is the pivot and the origin places the tooth away from it.
            // A tooth spans 0.19 s to 0.35 s from the centre, so 0.05 s shows beyond the ring and
            // the hole stays open.
            Raylib.DrawRectanglePro(rec, new Vector2(w * 0.5f, 0.27f * s + h * 0.5f), i * 45f, color);
        }
        Raylib.DrawRing(c, 0.12f * s, 0.3f * s, 0f, 360f, 32, color);
    }

    private static void Warning(Vector2 c, float s, Color color, Color detail)
    {
        Tri(P(c, s, 0f, -0.4f), P(c, s, -0.44f, 0.34f), P(c, s, 0.44f, 0.34f), color);
        // The bar ends at 0.12 and the dot begins at 0.165, which leaves a visible gap between
        // them.
        UiPainter.Panel(R(c, s, -0.045f, -0.17f, 0.045f, 0.12f), 0.03f * s, detail);
        UiPainter.Circle(P(c, s, 0f, 0.22f), 0.055f * s, detail);
    }

    /// <summary>The game's aircraft seen from above, nose up: fuselage, swept wings, tailplane.</summary>
    private static void Aircraft(Vector2 c, float s, Color color)
    {
        UiPainter.Panel(R(c, s, -0.06f, -0.3f, 0.06f, 0.36f), 0.06f * s, color);
        Tri(P(c, s, -0.06f, -0.3f), P(c, s, 0.06f, -0.3f), P(c, s, 0f, -0.44f), color);
        // Each wing is two triangles sharing the edge from its leading tip to its trailing root.
        // The right side repeats the left with x negated, so change both together. Roots at 0.05
        // lie inside the fuselage's half width of 0.06, which hides the joint.
        Tri(P(c, s, -0.05f, -0.08f), P(c, s, -0.46f, 0.08f), P(c, s, -0.05f, 0.08f), color);
        Tri(P(c, s, -0.46f, 0.08f), P(c, s, -0.46f, 0.15f), P(c, s, -0.05f, 0.08f), color);
        Tri(P(c, s, 0.05f, -0.08f), P(c, s, 0.46f, 0.08f), P(c, s, 0.05f, 0.08f), color);
        Tri(P(c, s, 0.46f, 0.08f), P(c, s, 0.46f, 0.15f), P(c, s, 0.05f, 0.08f), color);
        Tri(P(c, s, -0.04f, 0.26f), P(c, s, -0.2f, 0.36f), P(c, s, -0.04f, 0.36f), color);
        Tri(P(c, s, 0.04f, 0.26f), P(c, s, 0.2f, 0.36f), P(c, s, 0.04f, 0.36f), color);
    }
}
