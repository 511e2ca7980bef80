/*
 * Runs whole game clients against a server process, against an address that refuses connections,
 * or against the embedded store, and checks what the player would see. A client is built from a
 * folder and a credential store: passing the same pair to a later client makes it the same
 * player's next start, which is how the tests look at what survives a restart. Each client is
 * disposed before the next one is created, because the game's managers belong to the process.
 * Folder records the directories it makes so that Dispose can delete them after the test.
 */
using Platform.Sdk.Social;
using Platform.Storage;

namespace Quillmoor.Online.Tests;

/// <summary>
/// Players on the real game server process, and on the game's own embedded one: they play,
/// find each other on the leaderboard in score order, sign in with a name and picture, and sign out.
/// </summary>
public sealed class OnlineFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this list holds one test's
    /// folders and no others.
    /// </summary>
    private readonly List<string> folders = [];

    // the game's managers are one per process, as on a phone: the players take turns, each run a start of the game
    [Fact]
    public void TwoPlayersOnOneServerSeeEachOtherInScoreOrder()
    {
        // The server starts without a predecessor, so its board is empty: Ann's first look must
        // show one row, her own.
        using var server = GameServerProcess.Start();
        var annFolder = Folder();
        var annSecrets = new MemoryCredentialStore();
        (string Name, double Best) ann;
        // Ann's name and best are copied out while her client is alive, because Bob's run needs
        // them after it has been disposed.
        using (var first = Client(annFolder, annSecrets, server.Url, seed: 3))
        {
            first.StartOnline();
            first.Play();
            ann = (LeaderboardPopup.GetShortGuestName(first.Backend.User!), first.Game.HighScore);
            AssertLeaderboard(first, [ann.Name]);
        }

        (string Name, double Best) bob;
        // Declared outside Bob's run because Ann's second run must see the same order from her
        // side.
        string[] expected;
        using (var second = Client(Folder(), new MemoryCredentialStore(), server.Url, seed: 7))
        {
            second.StartOnline();
            second.Play();
            bob = (LeaderboardPopup.GetShortGuestName(second.Backend.User!), second.Game.HighScore);

            // equal scores rank whoever reached the value first, and Ann played first
            expected = HighScoreStatistic.Encode(bob.Best) > HighScoreStatistic.Encode(ann.Best) ? [bob.Name, ann.Name] : [ann.Name, bob.Name];
            // The order is worked out from the encoded scores, not the doubles: two bests that
            // differ but encode to the same number are a tie, and Ann stays first.
            AssertLeaderboard(second, expected);
        }

        // Ann returns with her own folder and credentials and plays nothing, so the rows she sees
        // can only come from what the server kept.
        using var again = Client(annFolder, annSecrets, server.Url, seed: 3);
        again.StartOnline();
        AssertLeaderboard(again, expected);
    }

    [Fact]
    public void ASignedInPlayersNameAndPictureShowOnAnothersLeaderboardUntilTheySignOut()
    {
        using var server = GameServerProcess.Start();
        var annFolder = Folder();
        var annSecrets = new MemoryCredentialStore();
        using (var first = Client(annFolder, annSecrets, server.Url, seed: 3))
        {
            // This run plays as a guest and signs in at its end; the name and picture are looked
            // for only in the run after it.
            first.StartOnline();
            first.Play();
            first.SignIn("Ann Lee", "ann-password", create: true);
            AssertNoSecrets(first, "ann-password");
        }

        // the backend takes the social identity at the next start, as the client always did
        using (var ann = Client(annFolder, annSecrets, server.Url, seed: 3))
        {
            ann.StartOnline();
            // The picture arrives some time after the start, so the wait accepts a missing sprite
            // and ends at a texture with a real width.
            ann.WaitFor(() => ann.Social.FacebookUserPictureSprite?.Texture is { Width: > 0 }, "Ann's own picture");
            Assert.Equal("Ann Lee", ann.Social.FacebookUserName);

            // only a verified score ranks: the signed-in player's own game puts the name on the board
            ann.Play();
            ann.WaitForRow("Ann Lee", withPicture: true);
            AssertNoSecrets(ann, "ann-password");
        }

        var bobFolder = Folder();
        var bobSecrets = new MemoryCredentialStore();
        using (var bob = Client(bobFolder, bobSecrets, server.Url, seed: 7))
        {
            bob.StartOnline();
            bob.Play();
            bob.SignIn("Bob Stone", "bob-password", create: true);
        }

        // Bob also starts again after signing in, and this time only looks: Ann's row has to reach
        // him with her picture through the server, since the two share neither folder nor
        // credentials.
        using (var bob = Client(bobFolder, bobSecrets, server.Url, seed: 7))
        {
            bob.StartOnline();
            var annRow = bob.WaitForRow("Ann Lee", withPicture: true);
            Assert.True(annRow.PictureSprite!.Texture!.Width > 0);
            AssertNoSecrets(bob, "bob-password");
        }

        using var leaving = Client(annFolder, annSecrets, server.Url, seed: 3);
        leaving.StartOnline();
        leaving.SignOut();
        Assert.False(leaving.Social.Provider.IsLoggedIn);
        // The store is the test's own object, so it shows directly that signing out removed the
        // saved token and the next start has none to find.
        Assert.Null(annSecrets.Get(ConnectedSocialProvider.TokenCredential));
        // Once signed out, the profile shows the backend's user value in full, not the shortened
        // guest name used on the leaderboard.
        Assert.Equal(leaving.Backend.User, leaving.Host.TextOf("Name"));
        Assert.NotNull(leaving.Host.Find(ProfilePopupLayout.LoginButtonName));
    }

    [Fact]
    public void WithTheServerGoneTheLeaderboardSaysSoAndTheBestMadeMeanwhileArrivesAtTheNextStart()
    {
        // The variable is disposed by hand below and again by its using declaration at the end of
        // the test, so Dispose has to bear a second call.
        using var down = GameServerProcess.Start();
        var folder = Folder();
        var secrets = new MemoryCredentialStore();
        int bestWhileDown;
        using (var ann = Client(folder, secrets, down.Url, seed: 3))
        {
            ann.StartOnline();
            // The client is already online when its server goes. The same server object is later
            // passed to Start, and the score check at the end holds only if the new server still
            // knows the game dealt by this one.
            down.HandOver();
            down.Kill();
            down.Dispose();

            // the game was dealt while the server was there: its inputs wait on disk for the next start
            ann.Play(untilSent: false);
            // Guards the premise: had the inputs been delivered before the server went, the next
            // start would prove nothing.
            Assert.Contains(ann.Dealt.Queue, g => g.Unsent > 0);
            // Kept in encoded form because the row's text is later compared with this number, so
            // whatever the encoding drops is missing on both sides.
            bestWhileDown = HighScoreStatistic.Encode(ann.Game.HighScore);
            ann.Get<UIController>().OnLeaderboardButtonClick();
            var popup = ann.Get<LeaderboardPopup>();
            ann.WaitFor(() => popup.MessageText == LeaderboardPopup.Unreachable, "the leaderboard to say it cannot reach the server");
            Assert.Empty(ann.Rows(popup));
        }

        using var back = GameServerProcess.Start(down);
        // The folder carries the unsent inputs over, while the address is taken from the new
        // server.
        using var again = Client(folder, secrets, back.Url, seed: 3);
        again.StartOnline();
        again.WaitUntilSent();
        var row = again.Rows(again.OpenLeaderboard(rows: 1)).Single();
        Assert.Equal(ScoresHelper.ParseSpecialNumber(bestWhileDown), row.ScoreText);
    }

    [Fact]
    public void InputsTheNetworkFailsToCarryAreTriedAgainEverLessOftenAndArriveOnceTheServerIsBack()
    {
        using var down = GameServerProcess.Start();
        var folder = Folder();
        var secrets = new MemoryCredentialStore();
        using var ann = Client(folder, secrets, down.Url, seed: 3);
        // Going online first gives the client a dealt game to play once the server is gone.
        ann.StartOnline();
        down.HandOver();
        down.Kill();
        down.Dispose();

        ann.Play(untilSent: false);

        // the game's calls to its server share one wait: the inputs' and the next deal's failures alike
        var failures = new List<(double At, double Wait, bool Inputs)>();
        // Counts the log lines already read. The condition runs many times over the same growing
        // list, so without it each failure would be recorded again at every poll.
        var seen = 0;
        ann.WaitFor(
            () =>
            {
                // Keeps only connection failures of the dealt games, whether of inputs or of a
                // deal; both kinds push the shared wait up, so both must be counted.
                var lines = ann.Host.LogLines.Lines.Where(l => l.Message.Contains("(ConnectionError", StringComparison.Ordinal) && l.Message.StartsWith("[DealtGames] ", StringComparison.Ordinal)).ToList();
                for (; seen < lines.Count; seen++)
                {
                    var wait = System.Text.RegularExpressions.Regex.Match(lines[seen].Message, @"again in ([0-9.]+) s$");
                    Assert.True(wait.Success, lines[seen].Message);
                    // The time is the game clock at the poll that first sees the line, and the
                    // wait is read from the line itself. The flag marks failures of the inputs,
                    // the only ones whose timing is checked below.
                    failures.Add((ann.Host.World.Clock.Time, double.Parse(wait.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), lines[seen].Message.StartsWith("[DealtGames] Inputs not sent", StringComparison.Ordinal)));
                }

                return failures.Count(f => f.Inputs) >= 3;
            },
            "three failed tries of the inputs");

        // 1, 2, 4, 8 s..., each within a fifth either way, and no try of the inputs before the wait after the last failure is over
        for (var k = 0; k < failures.Count; k++)
        {
            // The bounds double with each failure and carry 0.05 s of slack. The first wait (k =
            // 0) must lie in 0.75 to 1.25 s, the fourth (k = 3) in 6.35 to 9.65 s. From k = 6 on
            // the limits hold it to 47.95 to 60.05 s, so the wait stops growing at about a minute.
            Assert.InRange(failures[k].Wait, Math.Min(48, 0.8 * Math.Pow(2, k)) - 0.05, Math.Min(60, 1.2 * Math.Pow(2, k)) + 0.05);
            // The first failure has none before it to measure from.
            if (k > 0 && failures[k].Inputs)
            {
                Assert.True(failures[k].At - failures[k - 1].At >= failures[k - 1].Wait - 0.05, $"a try came {failures[k].At - failures[k - 1].At:0.00} s after the failure before it, within its wait of {failures[k - 1].Wait} s");
            }
        }

        Assert.Contains(ann.Dealt.Queue, g => g.Unsent > 0);
        using var back = GameServerProcess.Start(down);
        // Read before the client is disposed, to prove below that the report is for this very game
        // and not for one dealt after the restart.
        var id = ann.Dealt.Current!.GameId;
        // The next client needs the process's managers to itself, so this one ends here and not at
        // the end of the test; its using declaration then disposes it once more.
        ann.Dispose();
        using var again = Client(folder, secrets, back.Url, seed: 3);
        again.StartOnline();
        again.WaitUntilSent();
        Assert.Equal(id, again.Dealt.LastReport?.GameId);
        Assert.True(again.Dealt.LastReport!.Ranked);
    }

    [Fact]
    public void WithNoServerAtAllTheTrophyOpensTheLeaderboardSayingItCannotReachIt()
    {
        // a port held by a socket that never listens: connections are refused, and no server
        // started by another test meanwhile can take it
        using var held = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back from the socket to build the
        // address.
        held.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        var nowhere = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)held.LocalEndPoint!).Port}");
        using var ann = Client(Folder(), new MemoryCredentialStore(), nowhere, seed: 3);
        // The test waits for the main screen instead of calling StartOnline, since no login can
        // succeed here. Exists is asked first because Instance may not be there yet.
        ann.WaitFor(() => Fernhollow.ScreenManager.Exists() && Fernhollow.ScreenManager.Instance!.CurrentScreenId == GameApp.MainScreenId, "the game screen");

        ann.Get<UIController>().OnLeaderboardButtonClick();
        ann.WaitFor(() => ann.Get<LeaderboardPopup>().MessageText == LeaderboardPopup.Unreachable, "the leaderboard saying it cannot reach the server");

        Assert.True(ann.Get<LeaderboardPopup>().Element.ActiveInHierarchy);
        Assert.False(ann.Backend.IsPlayFabClientloggedIn());
    }

    /// <summary>
    /// Opens the board, waits for as many rows as there are names, and compares names in order, so
    /// a right set in a wrong order fails. Positions must read 1, 2 and so on, and no message may
    /// show. The popups are closed at the end so the caller can carry on with the same client.
    /// </summary>
    private static void AssertLeaderboard(OnlineClient viewer, string[] names)
    {
        var popup = viewer.OpenLeaderboard(rows: names.Length);
        var rows = viewer.Rows(popup);
        Assert.Equal(names, rows.Select(r => r.NameText));
        Assert.Equal(Enumerable.Range(1, names.Length).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r.PositionText));
        Assert.Equal(string.Empty, popup.MessageText);
        viewer.CloseEveryPopup();
    }

    /// <summary>
    /// A null server selects the embedded store, which lives as backend.db in the client's folder;
    /// clients given the same folder therefore share one board.
    /// </summary>
    [Fact]
    public void PlayersOfOneMachineShareTheEmbeddedLeaderboardAndSignInAndOutThere()
    {
        var machine = Folder();
        var annSecrets = new MemoryCredentialStore();
        using (var first = Client(machine, annSecrets, server: null, seed: 3))
        {
            first.StartOnline();
            first.Play();
            var rows = first.Rows(first.OpenLeaderboard(rows: 1));
            Assert.Equal([LeaderboardPopup.GetShortGuestName(first.Backend.User!)], rows.Select(r => r.NameText));
            first.CloseEveryPopup();
            first.SignIn("Ann Lee", "ann-password", create: true);
        }

        Assert.True(File.Exists(Path.Combine(machine, "backend.db")));
        using (var ann = Client(machine, annSecrets, server: null, seed: 3))
        {
            ann.StartOnline();
            ann.Play();
            var own = ann.WaitForRow("Ann Lee", withPicture: true);
            Assert.NotNull(own.PictureSprite?.Texture);
            ann.SignOut();
            Assert.Null(annSecrets.Get(ConnectedSocialProvider.TokenCredential));
        }

        // another player on the same machine: a fresh save, a fresh guest, the same board
        File.Delete(Path.Combine(machine, "save.json"));
        using var bob = Client(machine, new MemoryCredentialStore(), server: null, seed: 7);
        bob.StartOnline();
        bob.Play();
        var board = bob.Rows(bob.OpenLeaderboard(rows: 3));
        Assert.Contains(LeaderboardPopup.GetShortGuestName(bob.Backend.User!), board.Select(r => r.NameText));
        // Positions are checked against the number of rows found: three rows must read 1, 2, 3,
        // with no gap and no shared place.
        Assert.Equal(Enumerable.Range(1, board.Count).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), board.Select(r => r.PositionText));
    }

    [Fact]
    public void AFirstLoginHeldForANeedKeepsTheEmbeddedStoreShutUntilTheLeaderboardOpensThenShowsTheScoreMadeMeanwhile()
    {
        var machine = Folder();
        var store = Path.Combine(machine, "backend.db");
        var secrets = new MemoryCredentialStore();

        // a run before this one left games dealt by the store at hand: only a dealt game is ranked
        using (var earlier = Client(machine, secrets, server: null, seed: 3))
        {
            earlier.StartOnline();
        }

        using var player = Client(machine, secrets, server: null, seed: 3);
        player.StartHoldingTheLogin();
        // Game time has to pass before the checks, or a login that starts a moment late would go
        // unnoticed.
        player.Host.Advance(3f);
        Assert.False(player.Backend.IsPlayFabClientloggedIn());
        Assert.True(player.Backend.IsLoginPending);
        Assert.False(IsOpen(store), "the store opened with nothing needing it");

        player.Play(untilSent: false);
        // The score is taken before the login, so the last check can tell whether the game played
        // offline reached the board.
        var score = player.Game.Score;
        Assert.False(IsOpen(store), "the store opened for a game played with a dealt game at hand");
        Assert.Contains(player.Dealt.Queue, g => g.Unsent > 0);

        // the leaderboard needs the login; the inputs made meanwhile go once it is made
        player.Get<UIController>().OnLeaderboardButtonClick();
        player.WaitFor(() => player.Backend.IsPlayFabClientloggedIn(), "the login the leaderboard needs");
        Assert.True(IsOpen(store));
        player.WaitUntilSent();
        // The popup was opened before the inputs were sent. Closing and opening it again asks for
        // the board after the score has arrived.
        player.CloseEveryPopup();
        var rows = player.Rows(player.OpenLeaderboard(rows: 1));

        var own = Assert.Single(rows);
        Assert.Equal(LeaderboardPopup.GetShortGuestName(player.Backend.User!), own.NameText);
        Assert.Equal(ScoresHelper.ParseSpecialNumber(ScoresHelper.ConvertToSpecialNumber(Math.Max(score, player.Game.HighScore))), own.ScoreText);
    }

    /// <summary>Whether this process holds the store's file open (its descriptors, as the system lists them).</summary>
    private static bool IsOpen(string store)
    {
        foreach (var descriptor in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            try
            {
                // Descriptors that are no files, such as sockets, have link targets that do not
                // begin with the store's path and fall through.
                if (new FileInfo(descriptor).LinkTarget is { } target && target.StartsWith(store, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            catch (IOException)
            {
                // a descriptor closed while the list was read
            }
        }

        return false;
    }

    /// <summary>
    /// Searches the log and the save file for the password, and for the access token when there is
    /// one; a guest has no token, and that half is skipped. The client must already have written
    /// its save, or reading it throws.
    /// </summary>
    private static void AssertNoSecrets(OnlineClient client, string password)
    {
        Assert.False(client.Host.LogLines.Contains(password), "a password reached the log");
        var save = Path.Combine(client.Host.DataFolder, "save.json");
        Assert.DoesNotContain(password, File.ReadAllText(save), StringComparison.Ordinal);
        if (client.Social.Provider.CurrentAccessToken is { } token)
        {
            Assert.False(client.Host.LogLines.Contains(token), "the access token reached the log");
            Assert.DoesNotContain(token, File.ReadAllText(save), StringComparison.Ordinal);
        }
    }

    private static OnlineClient Client(string folder, ICredentialStore secrets, Uri? server, int seed) => new(folder, secrets, server, seed);

    private string Folder()
    {
        // The random part keeps tests that run at the same time out of each other's folders.
        var folder = Path.Combine(Path.GetTempPath(), "quillmoor-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        folders.Add(folder);
        return folder;
    }

    /// <summary>
    /// xUnit calls this after the test method has returned, when its using blocks have already
    /// disposed the clients. The catch sits inside the loop so that one folder that cannot be
    /// deleted does not keep the others.
    /// </summary>
    public void Dispose()
    {
        foreach (var folder in folders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // a store still closing; the temp folder is cleaned another time
            }
        }
    }
}
