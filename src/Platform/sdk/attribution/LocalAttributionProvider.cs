using Platform.Device;
using Platform.Sdk.Events;
using Platform.Storage;

namespace Platform.Sdk.Attribution;

/// <summary>
/// Attribution kept on this machine: the install has an id of its own kept in the data folder,
/// it is reported once per start as an organic install (first launch only on the run that
/// made the id), and every event goes to the game's event sink with that id as
/// "attribution_id" (the sink keeps it only with the player's personalised consent) and, when
/// asked for, to a file of the data folder.
/// </summary>
public sealed class LocalAttributionProvider : IAttributionProvider
{
    public const string EventsFile = "attribution-events.jsonl";
    public const string InstallFile = "attribution-install-id";
    public const string Service = "attribution";
    public const string AttributionIdKey = "attribution_id";

    private readonly FileStore files;
    private readonly EventJournal? journal;
    private readonly IEventSink? events;
    private readonly SdkCallbackThread callbacks = new("local-attribution");

    // the log of the game that made it, also when the game's callbacks hand lines over from an SDK thread
    private readonly LogSinks log = Device.Log.Current;
    private readonly object gate = new();
    private IConversionDataListener? listener;
    private string? installId;
    private bool firstLaunch;
    private bool started;

    /// <param name="files">The data folder: the install id, and the file of events.</param>
    /// <param name="events">Where the events are sent on; null for nowhere.</param>
    /// <param name="keepFile">Whether the events are also appended to the file.</param>
    public LocalAttributionProvider(FileStore files, IEventSink? events = null, bool keepFile = true)
    {
        this.files = files;
        this.events = events;
        journal = keepFile ? new EventJournal(files, EventsFile, Service) : null;
    }

    public bool WaitIdle(TimeSpan timeout) => callbacks.WaitIdle(timeout);

    public void InitSdk(string devKey, string appId, IConversionDataListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        this.listener = listener;
    }

    public void StartSdk()
    {
        if (started)
        {
            return;
        }

        started = true;
        GetAttributionId();
        var target = listener;
        if (target is null)
        {
            return;
        }

        var data = FlatJson.Write(
        [
            new("af_status", "Organic"),
            new("af_message", "organic install"),
            new("is_first_launch", firstLaunch),
        ]);
        callbacks.Post(() => target.onConversionDataSuccess(data));
    }

    public void SendEvent(string eventName, Dictionary<string, string> eventValues)
    {
        if (events is not null)
        {
            var sent = new EventParameter[(eventValues?.Count ?? 0) + 1];
            var i = 0;
            foreach (var (key, value) in eventValues ?? [])
            {
                sent[i++] = new EventParameter(key, value);
            }

            sent[i] = new EventParameter(AttributionIdKey, GetAttributionId());
            events.Report(Service, eventName, sent);
        }

        if (journal is null)
        {
            return;
        }

        var fields = new List<KeyValuePair<string, object?>>();
        foreach (var (key, value) in eventValues ?? [])
        {
            fields.Add(new(key, value));
        }

        journal.Append(eventName, fields);
    }

    public string GetAttributionId()
    {
        lock (gate)
        {
            return installId ??= LoadOrMakeId();
        }
    }

    public void Log(string methodName, string text) => log.Info($"[LocalAttribution] {methodName}: {text}");

    private string LoadOrMakeId()
    {
        try
        {
            if (files.Exists(InstallFile))
            {
                var stored = files.ReadText(InstallFile).Trim();
                if (stored.Length > 0)
                {
                    return stored;
                }
            }

            var made = Guid.NewGuid().ToString("N");
            files.WriteText(InstallFile, made);
            firstLaunch = true;
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[LocalAttribution] the install id cannot be kept ({e.Message}); using one for this run");
            firstLaunch = true;
            return Guid.NewGuid().ToString("N");
        }
    }
}
