using Platform.Sdk.Events;
using Platform.Storage;

namespace Platform.Sdk.Analytics;

/// <summary>
/// Analytics without an outside service: always ready (the check answers from a worker thread),
/// and every event, while collection is on, goes to the game's event sink (and so to the makers'
/// server) and, when asked for, to a file of the data folder.
/// </summary>
public sealed class LocalAnalyticsProvider : IAnalyticsProvider
{
    public const string EventsFile = "analytics-events.jsonl";

    public const string Service = "analytics";

    private readonly EventJournal? journal;
    private readonly IEventSink? events;
    /// <summary>
    /// Starts on, so events are recorded before any SetAnalyticsCollectionEnabled call; volatile
    /// makes a switch on one thread visible to others that log.
    /// </summary>
    private volatile bool collecting = true;

    /// <param name="files">The data folder, for the file of events.</param>
    /// <param name="events">Where the events are sent on; null for nowhere.</param>
    /// <param name="keepFile">Whether the events are also appended to the file.</param>
    public LocalAnalyticsProvider(FileStore files, IEventSink? events = null, bool keepFile = true)
    {
        journal = keepFile ? new EventJournal(files, EventsFile, Service) : null;
        this.events = events;
    }

    public AnalyticsApp DefaultInstance { get; } = new("local");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(static () => DependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled) => collecting = enabled;

    public void LogEvent(string name)
    {
        if (collecting)
        {
            events?.Report(Service, name, []);
            journal?.Append(name);
        }
    }

    public void LogEvent(string name, string parameterName, long parameterValue)
    {
        if (collecting)
        {
            events?.Report(Service, name, [new EventParameter(parameterName, parameterValue)]);
            journal?.Append(name, [new(parameterName, parameterValue)]);
        }
    }

    public void LogEvent(string name, string parameterName, double parameterValue)
    {
        if (collecting)
        {
            events?.Report(Service, name, [new EventParameter(parameterName, parameterValue)]);
            journal?.Append(name, [new(parameterName, parameterValue)]);
        }
    }

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (collecting)
        {
            events?.Report(Service, name, [new EventParameter(parameterName, parameterValue)]);
            journal?.Append(name, [new(parameterName, parameterValue)]);
        }
    }

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!collecting)
        {
            return;
        }

        var sent = new EventParameter[parameters.Length];
        var fields = new KeyValuePair<string, object?>[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            sent[i] = EventParameter.Of(parameters[i].Name, parameters[i].Value);
            fields[i] = new(parameters[i].Name, parameters[i].Value);
        }

        events?.Report(Service, name, sent);
        journal?.Append(name, fields);
    }
}
