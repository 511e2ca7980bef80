using System.Numerics;
using Fernhollow;
using Newtonsoft.Json.Linq;
using Platform.Audio;
using Platform.Hosting;
using Platform.UI;

namespace Quillmoor.Tests.Game;

/// <summary>
/// A whole game on the headless host, assembled the way the start-up does: the popup manager
/// with a stand-in for every popup id, the sound manager, the services with a scripted ad SDK
/// and recorded analytics, the HUD, the board from its builder, the overlays, a diamond counter
/// and the game controller, started on a profile the test prepares. After every turn end it
/// compares "save.json" with the board.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public static readonly string[] PopupIdsInTable =
    [
        PopupIds.StartGame, PopupIds.GameOver, PopupIds.GameOverAd, PopupIds.OutMoves, PopupIds.BlockPresent,
        PopupIds.DoubleBlock, PopupIds.BlockEliminated, PopupIds.AdBreak, PopupIds.Rewarded, PopupIds.UnavailableRewarded,
        PopupIds.Shop, PopupIds.Settings, PopupIds.Profile, PopupIds.Leaderboard, PopupIds.RateUs,
    ];

    private static readonly string[] SoundIds =
    [
        "block_fall_down", "blocks_merge", "swap", "hammer_hit", "hammer_click", "open_popup", "close_popup",
        "game_over", "game_start", "tutor_start", "diamonds_spawn",
    ];

    private readonly Dictionary<string, StandInPopup> popups = [];
    private ScriptedDraws? draws;

    /// <summary>Builds the game; <paramref name="prepare"/> shapes the profile record before the game takes it.</summary>
    public GameFixture(Action<PlayerProfile.Data>? prepare = null, string? ranges = null, int seed = 1, bool start = true)
    {
        Host = new HeadlessHost(seed);
        var root = Host.Root;

        var popupRoot = new Element("PopupManager").Stretch();
        Popups = popupRoot.AddComponent<PopupManager>();
        foreach (var id in PopupIdsInTable)
        {
            var element = popupRoot.AddChild(id).Stretch();
            var popup = element.AddComponent<StandInPopup>();
            element.SetActive(false);
            Popups.popupInfos.Add(new PopupManager.PopupInfo { popupId = id, popup = popup });
            popups[id] = popup;
        }

        var soundElement = new Element("SoundManager");
        Sounds = soundElement.AddComponent<SoundManager>();
        Sounds.soundInfos = [.. SoundIds.Select(id => new SoundInfo { id = id, audioClip = new AudioClip(id, 0.5f), type = SoundType.SoundEffect, clipVolume = 1f })];

        var services = new Element("Services");
        Ads = services.AddComponent<AdManager>();
        Ads.Provider = AdProvider;
        var appsFlyer = services.AddComponent<AppsFlyerInit>();
        appsFlyer.Provider = Events;
        var firebase = services.AddComponent<FirebaseWrapper>();
        firebase.Provider = Events;
        var facebook = services.AddComponent<FacebookManager>();
        facebook.Provider = Events;
        services.AddComponent<PlayFabManager>();

        var screen = new Element("main").Stretch();
        Board = BoardLayout.Build(screen, TestContent.Styles());
        Hud = BuildHud(screen, Board.Element.FindInDepth("Hammer"));
        TapToStart = screen.AddChild(GameController.TapToStartName).Stretch();
        Tutorial = screen.AddChild(GameController.TutorialName).Stretch();
        Counter = screen.AddComponent<SlowDiamondCounter>();

        var gameElement = new Element("GameController");
        Game = gameElement.AddComponent<GameController>();
        Game.appVersion = "1.0-test";
        Game.blocksRangeFile = ranges ?? TestContent.Ranges();
        Game.diamondsCostPerHammer = TestContent.HammerBase;
        Game.diamondsCostPerSwap = TestContent.SwapBase;
        Game.diamondsCostPerReturnBlock = TestContent.ReturnBase;

        popupRoot.SetParent(root);
        soundElement.SetParent(root);
        services.SetParent(root);
        screen.SetParent(root);
        gameElement.SetParent(root);

        Profile = new PlayerProfile(Game.AppVersion);

        // the rating request would open over most long games; the tests of it ask for it
        Profile.Current.RateUsCompleted = true;
        prepare?.Invoke(Profile.Current);
        if (start)
        {
            Start();
        }
    }

    public HeadlessHost Host { get; }
    public GameController Game { get; }
    public Board Board { get; }
    public PopupManager Popups { get; }
    public SoundManager Sounds { get; }
    public AdManager Ads { get; }
    public ScriptedAdProvider AdProvider { get; } = new();
    public Services.EventOrderRecorder Events { get; } = new();
    public UIController Hud { get; }
    public SlowDiamondCounter Counter { get; }
    public Element TapToStart { get; }
    public Element Tutorial { get; }
    public PlayerProfile Profile { get; }
    public BoardData Record => Game.BoardData ?? throw new InvalidOperationException("no board record");

    /// <summary>Turn ends seen since the game started, with the cell each reported.</summary>
    public List<CellIndex?> TurnEnds { get; } = [];

    /// <summary>Turn ends after which "save.json" did not hold the board.</summary>
    public List<string> SaveMismatches { get; } = [];

    public int Diamonds => Profile.Current.Diamonds;

    public double Time => Host.World.Clock.Time;

    /// <summary>The ids of the open popups whose element is visible (only the top one is).</summary>
    public string? TopPopup => popups.FirstOrDefault(p => p.Value.IsOpen).Key;

    public int OpenPopupCount => Popups.GetActivePopupsCount();

    public StandInPopup Popup(string id) => popups[id];

    /// <summary>Init and game start, as the start-up runs them, then one frame; the board is watched from then on.</summary>
    public void Start()
    {
        Game.Init(Profile);
        Hud.Init();
        Game.StartGame();
        var finishTurn = Board.OnFinishTurn!;
        Board.OnFinishTurn = cell =>
        {
            finishTurn(cell);
            TurnEnds.Add(cell);
            CheckSave();
        };
        draws = new ScriptedDraws(Game);
        Board.GameFlow = draws;
        Host.Step();
    }

    /// <summary>The next block becomes <paramref name="next"/>[0], and the later draws follow the rest.</summary>
    public void Script(params int[] next)
    {
        var scripted = draws ?? throw new InvalidOperationException("the game has not started");
        scripted.Queue(next.Skip(1));
        Board.SetNextBlock(next[0]);
    }

    /// <summary>Gets past the overlays the way the player does, so the board takes input.</summary>
    public void Play()
    {
        // a first run offers the starting-block choice over the tutorial: the free start is taken
        if (TopPopup == PopupIds.StartGame)
        {
            Popup(PopupIds.StartGame).Close();
        }

        if (TapToStart.ActiveSelf)
        {
            Game.OnTapToStart();
        }

        if (Tutorial.ActiveSelf)
        {
            Game.OnTapToStartTutorial();
        }
    }

    public Vector2 CanvasPointOf(int i, int j)
    {
        var grid = Board.BlocksGrid;
        return grid.Element.WorldPosition + grid.GetCellPositionByCellIndex(new CellIndex(i, j));
    }

    public void TapCell(int i, int j) => Host.Tap(CanvasPointOf(i, j));

    /// <summary>Drops the next block into a column and runs frames until its turn has ended.</summary>
    public void Drop(int column)
    {
        Assert.True(Board.IsInputEnabled, "the board does not take input");
        var turns = TurnEnds.Count;
        TapCell(3, column);
        RunUntil(() => TurnEnds.Count > turns, "the drop's turn did not end");
    }

    public void RunUntil(Func<bool> condition, string what = "the game did not get there in time", float seconds = 30f)
    {
        var end = Time + seconds;
        while (!condition())
        {
            Assert.True(Time < end, what);
            Host.Step();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds) => Host.Advance(seconds);

    /// <summary>Closes the rewarded video showing now, watched to the end or not, and runs the frame that reports it.</summary>
    public void CloseVideo(bool finished)
    {
        Assert.NotNull(AdProvider.ShowingRewarded);
        AdProvider.ShowingRewarded = null;
        Ads.onRewardedVideoClosed(finished);
        Host.Step();
    }

    /// <summary>The board's blocks as powers, 0 for empty.</summary>
    public int[,] Powers()
    {
        var grid = Board.BlocksGrid;
        var powers = new int[grid.Rows, grid.Columns];
        grid.ForEach((block, cell) => powers[cell.i, cell.j] = block.PowerNumber);
        return powers;
    }

    /// <summary>The board record as "save.json" holds it now.</summary>
    public JObject SavedBoard() => (JObject)JObject.Parse(Host.World.Files.ReadText("save.json"))["BoardData"]!;

    public int[,] SavedGrid()
    {
        var rows = (JArray)SavedBoard()["blockGrid"]!;
        var grid = new int[rows.Count, ((JArray)rows[0]).Count];
        for (var i = 0; i < rows.Count; i++)
        {
            for (var j = 0; j < grid.GetLength(1); j++)
            {
                grid[i, j] = (int)rows[i][j]!;
            }
        }

        return grid;
    }

    public Dictionary<int, int> SavedOpenedBlocks() =>
        ((JObject)SavedBoard()["openedBlocks"]!).Properties().ToDictionary(p => int.Parse(p.Name, System.Globalization.CultureInfo.InvariantCulture), p => (int)p.Value);

    public void Dispose() => Host.Dispose();

    private void CheckSave()
    {
        var saved = SavedGrid();
        var board = Powers();
        if (!saved.Cast<int>().SequenceEqual(board.Cast<int>()))
        {
            SaveMismatches.Add($"turn end {TurnEnds.Count} at {Time:0.000}");
        }

        // the record follows the cell reports; the board's grid of record is its model
        if (!Record.blockGrid.Cast<int>().SequenceEqual(Board.Model.ToGrid().Cast<int>()))
        {
            SaveMismatches.Add($"turn end {TurnEnds.Count} at {Time:0.000}: the board record differs from the board's model");
        }
    }

    private static UIController BuildHud(Element screen, Element? hammer)
    {
        var e = screen.AddChild("HUD").Stretch();
        var hud = e.AddComponent<UIController>();
        hud.score = e.AddChild("Score");
        hud.score.AddComponent<Label>();
        hud.highScore = e.AddChild("HighScore").AddComponent<Label>();
        hud.hammerCostText = e.AddChild("HammerCost").AddComponent<Label>();
        hud.swapCostText = e.AddChild("SwapCost").AddComponent<Label>();
        var revert = e.AddChild("RevertContainer");
        revert.AddChild("ReturnCost").AddComponent<Label>();
        var returnButton = revert.AddChild("ReturnButton");
        returnButton.AddComponent<Image>().RaycastTarget = false;
        returnButton.AddComponent<Button>();
        revert.SetActive(false);
        hud.revertContainer = revert;
        hud.cancelHammerButton = Inactive(e, "CancelHammer");
        hud.cancelHammerButton.AddComponent<Button>();
        hud.cancelSwapButton = Inactive(e, "CancelSwap");
        hud.cancelSwapButton.AddComponent<Button>();
        hud.hammer = hammer;
        hud.hammerBack = Inactive(e, "HammerBack");
        hud.hammerContainer = Inactive(e, "HammerContainer");
        hud.topFade = Inactive(e, "TopFade");
        hud.swap = Inactive(e, "Swap");
        hud.swapContainer = Inactive(e, "SwapContainer");
        return hud;
    }

    private static Element Inactive(Element parent, string name)
    {
        var e = parent.AddChild(name);
        e.SetActive(false);
        return e;
    }
}
