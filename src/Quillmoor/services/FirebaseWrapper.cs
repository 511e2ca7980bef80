using System.Globalization;
using Platform.Device;
using Platform.Sdk;
using Platform.Sdk.Analytics;
using Platform.Sdk.Push;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The app-analytics SDK: its readiness check for the start-up, the game's events, and the
/// push-message handlers. The readiness check completes on a worker thread; its outcome is
/// handed to the game thread before anything is raised.
/// </summary>
public sealed class FirebaseWrapper : Component
{
    private const string PowerUpEvent = "power_up";

    private IAnalyticsProvider? provider;
    private IPushProvider? messaging;
    private bool messagingStarted;

    // the handlers run on the provider's thread, where the world is not current
    private Platform.Hosting.World? messagingWorld;

    public delegate void FirebaseInitEvent();

    /// <summary>Raised on the game thread when the SDK is ready.</summary>
    public event FirebaseInitEvent? FirebaseInitializationEvent;

    /// <summary>The analytics SDK; the local one, sending through the game's usage reporting, unless another is set before <see cref="Init"/>.</summary>
    public IAnalyticsProvider Provider
    {
        get => provider ??= new LocalAnalyticsProvider(World.Files, World.FindComponent<UsageReporting>(includeInactive: true), EventJournal.IsWanted(World.Services.Options));
        set => provider = value;
    }

    /// <summary>The push-messaging SDK; the local one unless another is set before <see cref="InitMessaging"/>.</summary>
    public IPushProvider Messaging
    {
        get => messaging ??= new LocalPushProvider(World);
        set => messaging = value;
    }

    /// <summary>The SDK's default app, once it is ready.</summary>
    public AnalyticsApp? App { get; private set; }

    public void Init()
    {
        var world = World;
        Provider.CheckAndFixDependenciesAsync().ContinueWith(
            check =>
            {
                var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
                world.Post(() => OnDependenciesChecked(status));
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    public void InitMessaging()
    {
        if (messagingStarted)
        {
            return;
        }

        messagingStarted = true;
        messagingWorld = World;
        Messaging.TokenReceived += OnTokenReceived;
        Messaging.MessageReceived += OnMessageReceived;
    }

    public void LogEvent(string event_name) => Provider.LogEvent(event_name);

    public void LogEvent(string event_name, float value) => Provider.LogEvent(event_name, "amount", (double)value);

    public void LogEvent(string event_name, int value) => Provider.LogEvent(event_name, "amount", (long)value);

    public void LogEvent(string event_name, string msg) => Provider.LogEvent(event_name, "txt", msg);

    /// <summary>The common-event form: only "power_up" carries a parameter here, its "level".</summary>
    public void LogEvent(string event_name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (parameters is null || event_name != PowerUpEvent)
        {
            Provider.LogEvent(event_name);
            return;
        }

        if (parameters.TryGetValue("level", out var level) && level is int or long or short or byte)
        {
            Provider.LogEvent(event_name, new AnalyticsParameter(AnalyticsParameter.ParameterLevel, Convert.ToInt64(level, CultureInfo.InvariantCulture)));
            return;
        }

        Log.Warning("[FirebaseWrapper] \"power_up\" came without an integer \"level\"; sent without it");
        Provider.LogEvent(event_name);
    }

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => Log.Info("Received a push registration token");

    /// <summary>Logs the sender; a message of the game's makers is handed to the game thread to be shown.</summary>
    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        Log.Info("Received a new message from: " + e.Message.From);
        var data = e.Message.Data;
        if (e.Message.From != MakersMessage.Sender || !data.TryGetValue(MakersMessage.Id, out var id) || string.IsNullOrEmpty(id))
        {
            return;
        }

        var title = data.GetValueOrDefault(MakersMessage.Title, string.Empty);
        var text = data.GetValueOrDefault(MakersMessage.Text, string.Empty);
        var link = data.GetValueOrDefault(MakersMessage.Link);
        var world = messagingWorld ?? World;
        world.Post(() => world.FindComponent<PlayerMessages>(includeInactive: true)?.Add(id, title, text, link));
    }

    protected override void OnDestroy() => (messaging as IDisposable)?.Dispose();

    private void OnDependenciesChecked(DependencyStatus status)
    {
        if (IsDestroyed)
        {
            return;
        }

        Provider.SetAnalyticsCollectionEnabled(true);
        if (status == DependencyStatus.Available)
        {
            App = Provider.DefaultInstance;
            FirebaseInitializationEvent?.Invoke();
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
        }
    }
}
