/*
 * Drives the game's start-up frame by frame and checks task order, progress, time-outs and the
 * guest account the backend gets. Where the moment of a service's answer matters, HeldGame swaps
 * in providers that stay silent until the test calls Answer, and StepUntil runs frames until the
 * result shows. The first frame only shows the loading screen and the second starts the tasks, so
 * providers and time-outs have to be set before then. The account tests use a plain GameRig and
 * carry state from one game to the next through a shared data folder and credential store.
 */
using System.Text.RegularExpressions;
using Fernhollow;
using Platform.Sdk.Analytics;
using Platform.Sdk.Consent;
using Platform.Storage;
using Quillmoor.Embedded;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.GameScreen;

public partial class StartupTests
{
    /// <summary>
    /// Both prefixes must match the controller's log text exactly: tests find messages by them and
    /// cut them off to get the task name.
    /// </summary>
    private const string Start = "[LoadingController] start: ";
    private const string Complete = "[LoadingController] complete task: ";

    /// <summary>The game with the three services whose answers the test holds back until it releases them.</summary>
    private sealed class HeldGame : IDisposable
    {
        /// <summary>
        /// The providers are replaced right after the rig is built and before any frame runs, so
        /// that the tasks, which start in the second frame, meet the held ones. Progress is
        /// subscribed here too, so no update is missed.
        /// </summary>
        public HeldGame(bool storedSocialLogin = false)
        {
            Rig = new GameRig();
            Social = new HeldSocialProvider { StoredLogin = storedSocialLogin };
            Analytics = new HeldAnalyticsProvider();
            Consent = new HeldConsentProvider();
            Rig.Get<FacebookManager>().Provider = Social;
            Rig.Get<FirebaseWrapper>().Provider = Analytics;
            Rig.Get<ConsentInit>().Provider = Consent;
            Rig.Runner.ProgressUpdate += Progress.Add;
        }

        public GameRig Rig { get; }

        public HeldSocialProvider Social { get; }

        public HeldAnalyticsProvider Analytics { get; }

        public HeldConsentProvider Consent { get; }

        public List<float> Progress { get; } = [];

        /// <summary>The frame in which each log message first appeared, counted from 1.</summary>
        public Dictionary<string, long> FrameOf { get; } = [];

        public void Step()
        {
            // The line count taken before the frame marks where its new messages begin: with 40
            // lines before and 43 after, indexes 40 to 42 get this frame's number. TryAdd keeps
            // the earliest frame when a message repeats. Lines logged before the first call get no
            // entry.
            var seen = Rig.Host.LogLines.Lines.Count;
            Rig.Host.Step();
            var lines = Rig.Host.LogLines.Lines;
            for (var i = seen; i < lines.Count; i++)
            {
                FrameOf.TryAdd(lines[i].Message, Rig.World.Clock.FrameCount);
            }
        }

        /// <summary>Steps until the condition holds, giving the services' threads a moment every frame; bounded by the wall clock.</summary>
        public void StepUntil(Func<bool> condition)
        {
            // The limit is in real time because the services answer from threads of their own,
            // which game time does not wait for. The condition is tested before stepping, so one
            // that already holds costs no frame.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!condition())
            {
                Assert.True(clock.Elapsed < GameRig.ThreadPatience, "start-up did not get there");
                Thread.Sleep(1);
                Step();
            }
        }

        /// <summary>Runs the first frame, which shows the loading screen and starts no service, and the next, which starts them.</summary>
        public void StepPastTheLoadingFrame()
        {
            Step();
            Assert.DoesNotContain(Rig.Messages, m => m.StartsWith(Start, StringComparison.Ordinal));
            Step();
        }

        /// <summary>
        /// A task the runner does not return counts as complete, so this cannot tell a finished
        /// task from one that was never registered.
        /// </summary>
        public bool IsComplete(Main.LoadingTask task) => Rig.Runner.GetTask(task.ToString())?.isComplete ?? true;

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void TheFiveTasksStartInOrderAndTheBackendWaitsForTheSocialLoginThenFollowsInTheSamePass()
    {
        using var game = new HeldGame();
        game.StepPastTheLoadingFrame();
        // Four of the five tasks start in this pass; PLAYFAB is missing from the list because it
        // depends on FACEBOOK, which is still held.
        Assert.Equal(
            ["REMOTECONFIG", "FACEBOOK", "APPODEAL", "FIREBASE"],
            game.Rig.Messages.Where(m => m.StartsWith(Start, StringComparison.Ordinal)).Select(m => m[Start.Length..]));
        Assert.Equal(GameApp.LogoScreenId, game.Rig.CurrentScreen);

        // the backend waits however long the social login takes
        game.StepUntil(() => game.IsComplete(Main.LoadingTask.REMOTECONFIG));
        // Thirty more frames after the remote configuration is done show that the backend is
        // really waiting, and is not just a frame late.
        for (var i = 0; i < 30; i++)
        {
            game.Step();
        }

        Assert.False(game.Rig.Runner.GetTask("PLAYFAB")!.IsStarted());

        // Answer completes the social task without a frame; the single step after it is then
        // enough to start the backend and finish it as well.
        game.Social.Answer();
        Assert.True(game.IsComplete(Main.LoadingTask.FACEBOOK));
        game.Step();
        Assert.True(game.Rig.Runner.GetTask("PLAYFAB")!.IsStarted());
        Assert.True(game.IsComplete(Main.LoadingTask.PLAYFAB));
        Assert.Single(game.Rig.Messages, m => m == Start + "PLAYFAB");
    }

    [Fact]
    public void TheFirstFrameShowsTheLoadingScreenWithTheProfileLoadedAndTheServicesStartInTheNext()
    {
        using var game = new HeldGame();
        game.Step();
        Assert.Equal(GameApp.LogoScreenId, game.Rig.CurrentScreen);
        Assert.NotNull(game.Rig.Main.Profile);
        Assert.DoesNotContain(game.Rig.Messages, m => m.StartsWith(Start, StringComparison.Ordinal));

        game.Step();
        // The loading frame is number 1, so services started in the following one are logged at 2.
        Assert.Equal(2, game.FrameOf[Start + "REMOTECONFIG"]);
        Assert.Equal(2, game.FrameOf[Start + "FIREBASE"]);
    }

    [Fact]
    public void ASocialLoginThatFinishesInsideItsOwnStartLetsTheBackendStartInThatVeryPass()
    {
        using var game = new HeldGame();
        // The answer now comes from inside the provider's own initialisation, so FACEBOOK is
        // complete before the runner reaches the tasks after it.
        game.Social.AnswerInsideInit = true;
        game.StepPastTheLoadingFrame();
        Assert.Equal(2, game.FrameOf[Complete + "FACEBOOK"]);
        Assert.Equal(2, game.FrameOf[Start + "PLAYFAB"]);
        // All these messages fall in frame 2, so only their positions in the log show the order.
        // IndexOf gives -1 for a missing message, which would pass as the smaller side, but the
        // FrameOf lookups above have already thrown if either of the first two is absent.
        var messages = game.Rig.Messages.ToList();
        Assert.True(messages.IndexOf(Complete + "FACEBOOK") < messages.IndexOf(Start + "PLAYFAB"));
        Assert.True(messages.IndexOf(Start + "PLAYFAB") < messages.IndexOf(Start + "APPODEAL"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSocialTaskFinishesAtItsInitialisationOrAtTheLoginThatFollowsIt(bool storedLogin)
    {
        using var game = new HeldGame(storedLogin);
        game.StepPastTheLoadingFrame();
        game.Social.Answer();
        Assert.True(game.IsComplete(Main.LoadingTask.FACEBOOK));
        // The backend starts only in a later frame than the answer, so the test waits for its
        // first call. The name of that call tells the route: a stored login goes in through the
        // social account, otherwise a guest is registered.
        game.StepUntil(() => game.Rig.Backend.Calls.Count > 0);
        Assert.Equal(storedLogin ? "LoginWithFacebook" : "RegisterPlayFabUser", game.Rig.Backend.Calls[0].Name);
    }

    [Fact]
    public void ProgressRisesByAFifthAndTheGameStartsOnTheMainScreenWhenTheLastTaskFinishesOnTheGameThread()
    {
        using var game = new HeldGame();
        // No managed thread has the id -1, so the comparison with the game thread fails if the
        // handler never runs.
        var switchedOn = -1;
        game.StepPastTheLoadingFrame();
        ScreenManager.Instance!.OnSwitchingScreens.Add((_, _) => switchedOn = Environment.CurrentManagedThreadId);
        game.Social.Answer();
        game.Consent.Answer();
        // With analytics still held, four of the five tasks can finish, which is 0.8 of the way;
        // the logo must stay and no board may exist yet.
        game.StepUntil(() => game.Progress.Count == 4);
        Assert.Equal(GameApp.LogoScreenId, game.Rig.CurrentScreen);
        Assert.Null(game.Rig.Game.Board);

        game.Analytics.Answer(DependencyStatus.Available);
        game.StepUntil(() => game.Progress.Count == 5);
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], game.Progress);
        Assert.Equal("FIREBASE", game.Rig.Messages.Last(m => m.StartsWith(Complete, StringComparison.Ordinal))[Complete.Length..]);
        Assert.Equal(GameApp.MainScreenId, game.Rig.CurrentScreen);
        Assert.Equal(game.Rig.World.GameThread, switchedOn);
        Assert.NotNull(game.Rig.Game.Board);
        // The controller removes itself from its element once the tasks are done.
        Assert.Null(game.Rig.Scene.Find("Startup")!.GetComponent<LoadingController>());
        // StepUntil stops right after the frame that brought the fifth update, so equal numbers
        // mean that the finish message and the switch to the main screen fell in one frame.
        Assert.Equal(game.FrameOf["[LoadingController] All loading tasks finished!"], game.Rig.World.Clock.FrameCount);
    }

    [Fact]
    public void TheAdvertisingHandlerPassesTheCohortAsKeywordsAndStartsPushMessaging()
    {
        using var game = new HeldGame();
        var ads = new RecordingAdProvider(new Platform.Sdk.Ads.NoFillAdProvider());
        // The recorder goes in before the first frame, so it sees the calls made when the ads
        // start.
        game.Rig.Get<AdManager>().Provider = ads;
        game.Step();

        // the cohort changes when the fetch completes, so let it complete before the ads start
        game.StepUntil(() => game.IsComplete(Main.LoadingTask.REMOTECONFIG));
        game.Consent.Answer();
        game.StepUntil(() => game.IsComplete(Main.LoadingTask.APPODEAL));
        Assert.Equal("default", RemoteConfig.GetCohortName());
        Assert.Contains("setExtraData(keywords,default)", ads.Calls);
        Assert.Contains("Received a push registration token", WaitForToken(game));
    }

    [Fact]
    public void AFirstStartMakesAGuestWithATenDigitPasswordKeptOnlyInProtectedStorage()
    {
        var credentials = new MemoryCredentialStore();
        using var rig = new GameRig(credentials: credentials);
        rig.StartToMain();

        // The name is kept in the profile and the password in the credential store; the
        // registration call must have carried this same pair.
        var name = rig.Main.Profile!.Current.PFUsername!;
        var password = credentials.Get("PFPassword")!;
        Assert.Matches(GuestName(), name);
        Assert.Matches(TenDigits(), password);
        var registration = Assert.Single(rig.Backend.Calls, c => c.Name == "RegisterPlayFabUser");
        Assert.Equal(name, registration.Args[0]);
        Assert.Equal(password, registration.Args[1]);

        var save = File.ReadAllText(Path.Combine(rig.Host.DataFolder, "save.json"));
        // Finding the name proves that the save was really written, so the missing password below
        // is not the result of an empty file.
        Assert.Contains(name, save, StringComparison.Ordinal);
        Assert.DoesNotContain(password, save, StringComparison.Ordinal);
        Assert.DoesNotContain(rig.Messages, m => m.Contains(password, StringComparison.Ordinal));
        foreach (var file in Directory.EnumerateFiles(rig.Host.DataFolder, "*", SearchOption.AllDirectories))
        {
            Assert.DoesNotContain(password, File.ReadAllText(file), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ALaterStartLogsInWithTheStoredAccountAndMakesNoNewOne()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        var credentials = new MemoryCredentialStore();
        string name;
        // The first game is closed before the second opens the same folder. Folder and credential
        // store are all that passes between them, and the changed seed means a matching name
        // cannot be put down to repeated random draws.
        using (var first = new GameRig(folder, credentials))
        {
            first.StartToMain();
            name = first.Main.Profile!.Current.PFUsername!;
        }

        var password = credentials.Get("PFPassword")!;
        using var second = new GameRig(folder, credentials, seed: 2);
        second.StartToMain();
        Assert.Equal(name, second.Main.Profile!.Current.PFUsername);
        Assert.Equal(password, credentials.Get("PFPassword"));
        // The filter takes in both calls, so Assert.Single also rules out a registration made
        // beside the login.
        var login = Assert.Single(second.Backend.Calls, c => c.Name is "LoginWithPlayFab" or "RegisterPlayFabUser");
        Assert.Equal(("LoginWithPlayFab", name, password), (login.Name, login.Args[0], login.Args[1]));
    }

    [Fact]
    public void AStoredNameWhosePasswordWasLostGetsANewGuestAccountRegistered()
    {
        using var temp = new TempFolder();
        var folder = temp.Path;
        string oldName;
        // This store is dropped with the first game, so the folder still names the account while
        // its password is gone.
        using (var first = new GameRig(folder, new MemoryCredentialStore()))
        {
            first.StartToMain();
            oldName = first.Main.Profile!.Current.PFUsername!;
        }

        // a game server elsewhere cannot give the account its access back
        var cleared = new MemoryCredentialStore();
        using var second = new GameRig(folder, cleared, seed: 2, options: new Dictionary<string, string> { [OnlineServices.ServerOption] = "http://127.0.0.1:9" });
        second.StartToMain();
        var name = second.Main.Profile!.Current.PFUsername!;
        Assert.NotEqual(oldName, name);
        Assert.Matches(GuestName(), name);
        Assert.Matches(TenDigits(), cleared.Get("PFPassword")!);
        // One matching call in total means the old name was not even tried for a login before the
        // new guest was registered.
        var registration = Assert.Single(second.Backend.Calls, c => c.Name is "LoginWithPlayFab" or "RegisterPlayFabUser");
        Assert.Equal(("RegisterPlayFabUser", name), (registration.Name, registration.Args[0]));
        Assert.Contains("[Main] the backend account " + oldName + " has no stored password; a new guest account is made", second.Messages);
        Assert.Contains(name, File.ReadAllText(Path.Combine(folder, "save.json")), StringComparison.Ordinal);
        var notice = second.Named(AccountNotice.ElementName).Find("Panel")!;
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(AccountNotice.TextFor(oldName, name), notice.GetComponentInChildren<Platform.UI.Label>()!.Text);
        // One second past the display time is enough for the notice to have hidden itself.
        second.Host.Advance(AccountNotice.ShownSeconds + 1f);
        Assert.False(notice.ActiveInHierarchy);
    }

    [Fact]
    public void ASocialLoginThatNeverAnswersIsFinishedAtTheTimeOutAndTheGameStillStarts()
    {
        using var game = new HeldGame();
        // Two seconds replaces the configured limit, and is set before the frame in which the
        // tasks start.
        game.Rig.Runner.taskTimeout = 2f;
        game.Step();
        var started = game.Rig.Time;
        game.Consent.Answer();
        game.Analytics.Answer(DependencyStatus.Available);
        game.StepUntil(() => game.IsComplete(Main.LoadingTask.FACEBOOK));

        // The time was read after the loading frame, just before the tasks began, so 1.98 to 2.02
        // seconds of game time is accepted.
        Assert.Equal(2.0, game.Rig.Time - started, 0.02);
        Assert.Contains("[LoadingController] task timed out after 2 s: FACEBOOK", game.Rig.Messages);
        game.StepUntil(() => game.Rig.CurrentScreen == GameApp.MainScreenId);
        // The backend depends on the social task, so a time-out there has to release it as well,
        // or start-up would never end.
        Assert.True(game.Rig.Runner.GetTask("PLAYFAB")?.isComplete ?? true);
        Assert.NotNull(game.Rig.Game.Board);
    }

    [Fact]
    public void TheStartUpTimeOutComesFromTheGameSettings()
    {
        // The scene is built without a rig and no frame is run, so the value read is the one that
        // building gave the controller.
        using var host = new Platform.Hosting.HeadlessHost();
        var scene = GameApp.Build(host.World, embeddedServer: folder => new EmbeddedGameBackend(folder));
        Assert.Equal(GameContent.Shipped.LoadGameSettings().StartupTaskTimeoutSeconds, scene.Find("Startup")!.GetComponent<LoadingController>()!.taskTimeout);
    }

    [Fact]
    public void ARemoteConfigurationFetchThatEndedBeforeItsTaskStartedFinishesTheTaskAtOnce()
    {
        using var rig = new GameRig(beforeBuild: host =>
        {
            // the first use starts the run's one fetch; let it end before the game is even built
            _ = RemoteConfig.GetCohortName();
            // The fetch ends on its own thread while frames run; 5000 rounds of at least 2 ms
            // allow it some ten seconds before the test gives up.
            for (var n = 0; !RemoteConfig.IsFetchCompleted; n++)
            {
                Assert.True(n < 5000, "the fetch did not end");
                Thread.Sleep(2);
                host.Step();
            }
        });
        // Two frames are needed: the loading frame, then the one that starts the tasks.
        rig.Host.Steps(2);
        var messages = rig.Messages.ToList();
        // This must hold before the positions are compared: a missing start gives -1, and -1 + 1
        // would match a completion at index 0. The next check then asks for the completion
        // directly after the start, with no message between.
        Assert.Contains(Start + "REMOTECONFIG", messages);
        Assert.Equal(messages.IndexOf(Start + "REMOTECONFIG") + 1, messages.IndexOf(Complete + "REMOTECONFIG"));
    }

    /// <summary>
    /// The token may arrive some frames after the ads task is complete, so its log line is waited
    /// for; the list returned is a copy taken at that moment.
    /// </summary>
    private static List<string> WaitForToken(HeldGame game)
    {
        game.StepUntil(() => game.Rig.Messages.Contains("Received a push registration token"));
        return [.. game.Rig.Messages];
    }

    [GeneratedRegex("^Guest1[0-9]{9}$")]
    private static partial Regex GuestName();

    /// <summary>
    /// The first digit is fixed at 1, so the number runs from 1000000000 to 1999999999 and has ten
    /// digits without padding.
    /// </summary>
    [GeneratedRegex("^1[0-9]{9}$")]
    private static partial Regex TenDigits();
}
