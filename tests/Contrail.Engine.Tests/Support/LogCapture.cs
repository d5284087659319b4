/*
 * Adds a sink to the log on construction and removes it on disposal, so a test reads just the
 * lines logged in between.
 */
namespace Contrail.Engine.Tests;

/// <summary>Captures what is logged while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.AddSink(Sink);
    }

    public CaptureLogSink Sink { get; } = new();

    public IReadOnlyList<string> Lines => Sink.Lines;

    /// <summary>
    /// Both comparisons are ordinal and case-sensitive; an empty prefix leaves only the part to
    /// decide.
    /// </summary>
    public List<string> Matching(string prefix, string part)
    {
        var found = new List<string>();
        foreach (var line in Sink.Lines)
        {
            if (line.StartsWith(prefix, StringComparison.Ordinal) && line.Contains(part, StringComparison.Ordinal))
            {
                found.Add(line);
            }
        }

        return found;
    }

    public void Dispose() => Log.RemoveSink(Sink);
}
