/*
 * Drives PlayFabManager against a scripted backend and checks which calls it sends, in what order
 * and with what arguments. A typical test takes the client, the script and the fake game flow from
 * Start, prepares failures or stored data, calls the client and then steps the host, because
 * answers arrive in later frames. It ends by reading the calls the script recorded, the log and
 * the values written to the game. The frame counts matter: an answer can set off the next call, so
 * a chain of calls needs several frames before it can be checked.
 */
using Platform.Device;
using Platform.Sdk.Backend;
using Platform.Sdk.Social;
using BackendErrorCode = Quillmoor.Contracts.BackendErrorCode;

namespace Quillmoor.Tests.Services;

public class BackendFlowTests
{
    /// <summary>
    /// The name is also the expected display name and the part before the @ in the registration
    /// address, so the assertions below depend on it.
    /// </summary>
    private const string User = "Guest1234567890";
    private const string Pass = "1987654321";

    [Fact]
    public void AFirstLaunchRegistersTheGuestAndNamesItAfterItsUser()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);

        // The last argument says whether the guest already has an account: false registers, true
        // logs in. The first one chooses the social login when true.
        backend.Init(false, User, Pass, false);
        rig.Host.Steps(2);

        // The name is set only in answer to the registration, which is why the second call needs a
        // frame of its own.
        Assert.Equal(["RegisterPlayFabUser", "UpdateUserTitleDisplayName"], sdk.Names);
        Assert.Equal([User, Pass, User + "@players.quillmoor.invalid"], sdk.Calls[0].Args);
        Assert.Equal([User], sdk.Calls[1].Args);
        Assert.True(rig.Log.Has("OnSuccessPlayFabRegisterCallback"));
        Assert.Equal("LOCAL", sdk.TitleId);
        Secrets.AssertNowhere(rig, Pass);
    }

    [Fact]
    public void AMissingAccountIsRegisteredAgainWithTheSameCredentials()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);
        // The script asks Fail about a call, and null lets it succeed. Only the login is refused
        // here, so the registration and the name update that follow go through.
        sdk.Fail = call => call.Name == "LoginWithPlayFab" ? new BackendError("/Client/LoginWithPlayFab", BackendErrorCode.AccountNotFound, "User not found") : null;

        backend.Init(false, User, Pass, true);
        // The chain is login refused, registration, then name, each started by the answer before
        // it.
        rig.Host.Steps(3);

        Assert.True(rig.Log.Has("Play Fab loggin failedAccountNotFound"));
        Assert.Equal(["LoginWithPlayFab", "RegisterPlayFabUser", "UpdateUserTitleDisplayName"], sdk.Names);
        // Registration carries an e-mail address as third argument; Take(2) leaves the user and
        // password, which must equal those of the refused login.
        Assert.Equal(sdk.Calls[0].Args, sdk.Calls[1].Args.Take(2));
        // Pins the number behind the enum member, so that reordering or renumbering the enum is
        // noticed.
        Assert.Equal(BackendErrorCode.AccountNotFound, (BackendErrorCode)1001);
    }

    [Fact]
    public void AGuestLoginSubmitsTheHighScoreSendsTheGameStateAndSetsTheName()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, game) = Start(rig);
        // The statistic holds the base-2 logarithm times a million: 1,048,576 is 2 to the power
        // 20, so 20,000,000 is expected below.
        game.HighScore = 1_048_576;

        backend.Init(false, User, Pass, true);
        rig.Host.Steps(2);

        // The three calls after the login are checked as one ordered list: score, game state, then
        // display name. A call added to the login's follow-up must be added here too.
        Assert.Equal(["LoginWithPlayFab", "UpdatePlayerStatistics", "WritePlayerEvent", "UpdateUserTitleDisplayName"], sdk.Names);
        Assert.Equal([new StatisticUpdate(HighScoreStatistic.Name, 20_000_000)], (StatisticUpdate[])sdk.Calls[1].Args[0]);
        Assert.Equal("game_state_qwerty", sdk.Calls[2].Args[0]);
        Assert.Equal(new Dictionary<string, object> { ["qwerty"] = FakeGameFlow.ProfileJson }, sdk.Calls[2].Args[1]);
        Assert.Equal([User], sdk.Calls[3].Args);
        Assert.True(rig.Log.Has("Play Fab Logged in"));
        Assert.True(rig.Log.Has("Successfully submitted: HighScoreLog2"));
        Assert.True(rig.Log.Has("Success"));
    }

    [Theory]
    [InlineData(false, "RegisterPlayFabUser")]
    [InlineData(true, "LoginWithPlayFab")]
    public void AHeldFirstLoginStartsTheFrameAfterItsTimeHasCome(bool registered, string call)
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);
        var shown = false;
        // The client asks this condition again as frames pass, so changing the captured variable
        // later is enough to release the login.
        backend.FirstLoginWaitsFor = () => shown;

        backend.Init(false, User, Pass, registered);
        rig.Host.Steps(5);
        // Five frames pass without a call while the condition is false, yet the user name is known
        // from Init on, so code that shows it need not wait for the login.
        Assert.Empty(sdk.Names);
        Assert.Equal(User, backend.User);

        shown = true;
        rig.Host.Step();
        // The frame that first sees the condition come true still sends nothing; the login goes
        // out in a frame after it.
        Assert.Empty(sdk.Names);
        rig.Host.Steps(3);

        Assert.Equal(call, sdk.Names.First());
        // The condition stays true for several frames, so this also proves that it starts one
        // login and not one per frame.
        Assert.Single(sdk.Names, n => n == call);
        Assert.True(backend.IsPlayFabClientloggedIn());
    }

    /// <summary>
    /// A row gives what asks for the login, whether the account exists, and the last call expected
    /// once all is done. For "profile" that is the name update, which belongs to the login's own
    /// follow-up. The two rows with false show that a registration releases waiting requests just
    /// as a login does.
    /// </summary>
    public static TheoryData<string, bool, string> Needs => new()
    {
        { "leaderboard", true, "GetLeaderboard" },
        { "own row", true, "GetLeaderboardAroundPlayer" },
        { "score", true, "UpdatePlayerStatistics" },
        { "profile", true, "UpdateUserTitleDisplayName" },
        { "leaderboard", false, "GetLeaderboard" },
        { "score", false, "UpdatePlayerStatistics" },
    };

    [Theory]
    [MemberData(nameof(Needs))]
    public void AFirstLoginHeldForANeedStartsAtTheNeedAndWhatNeededItFollowsTheLogin(string need, bool registered, string last)
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);
        // The time condition is already met, so it is the wait for a need alone that holds the
        // login back through the ten frames below.
        backend.FirstLoginWaitsFor = () => true;
        backend.FirstLoginWaitsForNeed = true;
        var answers = 0;

        backend.Init(false, User, Pass, registered);
        rig.Host.Steps(10);
        Assert.Empty(sdk.Names);
        Assert.True(backend.IsLoginPending);

        switch (need)
        {
            case "leaderboard":
                backend.GetLeaderboard(HighScoreStatistic.Name, 100, _ => answers++);
                break;
            case "own row":
                backend.GetLeaderboardAroundPlayer(HighScoreStatistic.Name, 1, _ => answers++);
                break;
            case "score":
                backend.SubmitScore(777);
                break;
            default:
                // Asks for the login without queuing a request of its own, so nothing is to follow
                // the login's usual calls.
                backend.StartHeldLogin();
                break;
        }

        // the login goes out at once, and nothing before it
        Assert.Equal(registered ? "LoginWithPlayFab" : "RegisterPlayFabUser", Assert.Single(sdk.Names));
        // These frames bring the login's answer, then the calls it sets off and the waiting
        // request, then that request's answer.
        rig.Host.Steps(3);

        Assert.True(backend.IsPlayFabClientloggedIn());
        Assert.False(backend.IsLoginPending);
        Assert.Equal(last, sdk.Names.Last());
        Assert.Single(sdk.Names, n => n is "LoginWithPlayFab" or "RegisterPlayFabUser");
        // Only the two leaderboard reads were given a callback, and it must run exactly once; the
        // score and profile cases leave the count at 0.
        Assert.Equal(need.StartsWith("leaderboard", StringComparison.Ordinal) || need == "own row" ? 1 : 0, answers);
        if (need == "score")
        {
            Assert.Equal([new StatisticUpdate(HighScoreStatistic.Name, 777)], (StatisticUpdate[])sdk.Calls[^1].Args[0]);
        }
    }

    [Fact]
    public void AScoreMadeBeforeTheLoginIsSentBeforeTheLeaderboardThatWaitedIsRead()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, game) = Start(rig);
        // This is the best score kept by the game, which the login submits by itself. The score
        // queued below is a different one, so the two submissions can be told apart.
        game.HighScore = 1024;
        backend.FirstLoginWaitsForNeed = true;
        backend.Init(false, User, Pass, true);
        rig.Host.Steps(2);

        // this game's score, higher than the best kept so far, then the board that should show it
        backend.SubmitScore(HighScoreStatistic.Encode(4096));
        backend.GetLeaderboard(HighScoreStatistic.Name, 100, _ => { });
        rig.Host.Steps(3);

        // The login's own follow-up comes first, then the waiting requests in the order they were
        // made. If the board were read before the second submission, it could come back without
        // the new score.
        Assert.Equal(["LoginWithPlayFab", "UpdatePlayerStatistics", "WritePlayerEvent", "UpdateUserTitleDisplayName", "UpdatePlayerStatistics", "GetLeaderboard"], sdk.Names);
        // Encoded, the values are 10,000,000 for 1024 and 12,000,000 for 4096, so the later
        // submission is also the higher one.
        Assert.Equal([HighScoreStatistic.Encode(1024), HighScoreStatistic.Encode(4096)], sdk.Calls.Where(c => c.Name == "UpdatePlayerStatistics").Select(c => ((StatisticUpdate[])c.Args[0])[0].Value));
    }

    [Theory]
    [InlineData("LoginWithPlayFab", true)]
    [InlineData("RegisterPlayFabUser", false)]
    public void RequestsWaitingForALoginThatFailsFailWithItsErrorAndAreNotSentLater(string call, bool registered)
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);
        var failures = 1;
        // The name is tested first, so the counter falls only for the login or registration call.
        // With a start value of 1, the first attempt fails and a second would succeed.
        sdk.Fail = c => c.Name == call && failures-- > 0 ? new BackendError("/Client/" + call, BackendErrorCode.ServiceUnavailable, "busy") : null;
        backend.FirstLoginWaitsForNeed = true;
        backend.Init(false, User, Pass, registered);
        var errors = new List<BackendErrorCode>();
        var answers = 0;

        backend.GetLeaderboard(HighScoreStatistic.Name, 100, _ => answers++, errorCallback: e => errors.Add(e.Error));
        backend.GetLeaderboardAroundPlayer(HighScoreStatistic.Name, 1, _ => answers++, e => errors.Add(e.Error));
        // One frame delivers the refusal, and both waiting requests must be told in that same
        // frame, with the login's error and not one of their own.
        rig.Host.Step();

        Assert.Equal([BackendErrorCode.ServiceUnavailable, BackendErrorCode.ServiceUnavailable], errors);
        Assert.False(backend.IsLoginPending);

        // the guest login's retry succeeds; a registration is not retried
        rig.Advance(3f);
        Assert.Equal(registered, backend.IsPlayFabClientloggedIn());
        // The retry of the guest login succeeds, but the requests that were already told of the
        // failure must not be sent then. Otherwise a caller would get an error and later an answer
        // to the same request.
        Assert.Equal(0, answers);
        Assert.Equal(2, errors.Count);
        Assert.DoesNotContain("GetLeaderboard", sdk.Names);
        Assert.DoesNotContain("GetLeaderboardAroundPlayer", sdk.Names);
    }

    [Fact]
    public void ASignOutWhileTheFirstLoginIsHeldLogsTheGuestInOnlyOnce()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);
        var shown = false;
        backend.FirstLoginWaitsFor = () => shown;
        backend.Init(false, User, Pass, true);

        // The switch to the guest comes while the first login is still held, so two paths could
        // now start a login: the switch itself and the held one once its condition is met.
        backend.SwitchToGuest();
        rig.Host.Steps(2);
        shown = true;
        rig.Host.Steps(4);

        // It does not matter here which of the two paths sent the login, only that the other did
        // not send another.
        Assert.Single(sdk.Names, n => n == "LoginWithPlayFab");
        Assert.True(backend.IsPlayFabClientloggedIn());
    }

    [Fact]
    public void ASignOutEndsTheSessionOnTheServerBeforeTheGuestLogsInAgain()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);
        backend.Init(false, User, Pass, true);
        rig.Host.Steps(2);
        // A first login sends no sign-out, so the one found below can only come from the switch.
        Assert.DoesNotContain("SignOut", sdk.Names);

        backend.SwitchToGuest();
        rig.Host.Steps(2);

        // The filter drops the score, event and name calls that follow a login, leaving the order
        // that matters: the old session ends before the new login is sent.
        Assert.Equal(["LoginWithPlayFab", "SignOut", "LoginWithPlayFab"], sdk.Names.Where(n => n is "SignOut" or "LoginWithPlayFab"));
        Assert.True(backend.IsPlayFabClientloggedIn());
    }

    [Fact]
    public void AnyOtherLoginErrorIsRetriedAfterAWait()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);
        // Two refusals, then success: the counter goes 2, 1, and the third attempt finds it at 0.
        var failures = 2;
        sdk.Fail = call => call.Name == "LoginWithPlayFab" && failures-- > 0 ? new BackendError("/Client/LoginWithPlayFab", BackendErrorCode.ServiceUnavailable, "busy") : null;

        backend.Init(false, User, Pass, true);
        // The waits are at most 1.2 s and 2.4 s, 3.6 s together, so the third attempt fits into
        // four seconds even with the longest random waits.
        rig.Advance(4f);

        Assert.Equal(2, rig.Log.Count("Play Fab loggin failedServiceUnavailable"));
        Assert.Equal(3, sdk.Names.Count(n => n == "LoginWithPlayFab"));
        Assert.True(backend.IsPlayFabClientloggedIn());
        // Only an unknown account leads to registration; a busy server must not make the client
        // register an existing guest anew.
        Assert.DoesNotContain("RegisterPlayFabUser", sdk.Names);
    }

    /// <summary>
    /// The rows are one above the highest value sent, that value itself, no login, and no network.
    /// A billion is still sent, so the limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData(1_000_000_001, true, true, false)]
    [InlineData(1_000_000_000, true, true, true)]
    [InlineData(5, false, true, false)]
    [InlineData(5, true, false, false)]
    public void OnlyASendableScoreIsSubmitted(int value, bool loggedIn, bool reachable, bool sent)
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);
        // Sets the session state directly, without Init, so no login is pending and the score has
        // nothing to wait for.
        sdk.LoggedIn = loggedIn;
        rig.Host.World.Device.ReachabilityOverride = reachable;
        // Counting from here leaves out lines logged during the setup. A score that is held back
        // leaves no line at all, while a sent one leaves exactly one.
        var before = rig.Log.Lines.Count;

        backend.SubmitScore(value);
        rig.Host.Step();

        Assert.Equal(sent, sdk.Names.Contains("UpdatePlayerStatistics"));
        Assert.Equal(sent ? 1 : 0, rig.Log.Lines.Count - before);
    }

    /// <summary>
    /// Decoded, 20,000,000 is 1,048,576 and 1,000,000 is 2. Against a local 0 both are restored.
    /// Against a local 1024, the stored 2 loses and the local score is sent; a stored 10,000,000
    /// equals 1024, so nothing is set or sent. A stored 0 with a local 0 changes nothing either.
    /// </summary>
    [Theory]
    [InlineData(0, 0d, new double[0], false)]
    [InlineData(20_000_000, 0d, new[] { 1_048_576d }, false)]
    [InlineData(1_000_000, 0d, new[] { 2d }, false)]
    [InlineData(1_000_000, 1024d, new double[0], true)]
    [InlineData(10_000_000, 1024d, new double[0], false)]
    public void TheStatisticRestoresAHigherHighScoreAndAHigherLocalOneIsSentInstead(int stored, double local, double[] highScoresSet, bool sent)
    {
        using var rig = new ServiceRig();
        var (backend, sdk, game) = Start(rig);
        sdk.LoggedIn = true;
        game.HighScore = local;
        game.HighScoresSet.Clear();
        // The foreign statistic comes first, so the client has to look for its own by name and not
        // take the first entry.
        sdk.Statistics = [new StatisticValue("Other", 3), new StatisticValue(HighScoreStatistic.Name, stored)];

        backend.GetStatistics();
        rig.Host.Step();

        Assert.Equal(highScoresSet, game.HighScoresSet);
        Assert.Equal(sent, sdk.Calls.Any(c => c.Name == "UpdatePlayerStatistics" && ((StatisticUpdate[])c.Args[0]!)[0].Value == HighScoreStatistic.Encode(local)));
        // The profile is refreshed once whatever the comparison decides, including the rows where
        // neither side changes.
        Assert.Equal(1, game.Refreshes);
        Assert.True(rig.Log.IndexOf("Received the following Statistics:") < rig.Log.IndexOf($"Statistic (HighScoreLog2): {stored}"));
        Assert.False(rig.Log.Has("Statistic (Other): 3"));
    }

    /// <summary>
    /// An answer that lacks the statistic must not be read as a score of zero: the high score is
    /// not written at all, yet the profile still gets its refresh.
    /// </summary>
    [Fact]
    public void WithoutTheStatisticTheHighScoreStaysAndTheProfileIsRefreshedOnce()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, game) = Start(rig);
        sdk.LoggedIn = true;
        sdk.Statistics = [new StatisticValue("Other", 3)];

        backend.GetStatistics();
        rig.Host.Step();

        Assert.Empty(game.HighScoresSet);
        Assert.Equal(1, game.Refreshes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeaderboardAnswersReachTheCallerBeforeTheSuccessLine(bool aroundPlayer)
    {
        using var rig = new ServiceRig();
        var (backend, sdk, _) = Start(rig);
        sdk.LoggedIn = true;
        // The second row has no display name and a score of zero, and it still counts towards the
        // two items in the log line.
        sdk.Leaderboard = new LeaderboardResult([new PlayerLeaderboardEntry(0, 20_000_000, "Ada", "P1", null), new PlayerLeaderboardEntry(1, 0, null, "P2", null)]);
        var line = "GetLeaderboard => Success! (Statistic 'HighScoreLog2', 2 items found)";
        // Starts as true so that the check below also fails if the callback never runs; only a
        // call made before the line is logged turns it to false.
        var loggedBefore = true;

        void Answer(LeaderboardResult result) => loggedBefore = rig.Log.Has(line);
        if (aroundPlayer)
        {
            backend.GetLeaderboardAroundPlayer(HighScoreStatistic.Name, 1, Answer);
        }
        else
        {
            backend.GetLeaderboard(HighScoreStatistic.Name, 100, Answer);
        }

        rig.Host.Step();

        Assert.False(loggedBefore);
        Assert.True(rig.Log.Has(line));
        var sent = sdk.Calls.Single().Args;
        Assert.Equal(new PlayerProfileViewConstraints(true, true, true), sent[^1]);
        // The profile constraints come last in both calls and are checked on their own. Of the
        // rest, the plain board has a third argument, 0, which the caller did not pass, while the
        // one around the player has just the name and the count.
        Assert.Equal(aroundPlayer ? new object[] { HighScoreStatistic.Name, 1 } : [HighScoreStatistic.Name, 100, 0], sent[..^1]);
    }

    [Fact]
    public void ThePlayerDataObjectIsWrittenAndReadBack()
    {
        using var rig = new ServiceRig();
        var (backend, sdk, game) = Start(rig);
        game.HighScore = 1234;
        backend.Init(false, User, Pass, true);
        rig.Host.Steps(2);

        backend.SavePlayerData();
        rig.Host.Step();
        backend.GetObjects();
        rig.Host.Step();

        var set = sdk.Calls.Single(c => c.Name == "SetObjects");
        Assert.Equal(ScriptedBackend.Player, set.Args[0]);
        Assert.Equal([new SetObject("PlayerData", game.GetJsonForPlayFabSave())], (SetObject[])set.Args[1]);
        Assert.True(rig.Log.Has("# Send PlayerData: True"));
        Assert.Equal([ScriptedBackend.Player, true], sdk.Calls.Single(c => c.Name == "GetObjects").Args);
        // The figures come from the snapshot that FakeGameFlow builds: a grid of 7 by 5, its
        // starting 150 diamonds and the high score set above. They show that the text sent can be
        // parsed again after the round trip.
        Assert.True(rig.Log.Has("# Received PlayerData: 7 rows, 150 diamonds, high score 1234"));
    }

    [Fact]
    public void ASocialLoginUsesTheAccessTokenThenFetchesThePictureAndTheStatistics()
    {
        const string Token = "EAAB-secret-token";
        using var rig = new ServiceRig();
        // The graph answer has a picture but no name, which is why the expected calls hold no
        // display name update and the log says there is no name yet.
        var social = new ScriptedSocialProvider(rig.Host.World)
        {
            StoredLogin = true,
            Token = Token,
            Graph = path => new GraphResult(new Dictionary<string, object>(), null, "{}", new Platform.UI.Texture(140, 140)),
        };
        // The provider has to be replaced before Init, which starts the social login through it.
        rig.Facebook.Provider = social;
        var (backend, sdk, _) = Start(rig);

        backend.Init(true, User, Pass, true);
        rig.Host.Steps(3);

        Assert.Equal([Token, true], sdk.Calls[0].Args);
        // the sign-in also reads the account's progress, to compare it with this machine's
        Assert.Equal(["LoginWithFacebook", "GetObjects", "GetPlayerStatistics"], sdk.Names);
        Assert.Contains("api:/me/picture?type=square&height=140&width=140", social.Calls);
        Assert.NotNull(rig.Facebook.FacebookUserPictureSprite?.Texture);
        Assert.True(rig.Log.Has("PlayFab Facebook Auth Complete."));
        Assert.True(rig.Log.Has("UpdatePlayFabDisplayUserName => no name to show yet"));
        Secrets.AssertNowhere(rig, Token);
    }

    /// <summary>
    /// A null error and one with an empty message fall back to the same text at error level. An
    /// error with details is a warning: its message, then one line per field with that field's
    /// messages joined by a bar, and a line break after the last line too.
    /// </summary>
    public static TheoryData<BackendError?, LogLevel, string> Errors => new()
    {
        { null, LogLevel.Error, "PlayFabErrorCallback => [No error message from PlayFab]" },
        { new BackendError("/x", BackendErrorCode.Unknown, string.Empty), LogLevel.Error, "PlayFabErrorCallback => [No error message from PlayFab]" },
        {
            new BackendError("/x", BackendErrorCode.InvalidParams, "Invalid input parameters", new Dictionary<string, IReadOnlyList<string>> { ["DisplayName"] = ["too short", "taken"], ["Title"] = ["unknown"] }),
            LogLevel.Warning,
            "PlayFabErrorCallback => Invalid input parameters\r\nDisplayName => too short | taken\r\nTitle => unknown\r\n"
        },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void TheErrorReporterWritesOneLineOrOneBlock(BackendError? error, LogLevel level, string text)
    {
        using var rig = new ServiceRig();
        var (backend, _, _) = Start(rig);

        backend.PlayFabErrorCallback(error);

        // Even the error with several details must be a single log entry, so its lines cannot be
        // separated by other messages.
        var line = Assert.Single(rig.Log.Lines);
        Assert.Equal((level, text), (line.Level, line.Message));
    }

    /// <summary>
    /// Puts the fake game flow and the client on the same element and gives the client its script
    /// before a test can call Init, so that the first call is already recorded. The rig owns the
    /// components; the caller only disposes the rig.
    /// </summary>
    private static (PlayFabManager Backend, ScriptedBackend Sdk, FakeGameFlow Game) Start(ServiceRig rig)
    {
        var game = rig.Services.AddComponent<FakeGameFlow>();
        var backend = rig.Services.AddComponent<PlayFabManager>();
        var sdk = new ScriptedBackend(rig.Host.World);
        backend.Provider = sdk;
        return (backend, sdk, game);
    }
}
