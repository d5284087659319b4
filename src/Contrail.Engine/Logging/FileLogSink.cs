namespace Contrail.Engine;

/// <summary>
/// Appends each line to a log file, "contrail.log" in the data folder unless told
/// otherwise. The file is opened once; if it can't be opened or later writes fail, that
/// is said once on stderr and the sink goes quiet, because logging must never stop the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "contrail.log";

    private StreamWriter? _writer;

    public FileLogSink()
        : this(System.IO.Path.Combine(DataPaths.DataDir, DefaultFileName))
    {
    }

    public FileLogSink(string path)
    {
        Path = path;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            _writer = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {path} can't be opened ({ex.Message}); logging to it is off.");
        }
    }

    public string Path { get; }

    public void Write(int frame, double time, string line)
    {
        var writer = _writer;
        if (writer == null)
        {
            return;
        }

        try
        {
            writer.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Log file {Path} can't be written ({ex.Message}); logging to it is off.");
            Close();
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // The file was already failing; nothing more can be kept from it.
        }
    }
}
