namespace Contrail.Engine;

/// <summary>Keeps every line in memory so tests can check what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Write(int frame, double time, string line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    /// <summary>True when some line is exactly <paramref name="line"/> (prefixes such as "Error: " included).</summary>
    public bool Contains(string line)
    {
        for (var i = 0; i < _lines.Count; i++)
        {
            if (string.Equals(_lines[i], line, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
