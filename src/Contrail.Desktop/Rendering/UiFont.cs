using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The interface font: DejaVu Sans Bold rasterised large once, with mipmaps and
/// trilinear filtering so small sizes stay smooth; raylib's bitmap font otherwise.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    public const string DefaultPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    internal const int RasterSize = 96;

    public Font Font { get; }
    public bool IsTrueType { get; }

    private UiFont(Font font, bool trueType)
    {
        Font = font;
        IsTrueType = trueType;
    }

    /// <summary>Rasterises and loads the font here and now (needs the window).</summary>
    public static UiFont Load(string? path = null) => FromRaster(Rasterize(path));

    /// <summary>Rasterises the font's glyphs on a worker (no window needed); hand the result to <see cref="FromRaster"/>.</summary>
    public static Task<FontRaster?> StartRaster(string? path = null) => Task.Run(() => Rasterize(path));

    internal static FontRaster? Rasterize(string? path) => FontRaster.Rasterize(path ?? DefaultPath, RasterSize, Codepoints());

    /// <summary>
    /// The font made from glyphs rasterised beforehand: only the texture and its mipmaps are made here (needs the
    /// window). Raylib's bitmap font when there is no raster (the file is missing or not a font).
    /// </summary>
    public static UiFont FromRaster(FontRaster? raster)
    {
        if (raster is not null)
        {
            var font = raster.ToFont();
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                var tex = font.Texture;
                // mipmaps made with the raster already; on the GPU otherwise
                if (tex.Mipmaps <= 1) Raylib.GenTextureMipmaps(&tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                font.Texture = tex;
                return new UiFont(font, true);
            }
            Raylib.UnloadFont(font);
        }
        return new UiFont(Raylib.GetFontDefault(), false);
    }

    // Printable ASCII, Latin-1 and the few symbols the game's texts use.
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x00D7 });
        return list.ToArray();
    }

    /// <summary>Gap between letters: the TrueType advances are right as they are.</summary>
    public float Spacing(float size) => IsTrueType ? 0f : size / 10f;

    public void Dispose()
    {
        if (IsTrueType) Raylib.UnloadFont(Font);
    }
}
