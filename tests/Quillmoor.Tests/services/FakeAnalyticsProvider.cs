/*
 * Lets a test choose the result of the dependency check and then see on which thread it ran and
 * whether collection was switched on, while logged events are dropped.
 */
using Platform.Sdk.Analytics;

namespace Quillmoor.Tests.Services;

/// <summary>An analytics SDK whose readiness check answers a chosen status from a worker thread.</summary>
internal sealed class FakeAnalyticsProvider(DependencyStatus answer) : IAnalyticsProvider
{
    /// <summary>
    /// Null until the check has run. It is set before the task completes, so read it after that.
    /// </summary>
    public int? CheckThread { get; private set; }
    /// <summary>
    /// Null means that collection was never set, which differs from being switched off.
    /// </summary>
    public bool? Collecting { get; private set; }

    public AnalyticsApp DefaultInstance => new("fake");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        CheckThread = Environment.CurrentManagedThreadId;
        return answer;
    });

    public void SetAnalyticsCollectionEnabled(bool enabled) => Collecting = enabled;

    public void LogEvent(string name)
    {
    }

    public void LogEvent(string name, string parameterName, long parameterValue)
    {
    }

    public void LogEvent(string name, string parameterName, double parameterValue)
    {
    }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
    }
}
