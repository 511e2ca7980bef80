namespace Platform.Sdk.Analytics;

/// <summary>The app-analytics SDK: a readiness check, the default app, collection and events.</summary>
public interface IAnalyticsProvider
{
    /// <summary>Checks that the SDK can run; completes on a worker thread, not the game thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The default app instance; ask for it only after the check answered available.</summary>
    AnalyticsApp DefaultInstance { get; }

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, long parameterValue);

    void LogEvent(string name, string parameterName, double parameterValue);

    void LogEvent(string name, string parameterName, string parameterValue);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
