namespace Contrail.Platform;

/// <summary>What the game accepts from the network; anything past these is a failed request.</summary>
public static class WebLimits
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    public const int SheetBytes = 1024 * 1024;

    public const int PictureBytes = 8 * 1024 * 1024;

    public const int PictureSide = 4096;
}
