/*
 * Keeps one GPU texture per source picture: Get uploads it on first request, rewrites it in place
 * when the source's Version differs from the stored one, and Dispose unloads them all.
 */
using Raylib_cs;
using EngineTexture = Contrail.Engine.Texture2D;

namespace Contrail.Desktop.Rendering;

/// <summary>GPU copies of the game's in-memory pictures, refreshed when their version moves.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    /// <summary>
    /// Keyed by object identity, so two pictures with equal pixels get separate entries.
    /// </summary>
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(EngineTexture source)
    {
        if (!_entries.TryGetValue(source, out var e))
        {
            e = new Entry { Gpu = Upload(source), Version = source.Version };
            _entries.Add(source, e);
        }
        else if (e.Version != source.Version)
        {
            // Overwrites the whole texture at its uploaded size, so Pixels must still hold that
            // many.
            fixed (Contrail.Engine.Color32* p = source.Pixels) Raylib.UpdateTexture(e.Gpu, p);
            e.Version = source.Version;
        }
        return e.Gpu;
    }

    private static Texture2D Upload(EngineTexture source)
    {
        // Color32 is four bytes in RGBA order, top row first: what raylib's images hold.
        fixed (Contrail.Engine.Color32* p = source.Pixels)
        {
            // The image borrows the pinned pixels, so it must not outlive this block or be
            // unloaded.
            var image = new Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        // Needs the window still open; textures Get returned are invalid afterwards.
        foreach (var pair in _entries) Raylib.UnloadTexture(pair.Value.Gpu);
        _entries.Clear();
    }
}
