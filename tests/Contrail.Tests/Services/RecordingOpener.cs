using Contrail.Engine;

namespace Contrail.Tests.Services;

internal sealed class RecordingOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    /// <summary>False: nothing could be started, as with no opener installed on the machine.</summary>
    public bool Starts { get; set; } = true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return Starts;
    }
}
