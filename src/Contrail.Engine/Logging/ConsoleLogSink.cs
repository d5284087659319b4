namespace Contrail.Engine;

/// <summary>Writes each line to standard output, as it stands.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(int frame, double time, string line) => Console.Out.WriteLine(line);
}
