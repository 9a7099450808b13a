namespace Kunaido.Game.Platform;

/// <summary>The analytics service. Every operation may be called from any thread.</summary>
public interface IAnalyticsService
{
    /// <summary>The service's predefined name of the app-open event.</summary>
    string AppOpenEventName { get; }

    /// <summary>The start-up check; its task completes on a thread of the service.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);
    void LogEvent(string name, string parameterName, string parameterValue);
    void LogEvent(string name, params AnalyticsParameter[] parameters);
    void SetUserProperty(string name, string value);
}
