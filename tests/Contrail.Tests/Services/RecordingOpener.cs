using Contrail.Engine;

namespace Contrail.Tests.Services;

internal sealed class RecordingOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}
