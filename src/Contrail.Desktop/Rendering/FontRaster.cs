using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The interface font's glyphs rasterised and packed into one atlas image in main memory: the slow half of raylib's
/// LoadFontEx, which needs no window, so it runs on a worker while the window opens, with the atlas's mipmaps. <see
/// cref="UiFont.FromRaster"/> makes the texture of it once the window is there, giving the same font LoadFontEx would.
/// </summary>
public sealed unsafe class FontRaster : IDisposable
{
    /// <summary>raylib's padding around each glyph of a TrueType atlas (FONT_TTF_DEFAULT_CHARS_PADDING).</summary>
    public const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        GlyphCount = count;
        BaseSize = size;
    }

    public int GlyphCount { get; }
    public int BaseSize { get; }
    public int AtlasWidth => _atlas.Width;
    public int AtlasHeight => _atlas.Height;

    /// <summary>The glyphs of the codepoints at the given pixel size, in raylib's own layout; null when the file is missing or no font.</summary>
    public static FontRaster? Rasterize(string path, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // as LoadFontEx leaves them: each glyph's image cut from the atlas (alpha, for drawing text into images)
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        // the smaller pictures for trilinear filtering, here rather than on the main thread's GPU
        MipChain.Build(ref atlas);
        return new FontRaster(glyphs, recs, atlas, codepoints.Length, size);
    }

    /// <summary>
    /// Hands the glyphs and their rectangles over to a font whose texture is made from the atlas here (needs the
    /// window); the atlas image is released and this raster is empty afterwards.
    /// </summary>
    public Font ToFont()
    {
        if (_glyphs is null) throw new ObjectDisposedException(nameof(FontRaster));
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Releases what was not handed to a font (the window never opened, say).</summary>
    public void Dispose()
    {
        if (_glyphs is null) return;
        for (int i = 0; i < GlyphCount; i++) Raylib.UnloadImage(_glyphs[i].Image);
        Raylib.MemFree(_glyphs);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
    }
}
