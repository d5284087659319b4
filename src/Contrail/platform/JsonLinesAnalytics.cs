using System.Globalization;
using System.Text;
using System.Text.Json;
using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// The desktop's analytics service: every event and user property is appended as one JSON line to
/// analytics.jsonl in the data folder (name, parameters with their types, local time), so a person can
/// read what the game would have sent. The dependency check answers on a worker thread, as a real
/// service's does. Without a path the lines are only kept in memory.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private const int KeptLines = 256;

    private readonly StoreFile _file;
    private readonly IDeviceClock _clock;
    private readonly List<string> _recent = new();

    public JsonLinesAnalytics(string? path, IDeviceClock clock)
    {
        _file = new StoreFile(path is null ? null : Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFileName(path ?? FileName), appends: true,
            static (p, error) => $"Analytics: {p} can't be written ({error}); events are kept in memory only");
        _file.PrepareAppend();
        _clock = clock;
    }

    public string AppOpenEventName => "app_open";

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> RecentLines => _recent;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(static () => DependencyStatus.Available);

    public object GetDefaultInstance() => this;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        Write(w =>
        {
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
        });
    }

    public void SetUserProperty(string name, string value)
    {
        Write(w =>
        {
            w.WriteString("userProperty", name);
            w.WriteString("value", value);
        });
    }

    private void Write(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", _clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            body(w);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
        if (_recent.Count == KeptLines) _recent.RemoveAt(0);
        _recent.Add(line);
        ms.WriteByte((byte)'\n');
        _file.Write(ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }
}
