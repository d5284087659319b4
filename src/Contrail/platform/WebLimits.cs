namespace Contrail.Platform;

/// <summary>What the game accepts from the network; anything past these is a failed request.</summary>
public static class WebLimits
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public const int SheetBytes = 1024 * 1024;

    public const int PictureBytes = 8 * 1024 * 1024;

    public const int PictureSide = 4096;

    /// <summary>A poster larger than this on a side is scaled down before it becomes a texture.</summary>
    public const int TextureSide = 2048;
}
