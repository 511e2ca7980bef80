using Platform.Hosting;

namespace Platform.Sdk.Social;

/// <summary>
/// The social network as this machine sees it without one: it initialises, has no login,
/// answers a login with no access token and a graph request with an error, and keeps the app
/// events it is sent in a file of the data folder.
/// </summary>
public sealed class LocalSocialProvider : ISocialProvider
{
    public const string EventsFile = "social-events.jsonl";

    private const string NoNetwork = "no social network on this machine";

    private static readonly IReadOnlyDictionary<string, object> Empty = new Dictionary<string, object>();

    private readonly World world;
    private readonly EventJournal journal;

    /// <summary>Answers are handed to the game thread of <paramref name="world"/>.</summary>
    public LocalSocialProvider(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        journal = new EventJournal(world.Files, EventsFile, "social");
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
        Record(journal, logEvent, valueToSum, parameters);

    /// <summary>Keeps an app event in the data folder's file, as every provider of this machine does.</summary>
    internal static void Record(EventJournal journal, string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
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
}
