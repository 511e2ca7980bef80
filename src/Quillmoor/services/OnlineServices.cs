using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.Backend;
using Platform.Sdk.Events;
using Platform.Sdk.Server;
using Platform.Sdk.Social;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Picks where the game is online and makes the backend and social providers for it:
/// --offline plays without any; --server URL, or else the data folder's backendUrl setting,
/// talks to that game server; with neither, the game is online on its own server in this
/// process, with its store in the data folder, when the host gave it one, and offline when not.
/// The choice is logged in one line at start.
/// </summary>
public sealed class OnlineServices : Component
{
    public const string ServerOption = "server";
    public const string OfflineOption = "offline";
    public const string PrivacyFile = "PRIVACY.md";
    private const string Tag = "[OnlineServices] ";

    // closing waits for a store still opening, so that nothing writes into the data folder after
    // the game has let it go
    private static readonly TimeSpan StoreClosePatience = TimeSpan.FromSeconds(5);

    private readonly CancellationTokenSource stopping = new();
    private GameServerConnection? connection;
    private readonly IEventSink? events;
    private IEmbeddedServer? embedded;

    /// <summary>Makes the providers for <paramref name="world"/> as its options and <paramref name="backendUrlSetting"/> ask.</summary>
    /// <param name="embeddedServer">Makes the game's own server on the data folder; null where the host has none.</param>
    /// <param name="events">Where the social provider sends its app events; null for nowhere.</param>
    public OnlineServices(World world, string backendUrlSetting, Func<string, IEmbeddedServer>? embeddedServer = null, IEventSink? events = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.events = events;
        (Backend, Social) = Connect(world, backendUrlSetting, embeddedServer);
    }

    public OnlineMode Mode { get; private set; }

    /// <summary>The game server's address when one is used over HTTP.</summary>
    public Uri? ServerUrl { get; private set; }

    public IBackendProvider Backend { get; }

    /// <summary>The game server's calls behind <see cref="Backend"/>; null when the game is offline.</summary>
    public IBackendClient? Client { get; private set; }

    /// <summary>The makers' side of the same server (events, configuration, messages); null when it offers none, which is offline for them.</summary>
    public IMakersClient? Makers => Client as IMakersClient;

    public ISocialProvider Social { get; }

    /// <summary>The privacy policy: the connected server's page, or the file shipped with the game.</summary>
    public string PrivacyPolicyUrl => ServerUrl is { } server
        ? new Uri(server, "privacy").AbsoluteUri
        : new Uri(Path.Combine(AppContext.BaseDirectory, PrivacyFile)).AbsoluteUri;

    /// <summary>
    /// Asks the game's own server to give its guest of that name the new password before the
    /// next login; false where the game is not online on a server in its own process, which alone
    /// can do it (see <see cref="IEmbeddedServer.RestoreGuestAccess"/>).
    /// </summary>
    public bool RestoreGuestAccess(string userName, string newPassword)
    {
        if (embedded is null)
        {
            return false;
        }

        embedded.RestoreGuestAccess(userName, newPassword);
        return true;
    }

    private (IBackendProvider, ISocialProvider) Connect(World world, string backendUrlSetting, Func<string, IEmbeddedServer>? embeddedServer)
    {
        var options = world.Services.Options;
        options.TryGetValue(ServerOption, out var serverOption);
        if (options.TryGetValue(OfflineOption, out var offline) && offline == "true")
        {
            if (!string.IsNullOrEmpty(serverOption))
            {
                Log.Warning(Tag + "--offline and --server were both given; the game plays offline");
            }

            Mode = OnlineMode.OFFLINE;
            Log.Info(Tag + "Online: off (--offline): no leaderboard, sign-in or game server");
            return (new OfflineBackendProvider(world), new LocalSocialProvider(world, events));
        }

        var address = !string.IsNullOrEmpty(serverOption) ? serverOption : backendUrlSetting;
        if (!string.IsNullOrEmpty(address) && Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            // a base address without a closing slash would drop its last segment from every path
            ServerUrl = uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
            Mode = OnlineMode.SERVER;
            connection = new GameServerConnection(ServerUrl);
            Log.Info(Tag + "Online: the game server at " + ServerUrl.GetLeftPart(UriPartial.Authority) + ServerUrl.AbsolutePath);
            Client = new HttpBackendClient(connection);
            return (new ConnectedBackendProvider(world, Client, stopping.Token), new ConnectedSocialProvider(world, new HttpSocialClient(connection), stopping.Token, events, new PopupSignInLook()));
        }

        if (embeddedServer is null)
        {
            Mode = OnlineMode.OFFLINE;
            Log.Info(Tag + "Online: off (no game server is set, and this build has none of its own): no leaderboard, sign-in or game server");
            return (new OfflineBackendProvider(world), new LocalSocialProvider(world, events));
        }

        Mode = OnlineMode.EMBEDDED;
        embedded = embeddedServer(world.Files.Root);
        Log.Info(Tag + "Online: the game's own server, kept in " + embedded.StorePath);
        Client = embedded.Backend;
        return (new ConnectedBackendProvider(world, embedded.Backend, stopping.Token), new ConnectedSocialProvider(world, embedded.Social, stopping.Token, events, new PopupSignInLook()));
    }

    protected override void OnDestroy()
    {
        stopping.Cancel();
        connection?.Dispose();
        if (embedded is not { } store)
        {
            return;
        }

        try
        {
            if (!store.DisposeAsync().AsTask().Wait(StoreClosePatience))
            {
                // left to the process's end: its last commits are already on disk
                Log.Warning(Tag + "the game's own leaderboard store did not close in time");
            }
        }
        catch (AggregateException e)
        {
            Log.Warning(Tag + "the game's own leaderboard store did not close cleanly: " + e.InnerException?.Message);
        }
    }
}
