/*
 * Checks that UiFont, which splits font loading into rasterising on a worker thread and making the
 * texture on the window's thread, gives what raylib gives in one step. Rasterize runs through
 * OnAnotherThread, FromRaster then runs on the test's thread, and the result is compared with a
 * font from LoadFontEx. One test compares metrics and atlas bytes, another compares drawn text
 * pixel by pixel, and the last covers a missing file. Fonts, images and textures belong to raylib,
 * so they are released by hand in finally blocks or through using.
 */
using Contrail.Desktop.Rendering;
using Raylib_cs;

namespace Contrail.Desktop.Tests.Rendering;

[Collection(InProcessGame.Name)]
public sealed class UiFontTests : IClassFixture<WindowFixture>
{
    private readonly WindowFixture _fx;

    public UiFontTests(WindowFixture fx) => _fx = fx;

    [DisplayFact]
    public void Glyphs_rasterised_on_another_thread_make_the_font_raylibs_LoadFontEx_makes()
    {
        Assert.NotNull(_fx.Window);
        Assert.True(File.Exists(UiFont.DefaultPath), "the DejaVu font is installed by scripts/setup");
        var raster = OnAnotherThread(() => UiFont.Rasterize(null));
        Assert.NotNull(raster);
        using var ours = UiFont.FromRaster(raster);
        Assert.True(ours.IsTrueType);
        var theirs = LoadFontEx();
        try
        {
            AssertSameFont(theirs, ours.Font);
        }
        finally
        {
            Raylib.UnloadFont(theirs);
        }
    }

    [DisplayTheory]
    [InlineData(9f)]
    [InlineData(14f)]
    [InlineData(30f)]
    public void Small_text_drawn_through_the_mipmaps_made_on_the_worker_looks_as_through_the_GPUs_own(float size)
    {
        Assert.NotNull(_fx.Window);
        using var ours = UiFont.FromRaster(OnAnotherThread(() => UiFont.Rasterize(null)));
        var theirs = LoadFontEx();
        unsafe
        {
            // Takes a pointer because raylib writes the new level count back into the texture
            // struct, and that count is compared below.
            Raylib.GenTextureMipmaps(&theirs.Texture);
        }
        // Trilinear filtering blends neighbouring mipmap levels, so a wrong level shows up in the
        // small sizes drawn here.
        Raylib.SetTextureFilter(theirs.Texture, TextureFilter.Trilinear);
        try
        {
            Assert.True(ours.Font.Texture.Mipmaps > 1, "no mipmaps were made with the raster");
            Assert.Equal(theirs.Texture.Mipmaps, ours.Font.Texture.Mipmaps);
            var a = DrawText(ours.Font, size);
            var b = DrawText(theirs, size);
            try
            {
                // Text is white on black, so the three colour channels carry the same value and
                // comparing green alone is enough.
                long sum = 0;
                int max = 0, lit = 0;
                for (int y = 0; y < a.Height; y++)
                    for (int x = 0; x < a.Width; x++)
                    {
                        int d = Math.Abs(Raylib.GetImageColor(a, x, y).G - Raylib.GetImageColor(b, x, y).G);
                        sum += d;
                        max = Math.Max(max, d);
                        // Counts bright pixels in raylib's picture; without this, two black
                        // screens would pass as equal.
                        if (Raylib.GetImageColor(b, x, y).G > 128) lit++;
                    }
                Assert.True(lit > 200, $"the text was not drawn ({lit} bright pixels)");
                // the same box filter as the GPU's: a level or two of rounding apart, never another picture
                Assert.True(max <= 4, $"pixels differ by up to {max}");
                // The maximum catches one bad pixel, the average a slight shift spread over the
                // picture: at 640 × 360 the differences must sum to less than 46,080.
                Assert.True(sum / (double)(a.Width * a.Height) < 0.2, $"pixels differ by {sum / (double)(a.Width * a.Height):F2} on average");
            }
            finally
            {
                Raylib.UnloadImage(a);
                Raylib.UnloadImage(b);
            }
        }
        finally
        {
            Raylib.UnloadFont(theirs);
        }
    }

    /// <summary>
    /// Draws two lines, including a non-ASCII sign, and returns the screen as an image that the
    /// caller must unload.
    /// </summary>
    private static Raylib_cs.Image DrawText(Font font, float size)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTextEx(font, "LEADERBOARD Achievements 0123456789 ×", new Vector2(10f, 20f), size, 0f, Color.White);
        Raylib.DrawTextEx(font, "outfly the missiles over the city", new Vector2(10f, 80f), size, 0f, Color.White);
        // Read before EndDrawing, which swaps the buffers; after the swap the back buffer need not
        // hold this frame any more.
        var image = Capture.ReadScreen();
        Raylib.EndDrawing();
        return image;
    }

    [DisplayFact]
    public void A_missing_font_file_falls_back_to_raylibs_own_font()
    {
        Assert.NotNull(_fx.Window);
        var missing = Path.Combine(Path.GetTempPath(), "no-such-font-" + Guid.NewGuid().ToString("N") + ".ttf");
        // A file that is not there gives null instead of an exception, and FromRaster takes that
        // null as the request for raylib's default font.
        Assert.Null(OnAnotherThread(() => UiFont.Rasterize(missing)));
        using var font = UiFont.FromRaster(null);
        Assert.False(font.IsTrueType);
        // The same texture id proves that the default font itself is used, not a copy of it.
        Assert.Equal(Raylib.GetFontDefault().Texture.Id, font.Font.Texture.Id);
    }

    // the texture is made on the thread that holds the window's GL context: the test's own
    private static T OnAnotherThread<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        // Join makes the call synchronous, so result is written before it is read. An exception in
        // work is not passed to the caller: unhandled on a plain thread, it ends the test process.
        thread.Join();
        return result;
    }

    /// <summary>
    /// Uses UiFont's own path, raster size and code points, so a difference comes from the
    /// rasterising and not from the input. The caller unloads the font.
    /// </summary>
    private static unsafe Font LoadFontEx()
    {
        var codepoints = UiFont.Codepoints();
        fixed (int* cp = codepoints) return Raylib.LoadFontEx(UiFont.DefaultPath, UiFont.RasterSize, codepoints, codepoints.Length);
    }

    private static unsafe void AssertSameFont(Font expected, Font actual)
    {
        // Has to come before the loop: Glyphs and Recs are raw pointers without bounds checks, and
        // the loop trusts that both fonts hold the same number of glyphs.
        Assert.Equal((expected.BaseSize, expected.GlyphCount, expected.GlyphPadding), (actual.BaseSize, actual.GlyphCount, actual.GlyphPadding));
        Assert.Equal((expected.Texture.Width, expected.Texture.Height), (actual.Texture.Width, actual.Texture.Height));
        for (int i = 0; i < actual.GlyphCount; i++)
        {
            GlyphInfo g = actual.Glyphs[i], h = expected.Glyphs[i];
            Assert.Equal((h.Value, h.OffsetX, h.OffsetY, h.AdvanceX), (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX));
            Assert.Equal(expected.Recs[i], actual.Recs[i]);
            Assert.Equal((h.Image.Width, h.Image.Height), (g.Image.Width, g.Image.Height));
        }
        // the atlas itself, pixel for pixel (the largest picture of the mipmapped texture)
        var mine = Raylib.LoadImageFromTexture(actual.Texture);
        var other = Raylib.LoadImageFromTexture(expected.Texture);
        try
        {
            var bytes = Raylib.GetPixelDataSize(mine.Width, mine.Height, mine.Format);
            // Equal sizes must be settled first, because the span over the other image below is
            // given the byte count of this one and would otherwise run past a smaller buffer.
            Assert.Equal(Raylib.GetPixelDataSize(other.Width, other.Height, other.Format), bytes);
            Assert.True(new ReadOnlySpan<byte>(mine.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(other.Data, bytes)), "the atlases differ");
        }
        finally
        {
            Raylib.UnloadImage(mine);
            Raylib.UnloadImage(other);
        }
    }
}
