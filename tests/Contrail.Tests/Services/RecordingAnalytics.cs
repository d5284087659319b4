/*
 * Stands in for the analytics service and keeps events and user properties in call order for tests
 * to read.
 */
using Contrail.Platform;

namespace Contrail.Tests.Services;

/// <summary>An analytics service that records what was sent; its dependency check answers as told.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = new();

    public List<(string Name, string Value)> UserProperties { get; } = new();

    /// <summary>
    /// Null until the dependency check has run. The check runs on a pool thread through Task.Run,
    /// so wait for its task before reading this.
    /// </summary>
    public int? CheckThread { get; private set; }

    public string AppOpenEventName => "app_open";

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        CheckThread = Environment.CurrentManagedThreadId;
        return Status;
    });

    public object GetDefaultInstance() => this;

    /// <summary>
    /// The parameters are copied, so a caller that reuses its list cannot change a recorded event.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters.ToArray()));

    public void SetUserProperty(string name, string value) => UserProperties.Add((name, value));

    /// <summary>
    /// Gives "name(first, second)" for one event and throws when the index was not recorded.
    /// </summary>
    public string Describe(int index) => Events[index].Name + "(" + string.Join(", ", Events[index].Parameters.Select(p => p.ToString())) + ")";
}
