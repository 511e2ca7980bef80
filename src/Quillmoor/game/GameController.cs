using Fernhollow;
using Platform.Device;

namespace Quillmoor;

/// <summary>
/// Runs a game from its start to game over and what goes on beside play: the profile, the
/// board's callbacks, score and high score, the end of every turn, the filled board, new games,
/// popups, ad breaks, analytics and the sound switches. The power ranges with their milestones
/// and the diamond economy with the power-ups are further parts of this component.
/// </summary>
public sealed partial class GameController : SingletonComponent<GameController>, IBoardGameFlow, IBoardSounds, IBackendGameFlow, ISoundSwitches, IGameFlowStage, IFlowRandom
{
    public const string TapToStartName = "TapToStart";
    public const string TutorialName = "Tutorial";

    // authored settings, given by the content
    internal string appVersion = string.Empty;
    internal Platform.UI.Element? tutorial;

    private readonly GameFlow flow;
    private PlayerProfile? playerProfile;
    private Board? board;
    private Platform.UI.Element? tapToStart;
    private bool interstitialEnabled;
    private bool rateUsDue;
    private int drawnFirstBlock;
    private int interstitialPeriod;
    private string difficult = string.Empty;
    private FirebaseWrapper? firebase;
    private AppsFlyerInit? appsflyer;

    public GameController() => flow = new GameFlow(this, PlatformRulesLog.Instance);

    public event ChangeValueHandler? HighScoreChange;

    public event ChangeValueHandler? DiamondChange;

    /// <summary>The version of this build, kept in a new profile.</summary>
    public string AppVersion => appVersion;

    /// <summary>The board this game runs on, once the game has started.</summary>
    public Board? Board => board;

    /// <summary>The current board record: the same object as the profile's.</summary>
    public BoardData? BoardData => flow.Record;

    public PlayerProfile? PlayerProfile => playerProfile;

    /// <summary>The best score of all games; setting it tells the listeners first and is saved with the next save.</summary>
    public double HighScore
    {
        get => playerProfile?.Current.HighScore ?? 0;
        set
        {
            var record = Profile.Current;
            var old = record.HighScore;
            HighScoreChange?.Invoke(value, value - old);
            record.HighScore = value;
        }
    }

    /// <summary>Where the game stands; it follows the start, the overlays, the filled board, the continue, the hammer and the end.</summary>
    public GameState State => flow.State;

    /// <summary>The score of the current game.</summary>
    public double Score => flow.Record?.score ?? 0;

    public bool EnableMusic
    {
        get => playerProfile?.Current.EnableMusic ?? true;
        set
        {
            Profile.Current.EnableMusic = value;
            Profile.Save();
        }
    }

    public bool EnableSoundFX
    {
        get => playerProfile?.Current.EnableSoundfx ?? true;
        set
        {
            Profile.Current.EnableSoundfx = value;
            Profile.Save();
        }
    }

    /// <summary>
    /// Takes the authored settings that come with the content: the version, the base prices and
    /// the blocks range file. Comes before the profile is made (it keeps the version) and before
    /// <see cref="Init"/> (which reads the range file).
    /// </summary>
    public void UseContent(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var settings = content.LoadGameSettings();
        appVersion = settings.AppVersion;
        diamondsCostPerHammer = settings.DiamondsCostPerHammer;
        diamondsCostPerSwap = settings.DiamondsCostPerSwap;
        diamondsCostPerReturnBlock = settings.DiamondsCostPerReturnBlock;
        blocksRangeFile = content.LoadBlocksRangeText() ?? string.Empty;
        flow.Prices = Prices;
    }

    /// <summary>Takes the profile at start-up and reads the blocks range file.</summary>
    public void Init(PlayerProfile pf)
    {
        ArgumentNullException.ThrowIfNull(pf);
        playerProfile = pf;
        ParseBlocksRangeFile();
        flow.Record = pf.Current.BoardData;
        pf.Current.LaunchCounter++;
        WatchStartingBalance();
    }

    /// <summary>Remembers that the player has answered the rating request.</summary>
    public void RateUsComplete()
    {
        Profile.Current.RateUsCompleted = true;
        Profile.Save();
    }

    /// <summary>The profile record as JSON text, as in "save.json"; it never holds the password.</summary>
    public string GetProfileJson() => Profile.GetJson();

    /// <summary>The backend's player data: diamonds, high score, this game's score and board, continue flag and opened count.</summary>
    public string GetJsonForPlayFabSave()
    {
        var record = Record;
        return new PlayerDataSnapshot(GetDiamondsAmount(), HighScore, record.score, record.blockGrid, record.continuum, record.openedBlocks.Count)
            .ToJson(DateTime.UtcNow);
    }

    /// <summary>Sends one analytics event to attribution, the social network and app analytics, in this order.</summary>
    public void LogCommonEvent(string name, Dictionary<string, object>? args = null)
    {
        appsflyer ??= World.FindComponent<AppsFlyerInit>();
        firebase ??= World.FindComponent<FirebaseWrapper>();
        appsflyer?.LogEvent(name, args);
        FacebookManager.In(World)?.LogEvent(name, args, 0);
        firebase?.LogEvent(name, args);
    }

    private PlayerProfile Profile => playerProfile ?? throw new InvalidOperationException("The game controller has no profile yet; Init comes first");

    private BoardData Record => flow.Record ?? throw new InvalidOperationException("The game controller has no board record yet");

    private Board GameBoard => board ?? throw new InvalidOperationException("The game has not started on a board yet");

    private void PlaySound(string id) => SoundManager.In(World)?.Play(id);

    private void Warn(string message) => Log.Warning("[GameController] " + message);
}
