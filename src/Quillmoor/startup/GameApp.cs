using System.Globalization;
using Fernhollow;
using Platform.Hosting;
using Platform.Sdk.Server;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Puts the whole game together the way a scene file would: the background, the start-up
/// object, the game flow, the screens with the board and the HUD inside "main", the popup
/// layer, the layer the earned diamonds fly on, the sound manager and the online services.
/// Everything is built detached and wired, then attached in one step, so every component wakes
/// with its fields set. The start-up component runs the rest on the first frame.
/// </summary>
public static class GameApp
{
    public const string SceneName = "Game";

    /// <summary>The layer of the notices the player must read at once, beside the scene on the canvas.</summary>
    public const string NoticesName = "Notices";
    public const string LogoScreenId = "logo";
    public const string MainScreenId = "main";

    /// <summary>Builds the game on the world's canvas from the content shipped with the program.</summary>
    /// <param name="world">The world to build in.</param>
    /// <param name="logPath">The log file the notice of failing saves names; null when the log has no file.</param>
    /// <param name="embeddedServer">Makes the game's own server on the data folder, for when no other is set; null plays offline then.</param>
    /// <param name="replayViewer">Where the leaderboard's replays are played, away from this game; null shows no play buttons.</param>
    public static Element Build(World world, string? logPath = null, Func<string, IEmbeddedServer>? embeddedServer = null, IReplayViewer? replayViewer = null) => Build(world, GameContent.Shipped, logPath, embeddedServer, replayViewer);

    public static Element Build(World world, GameContent content, string? logPath = null, Func<string, IEmbeddedServer>? embeddedServer = null, IReplayViewer? replayViewer = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);

        // the build may run on a thread of its own (the desktop builds while its window opens)
        using var building = world.Enter();
        var settings = content.LoadGameSettings();
        var styles = ToBlockStyles(content.LoadBlockStyles());
        var scene = new Element(SceneName).Stretch();
        Background(scene);

        // first among the behaviours, so the profile is loaded before any other component starts
        var startup = new Element("Startup");
        var main = startup.AddComponent<Main>();
        var runner = startup.AddComponent(new LoadingController { taskTimeout = settings.StartupTaskTimeoutSeconds });
        main.LoadingController = runner;
        startup.SetParent(scene);

        var game = new Element("GameController").AddComponent<GameController>();
        game.UseContent(content);
        game.Element.SetParent(scene);

        var screens = ScreenManagerLayout.Build();
        screens.Element.SetParent(scene);
        var flights = new Element("DiamondFlights").Stretch();
        if (FindScreen(screens, LogoScreenId) is { } logo)
        {
            LogoScreenLayout.Build(logo, styles);
        }

        if (FindScreen(screens, MainScreenId) is { } mainScreen)
        {
            MainScreenLayout.Build(mainScreen, styles, game, flights);
        }

        // no popup shows at the start: each is built under this layer the first time it opens
        var popupLayer = new Element("Popups").Stretch();
        var replays = replayViewer is null ? null : new LeaderboardReplays(replayViewer);
        PopupLayouts.RegisterAll(popupLayer.AddComponent<PopupManager>(), replays);
        popupLayer.SetParent(scene);
        flights.SetParent(scene);

        // the notices are read at once, over the consent form too: a layer of their own on top
        var notices = new Element(NoticesName).Stretch();
        notices.AddComponent<NoticeLayer>();
        SaveNotice.Build(notices, game, logPath);
        AccountNotice.Build(notices, game);

        SoundManagerLayout.Build().Element.SetParent(scene);
        Services(world, scene, main, game, embeddedServer, replays);

        scene.SetParent(world.Canvas.Root);
        notices.SetParent(world.Canvas.Root);
        return scene;
    }

    /// <summary>
    /// Loads the player's profile ahead of the first frame, which would otherwise load it; for a
    /// host that builds the game on another thread while its window opens. The game must be built.
    /// </summary>
    public static void LoadProfile(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var entered = world.Enter();
        (world.FindComponent<Main>(includeInactive: true) ?? throw new InvalidOperationException("The game has not been built")).LoadProfile();
    }

    /// <summary>On the game screen with no other screen still showing beside it (the start-up screen fading out).</summary>
    public static bool ShowsMainScreenAlone(World world) => IsOnMainScreen(world) && ScreenManager.In(world) is { IsInTransition: false };

    /// <summary>Whether the game screen is the current screen of the world.</summary>
    public static bool IsOnMainScreen(World world) => ScreenManager.ExistsIn(world) && ScreenManager.In(world)?.CurrentScreenId == MainScreenId;

    /// <summary>The style table as the board reads it: the entry of power p at position p − 1.</summary>
    public static BlockStyle[] ToBlockStyles(IReadOnlyList<BlockStyleEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var styles = new BlockStyle[entries.Count];
        for (var i = 0; i < styles.Length; i++)
        {
            var entry = entries[i];
            styles[i] = new BlockStyle
            {
                powerNumber = entry.PowerNumber,
                tileColor = entry.Tile,
                textColor = entry.Text,
                num = entry.PowerNumber.ToString(CultureInfo.InvariantCulture),
            };
        }

        return styles;
    }

    private static Element? FindScreen(ScreenManager screens, string id) => screens.Element.Find(id);

    /// <summary>A calm, dark gradient behind every screen.</summary>
    private static void Background(Element scene)
    {
        var background = new Element("Background").Stretch();
        var fill = background.AddComponent<Image>();
        fill.Color = Theme.BackgroundTop;
        fill.GradientBottom = Theme.BackgroundBottom;
        fill.RaycastTarget = false;
        background.SetParent(scene);
    }

    private static void Services(World world, Element scene, Main main, GameController game, Func<string, IEmbeddedServer>? embeddedServer, LeaderboardReplays? replays)
    {
        var ads = new Element("AdManager");
        ads.AddComponent<AdManager>();
        ads.AddComponent<ConsentInit>();
        ads.SetParent(scene);
        // the events wait on disk until the game is signed in on a server that takes them
        OnlineServices? online = null;
        PlayFabManager? backend = null;
        IMakersClient? Makers() => online?.Makers is { } makers && backend?.IsPlayFabClientloggedIn() == true ? makers : null;
        var usage = new Element(nameof(UsageReporting)).AddComponent(new UsageReporting(world, Makers));
        usage.Element.SetParent(scene);
        online = new Element("OnlineServices").AddComponent(new OnlineServices(world, ServiceSettings.Load().BackendUrl, embeddedServer, usage));
        online.Element.SetParent(scene);
        backend = new Element("PlayFabManager").AddComponent(new PlayFabManager { Provider = online.Backend });
        backend.Element.SetParent(scene);

        // every game is recorded as it is played: a dealt game's inputs go to the server from the recording
        var recording = new Element(nameof(ReplayRecording)).AddComponent<ReplayRecording>();
        recording.Element.SetParent(scene);
        var dealt = new Element(nameof(DealtGames)).AddComponent(new DealtGames(online.Client, backend.IsPlayFabClientloggedIn, player: () => backend.PlayerId) { Recording = recording });
        dealt.Element.SetParent(scene);
        replays?.Games = dealt;
        game.Dealer = dealt;
        new Element("FacebookManager").AddComponent(new FacebookManager { Provider = online.Social }).Element.SetParent(scene);
        var firebase = new Element("FirebaseWrapper").AddComponent<FirebaseWrapper>();
        firebase.Messaging = new Platform.Sdk.Push.LocalPushProvider(world, Makers);
        firebase.Element.SetParent(scene);
        new Element(nameof(PlayerMessages)).AddComponent<PlayerMessages>().Element.SetParent(scene);
        new Element("AppsFlyerInit").AddComponent<AppsFlyerInit>().Element.SetParent(scene);
        main.firebase = firebase;
    }
}
