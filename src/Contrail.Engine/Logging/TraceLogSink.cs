using System.Text.Encodings.Web;
using System.Text.Json;

namespace Contrail.Engine;

/// <summary>
/// Writes each line as one JSON object per text line, <c>{"frame":n,"t":seconds,"line":"…"}</c>,
/// so a run can be replayed against a timeline. Failures are said once on stderr and the
/// sink goes quiet. An existing file is replaced.
/// </summary>
public sealed class TraceLogSink : ILogSink, IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // The trace is read by tools, not shown in a page, so only what JSON itself requires is escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private FileStream? _stream;
    private Utf8JsonWriter? _writer;

    public TraceLogSink(string path)
    {
        Path = path;
        try
        {
            // like every other output, a trace goes only into a folder that exists (creating one wherever
            // a mistyped path points is worse than saying so), and each run's trace stands alone, like a
            // recording: an earlier run's lines are replaced
            _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            _writer = new Utf8JsonWriter(_stream, WriterOptions);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Trace file {path} can't be opened ({ex.Message}); tracing to it is off.");
            Close();
        }
    }

    public string Path { get; }

    public void Write(int frame, double time, string line)
    {
        var stream = _stream;
        var writer = _writer;
        if (stream == null || writer == null)
        {
            return;
        }

        try
        {
            writer.Reset(stream);
            writer.WriteStartObject();
            writer.WriteNumber("frame", frame);
            writer.WriteNumber("t", double.IsFinite(time) ? time : 0);
            writer.WriteString("line", line);
            writer.WriteEndObject();
            writer.Flush();
            stream.WriteByte((byte)'\n');
            stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Trace file {Path} can't be written ({ex.Message}); tracing to it is off.");
            Close();
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var writer = _writer;
        var stream = _stream;
        _writer = null;
        _stream = null;
        try
        {
            writer?.Dispose();
            stream?.Dispose();
        }
        catch (IOException)
        {
            // The file was already failing; nothing more can be kept from it.
        }
    }
}
