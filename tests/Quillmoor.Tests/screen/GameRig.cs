using System.Numerics;
using Fernhollow;
using Platform.Hosting;
using Platform.Sdk.Consent;
using Platform.Storage;
using Platform.UI;

namespace Quillmoor.Tests.GameScreen;

/// <summary>
/// The whole game built as the desktop builds it, on a headless host: by default the consent
/// is already answered, so start-up needs no player. Tests set scripted providers on the
/// service components before the first frame.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public GameRig(string? dataFolder = null, ICredentialStore? credentials = null, bool consentAnswered = true, int seed = 1)
    {
        Host = new HeadlessHost(seed, dataFolder, credentials: credentials);
        if (consentAnswered && !Host.World.Files.Exists(LocalConsentProvider.FileName))
        {
            Host.World.Files.WriteText(LocalConsentProvider.FileName, "{\"status\":\"PERSONALIZED\"}");
        }

        Scene = GameApp.Build(Host.World);
        Runner = Scene.Find("Startup")!.GetComponent<LoadingController>()!;
        Main = Scene.Find("Startup")!.GetComponent<Main>()!;
    }

    public HeadlessHost Host { get; }

    public Element Scene { get; }

    public LoadingController Runner { get; }

    public Main Main { get; }

    public World World => Host.World;

    public double Time => Host.World.Clock.Time;

    public T Get<T>()
        where T : class => World.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the game");

    public GameController Game => Get<GameController>();

    public Board Board => Get<Board>();

    public UIController Hud => Get<UIController>();

    public DiamondController Diamonds => Get<DiamondController>();

    public string CurrentScreen => ScreenManager.Instance?.CurrentScreenId ?? string.Empty;

    /// <summary>Runs frames until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float seconds = 20f, string what = "the game did not get there in time")
    {
        var end = Time + seconds;
        while (!condition())
        {
            Assert.True(Time < end, what);
            Host.Step();
        }
    }

    /// <summary>Runs start-up to the game screen and lets the first animations settle.</summary>
    public void StartToMain()
    {
        RunUntil(() => CurrentScreen == GameApp.MainScreenId, what: "the main screen did not come");
        Host.Advance(0.6f);
    }

    /// <summary>Starts play: the overlay that the game start shows is tapped away.</summary>
    public void TapOverlay()
    {
        var overlay = Host.Find(GameController.TutorialName) ?? Host.Get(GameController.TapToStartName);
        Host.Click(overlay.Name);
        Host.Step();
    }

    /// <summary>The canvas point of a cell's centre.</summary>
    public Vector2 CanvasPointOf(int i, int j) => Board.BlocksGrid.Element.WorldPosition + Board.BlocksGrid.GetCellPositionByCellIndex(new CellIndex(i, j));

    public void Dispose() => Host.Dispose();
}
