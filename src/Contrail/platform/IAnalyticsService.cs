namespace Contrail.Platform;

/// <summary>An analytics service: a dependency check, a default instance, events and user properties.</summary>
public interface IAnalyticsService
{
    /// <summary>The service's predefined app-open event name.</summary>
    string AppOpenEventName { get; }

    /// <summary>Checks (and fixes) what the service needs; the answer comes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Creates the service's default application instance (once the dependencies are there).</summary>
    object GetDefaultInstance();

    /// <summary>Sends an event; <paramref name="parameters"/> is the caller's and valid during the call only (copy what is kept).</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string value);
}
