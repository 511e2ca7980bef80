using System.Diagnostics;
using System.Numerics;
using Fernhollow;
using Platform.Hosting;
using Platform.Sdk.Consent;
using Platform.Sdk.Social;
using Platform.Storage;
using Platform.UI;
using Quillmoor.Embedded;
using Quillmoor.Tests.Dealt;

namespace Quillmoor.Online.Tests;

/// <summary>
/// One player's game, built as the desktop builds it, on the headless host with its own data
/// folder and credential store, online on the given game server or on its own embedded one.
/// Waits are on the wall clock, since the server answers from other threads and processes.
/// </summary>
internal sealed class OnlineClient : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    public OnlineClient(string dataFolder, ICredentialStore credentials, Uri? server, int seed = 1)
    {
        var options = new Dictionary<string, string>();
        if (server is not null)
        {
            options[OnlineServices.ServerOption] = server.AbsoluteUri;
        }

        Host = new HeadlessHost(seed, dataFolder, options, credentials);
        if (!Host.World.Files.Exists(LocalConsentProvider.FileName))
        {
            Host.World.Files.WriteText(LocalConsentProvider.FileName, "{\"status\":\"PERSONALIZED\"}");
        }

        Scene = GameApp.Build(Host.World, embeddedServer: folder => new EmbeddedGameBackend(folder));
        Scene.Find("Startup")!.GetComponent<LoadingController>()!.taskTimeout = 600f;
    }

    public HeadlessHost Host { get; }

    public Element Scene { get; }

    public PlayFabManager Backend => Get<PlayFabManager>();

    public FacebookManager Social => Get<FacebookManager>();

    public GameController Game => Get<GameController>();

    public DealtGames Dealt => Get<DealtGames>();

    public T Get<T>()
        where T : class => Host.World.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>Start-up to the game screen, logged in to the backend, with the games the server deals at hand.</summary>
    public void StartOnline()
    {
        using var running = Host.World.Enter();
        WaitFor(() => ScreenManager.Exists() && ScreenManager.Instance!.CurrentScreenId == GameApp.MainScreenId, "the game screen");
        Host.Advance(0.6f);
        WaitFor(() => Backend.IsPlayFabClientloggedIn(), "the backend login");
        // the games at hand must be this player's: those left by the player signed in before are let go
        WaitFor(() => Dealt.TicketCount == DealtGameFiles.MaxTickets && Dealt.TicketsPlayer == Backend.PlayerId, "the player's dealt games");
    }

    /// <summary>Start-up to the game screen, leaving the backend login to whatever needs it.</summary>
    public void StartHoldingTheLogin()
    {
        using var running = Host.World.Enter();
        Backend.FirstLoginWaitsForNeed = true;
        WaitFor(() => ScreenManager.Exists() && ScreenManager.Instance!.CurrentScreenId == GameApp.MainScreenId, "the game screen");
        Host.Advance(0.6f);
    }

    /// <summary>
    /// Plays a game the server dealt, as a player would: drops blocks until the score has grown,
    /// then (when asked) waits until the server holds every input, so the score is verified and ranked.
    /// </summary>
    public void Play(bool untilSent = true)
    {
        using var running = Host.World.Enter();

        // a first run begins with the starting-block choice over the tutorial; later runs start a new game for it
        if (Host.Find("StartGamePlayButton") is null)
        {
            Game.OnStartNewGame();
            Host.Advance(0.3f);
        }

        Host.Click("StartGamePlayButton");
        Host.Advance(0.3f);

        var overlay = Host.Find(GameController.TutorialName) ?? Host.Find(GameController.TapToStartName);
        if (overlay is not null)
        {
            Host.Tap(new Vector2(540f, 1560f));
            Host.Step();
        }

        var board = Get<Board>();
        for (var drop = 0; drop < 60 && Game.Score == 0; drop++)
        {
            // the server deals a new seed each run, so drop where the next block meets its equal
            // rather than in a fixed pattern that some seeds never merge in
            var grid = board.BlocksGrid;
            Host.Tap(grid.Element.WorldPosition + grid.GetCellPositionByCellIndex(new CellIndex(0, MergingDrop.Column(board.Model, board.NextBlockPowerNumber))));
            WaitFor(() => !board.IsBusy && board.IsInputEnabled, "the end of a turn");
            CloseEveryPopup();
        }

        Assert.True(Game.Score > 0, "no merge came in sixty drops");
        Assert.True(Game.IsDealt, "the game was not dealt by the server");
        if (untilSent)
        {
            WaitUntilSent();
        }
    }

    /// <summary>Waits until the server holds every input of the dealt games played here.</summary>
    public void WaitUntilSent() => WaitFor(() => Dealt.Queue.All(g => g.Unsent == 0), "the inputs to reach the server");

    /// <summary>Opens the leaderboard with the trophy button and waits for its rows and the own rank.</summary>
    public LeaderboardPopup OpenLeaderboard(int rows)
    {
        using var running = Host.World.Enter();
        Get<UIController>().OnLeaderboardButtonClick();
        var popup = Get<LeaderboardPopup>();
        WaitFor(() => Rows(popup).Count >= rows && Host.TextOf("LeaderboardRank") != LeaderboardPopup.RankPrefix + "-", $"{rows} leaderboard rows");
        return popup;
    }

    public List<LeaderboardEntry> Rows(LeaderboardPopup popup)
    {
        var rows = new List<LeaderboardEntry>();
        popup._leaderboardEntryParent!.GetComponentsInChildren(rows);
        return rows;
    }

    /// <summary>Opens the leaderboard again and again until a row of that name shows (with its picture, when asked).</summary>
    public LeaderboardEntry WaitForRow(string name, bool withPicture)
    {
        using var running = Host.World.Enter();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Get<UIController>().OnLeaderboardButtonClick();
            var popup = Get<LeaderboardPopup>();
            var until = Stopwatch.StartNew();
            while (until.Elapsed < TimeSpan.FromSeconds(3))
            {
                if (Rows(popup).FirstOrDefault(r => r.NameText == name && (!withPicture || r.PictureSprite?.Texture is not null)) is { } row)
                {
                    CloseEveryPopup();
                    return row;
                }

                Thread.Sleep(2);
                Host.Step();
            }

            CloseEveryPopup();
            Assert.True(clock.Elapsed < Patience, $"no leaderboard row of {name} came: " + string.Join(", ", Rows(popup).Select(r => r.NameText)));
        }
    }

    /// <summary>Signs in with the profile's button and the in-window panel.</summary>
    public void SignIn(string name, string password, bool create)
    {
        using var running = Host.World.Enter();
        Get<UIController>().OnProfileButtonClick();
        Host.Advance(0.6f);
        Host.Click(ProfilePopupLayout.LoginButtonName);
        WaitFor(() => Host.Find(SignInPanel.PanelName) is not null, "the sign-in panel");
        Type(SignInPanel.NameField, name);
        Type(SignInPanel.PasswordField, password);
        Host.Click(create ? SignInPanel.CreateButton : SignInPanel.SignInButton);
        WaitFor(() => Host.Find(SignInPanel.PanelName) is null, "the end of the sign-in");
        Assert.True(Social.Provider.IsLoggedIn);
        CloseEveryPopup();
    }

    public void SignOut()
    {
        using var running = Host.World.Enter();
        Get<UIController>().OnProfileButtonClick();
        Host.Advance(0.6f);
        Host.Click(ProfilePopupLayout.LogoutButtonName);
        Host.Step();
        WaitFor(() => Backend.IsPlayFabClientloggedIn(), "the guest login after the sign-out");
    }

    public void Type(string field, string text)
    {
        Host.Click(field);
        Host.World.Input.TypeText(text);
        Host.Step();
    }

    public void CloseEveryPopup()
    {
        using var running = Host.World.Enter();
        if (PopupManager.Instance is { } popups && popups.GetActivePopupsCount() > 0)
        {
            popups.CloseAllActivePopup();
            Host.Advance(0.6f);
        }
    }

    public void WaitFor(Func<bool> condition, string what)
    {
        using var running = Host.World.Enter();
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, "waited in vain for " + what + "; the log ends:\n" + string.Join('\n', Host.LogLines.Lines.Where(l => l.Level >= Platform.Device.LogLevel.Warning || l.Message.Contains("Leaderboard", StringComparison.Ordinal)).TakeLast(25).Select(l => l.Message)));
            Thread.Sleep(2);
            Host.Step();
        }
    }

    public void Dispose()
    {
        // the scene's end closes the embedded store and the server link
        Scene.Destroy();
        Host.Step();
        Host.Dispose();
    }
}
