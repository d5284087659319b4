/*
 * Tests the static Log and its sinks: fan-out to the registered sinks, the frame and time stamps
 * taken from Log.Clock, writes from several threads, and the files written by TraceLogSink and
 * FileLogSink. Clock and sink list are static, so a test registers its own and Dispose clears them
 * afterwards. File tests work inside the instance's temporary folder and read a file back only
 * after its sink has been disposed.
 */
using System.Text.Json;

namespace Contrail.Engine.Tests;

public sealed class LogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// xUnit builds a new instance per test and disposes it after, so neither sinks nor clock leak
    /// into the next test.
    /// </summary>
    public void Dispose()
    {
        Log.Clock = null!;
        Log.ClearSinks();
        _folder.Dispose();
    }

    [Fact]
    public void LinesReachEverySinkStampedByTheClock()
    {
        var first = new RecordingSink();
        var second = new CaptureLogSink();
        Log.AddSink(first);
        Log.AddSink(second);
        Log.Clock = new FixedClock(42, 1.5);

        Log.Info("MissleHitPlane");
        Log.Warning("error: 404");
        Log.Error("Not Connected");
        // Removal takes effect for the next line: second ends with three lines, while first stays
        // registered and gets all four.
        Log.RemoveSink(second);
        Log.Info("after");

        Assert.Equal(["MissleHitPlane", "Warning: error: 404", "Error: Not Connected"], second.Lines);
        Assert.True(second.Contains("Error: Not Connected"));
        // Contains compares whole lines, prefix included; a substring would not match.
        Assert.False(second.Contains("Not Connected"));
        Assert.Equal(4, first.Entries.Count);
        Assert.All(first.Entries, e => Assert.Equal((42, 1.5), (e.Frame, e.Time)));
    }

    [Fact]
    public void LoggingFromManyThreadsAtOnceLosesNoLine()
    {
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        const int threads = 8;
        const int perThread = 2000;

        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            // The lambda captures variables, not values. Without this copy the threads would share
            // t, and their line prefixes would collide.
            var id = t;
            workers[t] = new Thread(() =>
            {
                for (var i = 0; i < perThread; i++)
                {
                    Log.Info($"{id}:{i}");
                }
            });
        }

        foreach (var worker in workers)
        {
            worker.Start();
        }

        foreach (var worker in workers)
        {
            worker.Join();
        }

        // 8 × 2000 = 16000 lines. The count reveals lost lines, the set below reveals one line
        // stored twice in place of another.
        Assert.Equal(threads * perThread, sink.Lines.Count);
        Assert.Equal(threads * perThread, new HashSet<string>(sink.Lines).Count);
    }

    [Fact]
    public void TraceLinesAreOneValidJsonObjectEach()
    {
        var path = _folder.File("trace.jsonl");
        string[] lines = ["plain", "quote \" and \\ back", "two\nlines\ttab \u0001", "é 日本 <b>&'", "lone \ud800 surrogate", ""];
        using (var trace = new TraceLogSink(path))
        {
            Log.AddSink(trace);
            Log.Clock = new FixedClock(7, 0.25);
            foreach (var line in lines)
            {
                Log.Info(line);
            }

            // The sink is taken out of Log before the using block disposes it, so Log holds no
            // closed sink.
            Log.RemoveSink(trace);
        }

        var written = File.ReadAllLines(path);
        // Equal counts prove that the line breaks inside the third string were escaped.
        Assert.Equal(lines.Length, written.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            using var json = JsonDocument.Parse(written[i]);
            Assert.Equal(7, json.RootElement.GetProperty("frame").GetInt32());
            Assert.Equal(0.25, json.RootElement.GetProperty("t").GetDouble());
            // A lone surrogate has no UTF-8 form, so it is expected back as U+FFFD; the other
            // strings pass through Replace unchanged.
            var expected = lines[i].Replace('\ud800', '\ufffd');
            Assert.Equal(expected, json.RootElement.GetProperty("line").GetString());
        }
    }

    [Fact]
    public void ATraceReplacesTheFileOfAnEarlierRun()
    {
        var path = _folder.File("trace.jsonl");
        // The old content is longer than the new line, so overwriting without truncating would
        // leave a tail behind and fail the checks below.
        File.WriteAllText(path, "{\"frame\":1,\"t\":0,\"line\":\"an earlier run, longer than this one's line\"}\n");
        using (var trace = new TraceLogSink(path))
        {
            trace.Write(3, 0.1, "this run");
        }

        var written = File.ReadAllLines(path);
        var only = Assert.Single(written);
        using var json = JsonDocument.Parse(only);
        Assert.Equal("this run", json.RootElement.GetProperty("line").GetString());
    }

    [Fact]
    public void TheLogFileIsAppendedToAndAFileThatCantOpenIsIgnored()
    {
        var path = _folder.File("contrail.log");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(0, 0, "first run");
        }

        using (var sink = new FileLogSink(path))
        {
            sink.Write(0, 0, "second run");
        }

        Assert.Equal(["first run", "second run"], File.ReadAllLines(path));

        // A folder where the file should be: the sink stays quiet instead of throwing into the game.
        using var blocked = new FileLogSink(_folder.Path);
        blocked.Write(0, 0, "lost");
    }

    private sealed class FixedClock(int frame, double time) : ILogClock
    {
        public int Frame => frame;

        public double Time => time;
    }

    private sealed class RecordingSink : ILogSink
    {
        public List<(int Frame, double Time, string Line)> Entries { get; } = new();

        public void Write(int frame, double time, string line) => Entries.Add((frame, time, line));
    }
}
