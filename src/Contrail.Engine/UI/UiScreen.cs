namespace Contrail.Engine;

/// <summary>
/// The window the interface is laid out in, in pixels as drawn. The window host sets it every frame
/// from the drawn size; a headless run keeps the size it was started with, so both lay out alike.
/// The insets keep a strip along the top or bottom clear (an ad banner) for panels that fit themselves.
/// </summary>
public sealed class UiScreen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Canvas units along the bottom edge that panels keep clear.</summary>
    public float BottomInset { get; set; }

    /// <summary>Canvas units along the top edge that panels keep clear.</summary>
    public float TopInset { get; set; }

    public UiSpace Space => new(Width, Height);

    /// <summary>The whole window in canvas units.</summary>
    public Rect Root => UiLayout.Root(Space);

    /// <summary>The window less the insets, in canvas units.</summary>
    public Rect SafeArea
    {
        get
        {
            var root = Root;
            var bottom = Math.Clamp(BottomInset, 0f, root.Height * 0.5f);
            var top = Math.Clamp(TopInset, 0f, root.Height * 0.5f);
            return new Rect(root.X, root.Y + bottom, root.Width, root.Height - bottom - top);
        }
    }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
