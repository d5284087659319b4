namespace Contrail.Platform;

/// <summary>The system's share sheet.</summary>
public interface IShareSheet
{
    bool IsAppInstalled(string package);

    /// <summary>Shows the sheet for a finished request; its callback comes on the main thread.</summary>
    void Launch(ShareRequest request);
}
