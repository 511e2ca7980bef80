using System.Text.Json;
using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.Consent;
using Platform.Sdk.Events;
using Platform.Sdk.Server;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Where the game's analytics, attribution and social events go: into the queue on disk in the
/// data folder, and from there to the makers' server whenever the game is signed in on one. What
/// is sent follows the player: nothing at all once they switch usage data off in the settings
/// (the queue is emptied then), and no advertising or attribution identifier unless their consent
/// answer is personalised. Each event carries the service that reported it as "service".
/// </summary>
public sealed class UsageReporting : Component, IEventSink
{
    public const string QueueFolder = "event-queue";
    public const string InstallationFile = "installation-id";
    public const string ChoiceFile = "usage-data.json";
    public const string ServiceKey = "service";
    private const string Tag = "[UsageReporting] ";

    private readonly object gate = new();
    private readonly EventParameter[] kept;
    private readonly Func<IMakersClient?> server;
    private readonly EventQueue queue;
    private readonly EventUplink uplink;
    private volatile bool sending;
    private ConsentInit? consentStep;

    /// <param name="world">The world whose data folder keeps the queue, the installation id and the player's choice.</param>
    /// <param name="server">The makers' client when the game can send now (online and signed in), else null.</param>
    public UsageReporting(World world, Func<IMakersClient?> server, EventQueueOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(server);
        this.server = server;
        var queueOptions = options ?? new EventQueueOptions();
        kept = new EventParameter[queueOptions.MaxParameters];
        Installation = LoadOrMakeInstallation(world);
        Session = Guid.NewGuid().ToString("N");
        sending = ReadChoice(world);
        queue = new EventQueue(world.Files.PathOf(QueueFolder), Session, queueOptions);
        uplink = new EventUplink(queue, Installation, () => sending ? server() : null);
    }

    /// <summary>The random id of this installation of the game, kept in the data folder; no identifier of the player or the device.</summary>
    public string Installation { get; }

    /// <summary>The id of this run of the game.</summary>
    public string Session { get; }

    /// <summary>Whether the player lets the game send usage data (the settings' switch).</summary>
    public bool SendsUsageData => sending;

    /// <summary>The player's consent answer, once the consent step has given one.</summary>
    public ConsentStatus? Consent { get; private set; }

    public EventQueue Queue => queue;

    public EventUplink Uplink => uplink;

    /// <summary>The makers' client when the game can reach it now, else null.</summary>
    public IMakersClient? Server => server();

    /// <summary>Whether a parameter of that name may be sent under the consent answer: identifiers only with personalised consent.</summary>
    public static bool MaySend(string key, ConsentStatus? consent) =>
        consent == ConsentStatus.PERSONALIZED || !IsIdentifier(key);

    /// <summary>The parameters that identify the player to advertisers or to attribution.</summary>
    public static bool IsIdentifier(string key) => key is Platform.Sdk.Attribution.LocalAttributionProvider.AttributionIdKey or "advertising_id";

    public void Report(string service, string name, ReadOnlySpan<EventParameter> parameters)
    {
        if (!sending)
        {
            return;
        }

        lock (gate)
        {
            var consent = Consent;
            kept[0] = new EventParameter(ServiceKey, service);
            var count = 1;
            foreach (var p in parameters)
            {
                if (count < kept.Length && p.Key != ServiceKey && MaySend(p.Key, consent))
                {
                    kept[count++] = p;
                }
            }

            queue.Enqueue(name, kept.AsSpan(0, count));
        }
    }

    /// <summary>Switches sending on or off and keeps the choice; off forgets every event not yet sent.</summary>
    public void SetSendUsageData(bool on)
    {
        if (on == sending)
        {
            return;
        }

        sending = on;
        if (!on)
        {
            queue.Clear();
        }

        try
        {
            World.Files.WriteText(ChoiceFile, on ? "{\"send\":true}" : "{\"send\":false}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Tag + "the choice cannot be kept for the next start: " + e.Message);
        }

        Log.Info(Tag + (on ? "usage data is sent" : "usage data is no longer sent; the events not yet sent are forgotten"));
    }

    /// <summary>Takes the consent step's answer; before it, no identifier is sent.</summary>
    public void ConsentAnswered(ConsentStatus? status)
    {
        lock (gate)
        {
            Consent = status;
        }
    }

    protected override void Start()
    {
        consentStep = World.FindComponent<ConsentInit>(includeInactive: true);
        consentStep?.InitEvent += OnConsent;
        uplink.Start();
    }

    protected override void OnDestroy()
    {
        consentStep?.InitEvent -= OnConsent;

        // the sender stops at once; what it had not sent stays on disk for the next start
        if (!uplink.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2)))
        {
            Log.Warning(Tag + "the sender did not stop in time");
        }

        queue.Dispose();
    }

    private void OnConsent(ConsentRecord? consent)
    {
        consentStep?.InitEvent -= OnConsent;
        ConsentAnswered(consent?.Status);
    }

    private static string LoadOrMakeInstallation(World world)
    {
        try
        {
            if (world.Files.Exists(InstallationFile) && world.Files.ReadText(InstallationFile).Trim() is { Length: 32 } stored && stored.All(char.IsAsciiHexDigitLower))
            {
                return stored;
            }

            var made = Guid.NewGuid().ToString("N");
            world.Files.WriteText(InstallationFile, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Device.Log.Warning(Tag + "the installation id cannot be kept (" + e.Message + "); one for this run is used");
            return Guid.NewGuid().ToString("N");
        }
    }

    private static bool ReadChoice(World world)
    {
        try
        {
            if (!world.Files.Exists(ChoiceFile))
            {
                return true;
            }

            using var choice = JsonDocument.Parse(world.Files.ReadText(ChoiceFile));
            return !(choice.RootElement.ValueKind == JsonValueKind.Object && choice.RootElement.TryGetProperty("send", out var send) && send.ValueKind == JsonValueKind.False);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // a choice that cannot be read is taken as no: nothing is sent against the player's word
            Platform.Device.Log.Warning(Tag + ChoiceFile + " cannot be read (" + e.Message + "); usage data is not sent");
            return false;
        }
    }
}
