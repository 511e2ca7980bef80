/*
 * Turns analytics events into name-value pairs and hands them to a journal kept in the data
 * folder. The LogEvent overloads all meet in Append, which alone checks the collection flag, so an
 * event logged while collection is off is dropped, not queued.
 */
using Platform.Storage;

namespace Platform.Sdk.Analytics;

/// <summary>
/// Analytics kept on this machine: always ready (the check answers from a worker thread), and
/// every event, while collection is on, is appended to a file of the data folder.
/// </summary>
public sealed class LocalAnalyticsProvider : IAnalyticsProvider
{
    public const string EventsFile = "analytics-events.jsonl";

    private readonly EventJournal journal;
    /// <summary>
    /// Starts on, so events are recorded before any SetAnalyticsCollectionEnabled call; volatile
    /// makes a switch on one thread visible to others that log.
    /// </summary>
    private volatile bool collecting = true;

    public LocalAnalyticsProvider(FileStore files)
    {
        journal = new EventJournal(files, EventsFile, "analytics");
    }

    public AnalyticsApp DefaultInstance { get; } = new("local");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(static () => DependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled) => collecting = enabled;

    public void LogEvent(string name) => Append(name);

    /// <summary>
    /// An int argument binds here rather than to the double overload, so 3 is passed on as a long.
    /// </summary>
    public void LogEvent(string name, string parameterName, long parameterValue) => Append(name, new KeyValuePair<string, object?>(parameterName, parameterValue));

    public void LogEvent(string name, string parameterName, double parameterValue) => Append(name, new KeyValuePair<string, object?>(parameterName, parameterValue));

    public void LogEvent(string name, string parameterName, string parameterValue) => Append(name, new KeyValuePair<string, object?>(parameterName, parameterValue));

    /// <summary>
    /// Order and repeated names are kept; a null array throws even while collection is off, because
    /// the pairs are built before Append checks the flag.
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var fields = new KeyValuePair<string, object?>[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            fields[i] = new(parameters[i].Name, parameters[i].Value);
        }

        Append(name, fields);
    }

    private void Append(string name, params KeyValuePair<string, object?>[] fields)
    {
        if (collecting)
        {
            journal.Append(name, fields);
        }
    }
}
