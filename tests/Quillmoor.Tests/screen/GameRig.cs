using System.Numerics;
using Fernhollow;
using Platform.Hosting;
using Platform.Sdk.Consent;
using Platform.Storage;
using Platform.UI;
using Quillmoor.Embedded;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.GameScreen;

/// <summary>
/// The whole game built as the desktop builds it, on a headless host, with a scripted backend.
/// By default the consent is already answered, so start-up needs no player, and the start-up
/// time-out is far away, since the local services answer from threads on wall time while the
/// test runs game time faster. Tests set scripted providers before the first frame.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const float PatientTimeout = 600f;

    /// <param name="ownServer">Keeps the game's own server in this process as the backend, as the desktop does, instead of the scripted one.</param>
    /// <param name="replayViewer">Where the leaderboard's replays are played; null shows no play buttons.</param>
    public GameRig(string? dataFolder = null, ICredentialStore? credentials = null, Action<HeadlessHost>? beforeBuild = null, int seed = 1, bool ownServer = false, IReadOnlyDictionary<string, string>? options = null, IReplayViewer? replayViewer = null)
    {
        Host = new HeadlessHost(seed, dataFolder, options, credentials: credentials);
        if (!Host.World.Files.Exists(LocalConsentProvider.FileName))
        {
            Host.World.Files.WriteText(LocalConsentProvider.FileName, "{\"status\":\"PERSONALIZED\"}");
        }

        beforeBuild?.Invoke(Host);
        Scene = GameApp.Build(Host.World, embeddedServer: folder => new EmbeddedGameBackend(folder), replayViewer: replayViewer);
        var startup = Scene.Find("Startup")!;
        Runner = startup.GetComponent<LoadingController>()!;
        Runner.taskTimeout = PatientTimeout;
        Main = startup.GetComponent<Main>()!;
        Backend = new ScriptedBackend(Host.World);
        if (!ownServer)
        {
            Get<PlayFabManager>().Provider = Backend;
        }
    }

    public HeadlessHost Host { get; }

    public Element Scene { get; }

    public LoadingController Runner { get; }

    public Main Main { get; }

    public ScriptedBackend Backend { get; }

    public World World => Host.World;

    public double Time => Host.World.Clock.Time;

    public GameController Game => Get<GameController>();

    public Board Board => Get<Board>();

    public UIController Hud => Get<UIController>();

    public DiamondController Diamonds => Get<DiamondController>();

    public string CurrentScreen => ScreenManager.Exists() ? ScreenManager.Instance!.CurrentScreenId : string.Empty;

    public IReadOnlyList<string> Messages => [.. Host.LogLines.Lines.Select(l => l.Message)];

    public T Get<T>()
        where T : class => World.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the game");

    /// <summary>The element of that name anywhere in the scene or its notices, shown or not.</summary>
    public Element Named(string name) => (Scene.FindInDepth(name) ?? World.Canvas.Root.Find(GameApp.NoticesName)?.FindInDepth(name)) ?? throw new InvalidOperationException($"no element named '{name}'");

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float seconds = 30f, string what = "the game did not get there in time")
    {
        var end = Time + seconds;
        while (!condition())
        {
            Assert.True(Time < end, what);

            // the local services answer from their own threads: give them a moment now and then
            if (Host.World.Clock.FrameCount % 2 == 0)
            {
                Thread.Sleep(1);
            }

            Host.Step();
        }
    }

    /// <summary>
    /// Runs start-up to the game screen and lets its fade-in finish. The services answer from
    /// their own threads, so the wait is bounded by the wall clock and every frame gives them a moment.
    /// </summary>
    public void StartToMain()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (CurrentScreen != GameApp.MainScreenId)
        {
            Assert.True(clock.Elapsed < ThreadPatience, "the main screen did not come");

            // frames while the services' threads are slow (a busy machine) would let game time
            // run on, and things timed in game time (an ad's loading) come before the screen
            Host.World.WaitForPosted(TimeSpan.FromMilliseconds(4));
            Host.Step();
        }

        Host.Advance(0.6f);
    }

    /// <summary>How long a wait for the services' own threads may take on a busy machine.</summary>
    public static readonly TimeSpan ThreadPatience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Starts play: the overlay that the game start shows is tapped away, above the board, since
    /// the release of a tap over the board is also that tap's drop.
    /// </summary>
    public void TapOverlay()
    {
        CloseStartChoice();
        var overlay = Host.Find(GameController.TutorialName) ?? Host.Get(GameController.TapToStartName);
        Host.Tap(OutsideTheGrid);
        Assert.False(overlay.ActiveSelf);
        Host.Step();
    }

    /// <summary>A first run offers the starting-block choice over the tutorial: the free start is taken.</summary>
    public void CloseStartChoice()
    {
        if (PopupManager.Instance!.GetPopupById(PopupIds.StartGame) is { Element.ActiveSelf: true })
        {
            PopupManager.Instance.CloseAllActivePopup();
            Host.Advance(0.2f);
        }
    }

    /// <summary>A canvas point over the overlays but outside the grid and clear of the HUD's buttons.</summary>
    public static Vector2 OutsideTheGrid => new(540f, 1560f);

    /// <summary>The canvas point of a cell's centre.</summary>
    public Vector2 CanvasPointOf(int i, int j) => Board.BlocksGrid.Element.WorldPosition + Board.BlocksGrid.GetCellPositionByCellIndex(new CellIndex(i, j));

    /// <summary>Runs frames until the board has finished its turn and takes input again.</summary>
    public void SettleTurn() => RunUntil(() => !Board.IsBusy && Board.IsInputEnabled, what: "the turn did not end");

    public void Dispose() => Host.Dispose();
}
