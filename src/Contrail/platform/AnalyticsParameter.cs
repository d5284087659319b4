using System.Globalization;

namespace Contrail.Platform;

/// <summary>An analytics parameter: a name with a 64-bit integer, a string or a double (a value, so adding one to an event makes nothing new).</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsValueKind kind, long l, string? s, double d)
    {
        Name = name;
        Kind = kind;
        LongValue = l;
        StringValue = s;
        DoubleValue = d;
    }

    public AnalyticsParameter(string name, long value) : this(name, AnalyticsValueKind.Long, value, null, 0) { }

    public AnalyticsParameter(string name, string value) : this(name, AnalyticsValueKind.String, 0, value, 0) { }

    public AnalyticsParameter(string name, double value) : this(name, AnalyticsValueKind.Double, 0, null, value) { }

    public string Name { get; }

    public AnalyticsValueKind Kind { get; }

    public long LongValue { get; }

    public string? StringValue { get; }

    public double DoubleValue { get; }

    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Long => $"{Name}={LongValue.ToString(CultureInfo.InvariantCulture)}",
        AnalyticsValueKind.Double => $"{Name}={DoubleValue.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"{Name}=\"{StringValue}\"",
    };
}
