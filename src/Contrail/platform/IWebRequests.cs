namespace Contrail.Platform;

/// <summary>HTTP GET for the remote sheets and the poster picture.</summary>
public interface IWebRequests
{
    /// <summary>A text document (a published sheet), at most <see cref="WebLimits.SheetBytes"/>.</summary>
    WebOperation Get(string url);

    /// <summary>A PNG or JPEG picture, at most <see cref="WebLimits.PictureBytes"/> and <see cref="WebLimits.PictureSide"/> on a side.</summary>
    WebOperation GetTexture(string url);
}
