namespace Contrail.Engine;

/// <summary>Pixels in memory (a downloaded picture, a screenshot). The host uploads it again when <see cref="Version"/> changes.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major, top row first.</summary>
    public Color32[] Pixels { get; }

    public int Version { get; private set; }

    public string Name { get; set; } = "";

    public void Apply() => Version++;
}
