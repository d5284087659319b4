using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The game's own icon (the aircraft climbing with its two contrails on a sky tile), drawn by the
/// icon painter so the packages and the window carry the same picture as the game's interface.
/// </summary>
public static class AppIcon
{
    public const int DefaultSize = 256;

    public static void Draw(in Rectangle box)
    {
        float s = MathF.Min(box.Width, box.Height);
        var tile = new Rectangle(box.X, box.Y, s, s);
        UiPainter.Panel(tile, 0.2f * s, Palette.SkyTop);
        var glow = new Rectangle(tile.X + 0.1f * s, tile.Y + 0.45f * s, 0.8f * s, 0.5f * s);
        Raylib.DrawRectangleGradientV((int)glow.X, (int)glow.Y, (int)glow.Width, (int)glow.Height,
            Palette.Hex(0xBFE3F7, 0), Palette.Hex(0xBFE3F7, 150));
        var plane = new Rectangle(tile.X + 0.16f * s, tile.Y + 0.06f * s, 0.68f * s, 0.68f * s);
        float wingTip = plane.Width * 0.46f;
        float cx = plane.X + plane.Width * 0.5f;
        float trailTop = plane.Y + plane.Height * 0.5f + plane.Height * 0.15f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = cx + side * (wingTip - 0.02f * s);
            Raylib.DrawRectangleGradientV((int)(x - 0.025f * s), (int)trailTop, (int)(0.05f * s), (int)(tile.Y + 0.92f * s - trailTop),
                Palette.Hex(0xFFFFFF, 230), Palette.Hex(0xFFFFFF, 0));
        }
        IconPainter.Draw(IconKind.Aircraft, plane, Palette.Hex(0xF4F6F8));
        // the red stripe of the game's aircraft, across the fuselage
        var stripe = new Rectangle(cx - 0.045f * s, plane.Y + plane.Height * 0.5f + 0.02f * s, 0.09f * s, 0.04f * s);
        Raylib.DrawRectangleRec(stripe, Palette.Hex(0xD8342C));
    }

    /// <summary>Draws the icon into an image of size × size with a transparent surround. Needs an open window.</summary>
    public static Image Render(int size)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Draw(new Rectangle(0, 0, size, size));
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.UnloadRenderTexture(target);
        return image;
    }
}
