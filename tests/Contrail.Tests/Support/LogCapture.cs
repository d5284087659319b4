/*
 * Adds its sink to the log when built and removes it on disposal, so a using block bounds the
 * capture; Count matches whole lines exactly.
 */
using Contrail.Engine;

namespace Contrail.Tests.Support;

/// <summary>Captures what is logged while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.AddSink(Sink);

    public CaptureLogSink Sink { get; } = new();

    public int Count(string line)
    {
        var n = 0;
        foreach (var l in Sink.Lines)
        {
            if (l == line) n++;
        }
        return n;
    }

    public void Dispose() => Log.RemoveSink(Sink);
}
