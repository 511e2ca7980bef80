using Platform.Hosting;
using Platform.Sdk.Events;

namespace Platform.Sdk.Social;

/// <summary>
/// The social network as this machine sees it without one: it initialises, has no login,
/// answers a login with no access token and a graph request with an error, and hands the app
/// events it is sent to the game's event sink (and, with --event-files, to a file of the data folder).
/// </summary>
public sealed class LocalSocialProvider : ISocialProvider
{
    public const string EventsFile = "social-events.jsonl";
    public const string Service = "social";

    private const string NoNetwork = "no social network on this machine";

    private static readonly IReadOnlyDictionary<string, object> Empty = new Dictionary<string, object>();

    private readonly World world;
    private readonly EventJournal? journal;
    private readonly IEventSink? events;

    /// <summary>Answers are handed to the game thread of <paramref name="world"/>; app events go to <paramref name="events"/>.</summary>
    public LocalSocialProvider(World world, IEventSink? events = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        this.events = events;
        journal = Journal(world);
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public string? CurrentAccessToken => null;

    public void Init(string appId, Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        world.Post(() =>
        {
            IsInitialized = true;
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        // there is no network to tell
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        world.Post(() => callback(new SocialLoginResult(null, null, "{}", Empty)));
    }

    public void LogOut()
    {
        // there is never a login to forget
    }

    public void Api(string path, Action<GraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        world.Post(() => callback(new GraphResult(Empty, NoNetwork, "{}")));
    }

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        Record(journal, events, logEvent, valueToSum, parameters);

    /// <summary>The file of app events, when the run asks for it.</summary>
    internal static EventJournal? Journal(World world) =>
        EventJournal.IsWanted(world.Services.Options) ? new EventJournal(world.Files, EventsFile, Service) : null;

    /// <summary>Hands an app event to the sink and, when kept, to the data folder's file.</summary>
    internal static void Record(EventJournal? journal, IEventSink? events, string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        if (events is not null)
        {
            Send(events, logEvent, valueToSum, parameters);
        }

        if (journal is null)
        {
            return;
        }

        var fields = new List<KeyValuePair<string, object?>>();
        foreach (var (key, value) in parameters ?? Empty)
        {
            fields.Add(new(key, value));
        }

        if (valueToSum is { } sum)
        {
            fields.Add(new("_valueToSum", sum));
        }

        journal.Append(logEvent, fields);
    }

    private static void Send(IEventSink events, string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        var count = (parameters?.Count ?? 0) + (valueToSum is null ? 0 : 1);
        if (count == 0)
        {
            events.Report(Service, logEvent, []);
            return;
        }

        var sent = new EventParameter[count];
        var i = 0;
        foreach (var (key, value) in parameters ?? Empty)
        {
            sent[i++] = EventParameter.Of(key, value);
        }

        if (valueToSum is { } sum)
        {
            sent[i] = new EventParameter("_valueToSum", sum);
        }

        events.Report(Service, logEvent, sent);
    }
}
