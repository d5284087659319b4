/*
 * Records share requests in Launched, and reports a package as installed when a test added it to
 * Installed.
 */
using Contrail.Platform;

namespace Contrail.Tests.Services;

internal sealed class RecordingShareSheet : IShareSheet
{
    public HashSet<string> Installed { get; } = new();

    public List<ShareRequest> Launched { get; } = new();

    public bool IsAppInstalled(string package) => Installed.Contains(package);

    public void Launch(ShareRequest request) => Launched.Add(request);
}
