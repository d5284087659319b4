using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// The desktop's analytics service: every event and user property is appended as one JSON line to
/// analytics.jsonl in the data folder (name, parameters with their types, local time), so a person can
/// read what the game would have sent. The dependency check answers on a worker thread, as a real
/// service's does. Without a path the lines are only kept in memory. Each line is written into one buffer kept for
/// the purpose, handed to the store writer and copied into a ring of the last lines made with the service, so sending
/// makes nothing new.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffzzz";
    private const int KeptLines = 256;

    private readonly StoreFile _file;
    private readonly IDeviceClock _clock;
    private readonly object _gate = new();
    private readonly ArrayBufferWriter<byte> _line = new(1024);
    private readonly Utf8JsonWriter _json;
    // the last lines, oldest at _oldest: each slot's bytes and length
    private readonly byte[][] _kept = new byte[KeptLines][];
    private readonly int[] _keptLength = new int[KeptLines];
    private int _oldest;
    private int _keptCount;

    public JsonLinesAnalytics(string? path, IDeviceClock clock)
    {
        _file = new StoreFile(path is null ? null : Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFileName(path ?? FileName), appends: true,
            static (p, error) => $"Analytics: {p} can't be written ({error}); events are kept in memory only");
        _file.PrepareAppend();
        _clock = clock;
        _json = new Utf8JsonWriter(_line);
        for (var i = 0; i < KeptLines; i++) _kept[i] = new byte[256];
        // the clock's time zone and the time's format are made at their first use: here, not at the first event
        Span<char> time = stackalloc char[64];
        _ = clock.Now.TryFormat(time, out _, TimeFormat, CultureInfo.InvariantCulture);
    }

    public string AppOpenEventName => "app_open";

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> RecentLines
    {
        get
        {
            lock (_gate)
            {
                var lines = new List<string>(_keptCount);
                for (var i = 0; i < _keptCount; i++)
                {
                    var slot = (_oldest + i) % KeptLines;
                    lines.Add(System.Text.Encoding.UTF8.GetString(_kept[slot], 0, _keptLength[slot]));
                }
                return lines;
            }
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(static () => DependencyStatus.Available);

    public object GetDefaultInstance() => this;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        lock (_gate)
        {
            var w = Begin();
            w.WriteString("event", name);
            w.WriteStartArray("params");
            for (var i = 0; i < parameters.Count; i++)
            {
                var p = parameters[i];
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Long:
                        w.WriteString("type", "int64");
                        w.WriteNumber("value", p.LongValue);
                        break;
                    case AnalyticsValueKind.Double:
                        w.WriteString("type", "double");
                        if (double.IsFinite(p.DoubleValue)) w.WriteNumber("value", p.DoubleValue);
                        else w.WriteString("value", p.DoubleValue.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", p.StringValue);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            End();
        }
    }

    public void SetUserProperty(string name, string value)
    {
        lock (_gate)
        {
            var w = Begin();
            w.WriteString("userProperty", name);
            w.WriteString("value", value);
            End();
        }
    }

    // called holding the gate: the line's start, with the time it was sent
    private Utf8JsonWriter Begin()
    {
        _line.ResetWrittenCount();
        var w = _json;
        w.Reset(_line);
        w.WriteStartObject();
        var now = _clock.Now;
        Span<char> time = stackalloc char[64];
        if (now.TryFormat(time, out var n, TimeFormat, CultureInfo.InvariantCulture)) w.WriteString("time", time[..n]);
        else w.WriteString("time", now.ToString(TimeFormat, CultureInfo.InvariantCulture));
        return w;
    }

    private void End()
    {
        var w = _json;
        w.WriteEndObject();
        w.Flush();
        Keep(_line.WrittenSpan);
        _line.Write("\n"u8);
        _file.Write(_line.WrittenSpan);
    }

    private void Keep(ReadOnlySpan<byte> line)
    {
        var slot = (_oldest + _keptCount) % KeptLines;
        if (_keptCount == KeptLines)
        {
            slot = _oldest;
            _oldest = (_oldest + 1) % KeptLines;
        }
        else
        {
            _keptCount++;
        }
        if (_kept[slot].Length < line.Length) _kept[slot] = new byte[Math.Max(line.Length, _kept[slot].Length * 2)];
        line.CopyTo(_kept[slot]);
        _keptLength[slot] = line.Length;
    }
}
