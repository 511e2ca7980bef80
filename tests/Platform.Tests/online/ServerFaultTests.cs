/*
 * Checks that the HTTP backend turns server trouble into error callbacks without stalling the
 * game. Each test scripts a fault, builds a Game around a headless host and a real connection, and
 * calls LogIn and usually ReadLeaderboard. These start a provider call and then pump host frames
 * until a callback arrives, so answers have to come through the game loop. The server's request
 * counts then show how often the client tried, which is how retries, the break after repeated
 * failures and the session refresh are told apart.
 */
using System.Diagnostics;
using Platform.Hosting;
using Platform.Sdk.Backend;
using Platform.Sdk.Server;
using BackendErrorCode = Quillmoor.Contracts.BackendErrorCode;

namespace Platform.Tests.Online;

public class ServerFaultTests
{
    /// <summary>
    /// Kept as a constant so that a test can also check that it never shows up in the host's log
    /// lines.
    /// </summary>
    private const string Password = "1987654321";

    /// <summary>
    /// Two retries make three tries at most. Three timeouts of 1 s plus the short delays fit into
    /// the 4 s total, so a slow server can be seen to get all three. FailuresToBreak stays at its
    /// default, which the break test reads from here.
    /// </summary>
    private static readonly ServerConnectionOptions Quick = new()
    {
        AttemptTimeout = TimeSpan.FromSeconds(1),
        TotalTimeout = TimeSpan.FromSeconds(4),
        Retries = 2,
        RetryDelay = TimeSpan.FromMilliseconds(50),
        LongestRetryAfter = TimeSpan.FromSeconds(2),
        BreakDuration = TimeSpan.FromSeconds(1),
    };

    /// <summary>
    /// The last number is the count of requests expected at the server. Timeouts and a 500 are
    /// retried, giving 3; an answer of 200 that does not parse is final after 1, and so is a 429
    /// whose wait is too long.
    /// </summary>
    public static TheoryData<string, BackendErrorCode, int> Faults => new()
    {
        { "slow", BackendErrorCode.ConnectionError, 3 },
        { "garbage", BackendErrorCode.JsonParseError, 1 },
        { "500", BackendErrorCode.Unknown, 3 },
        { "long 429", BackendErrorCode.RateLimited, 1 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailingLeaderboardReadAnswersAnErrorOnTheGameThreadWithoutHoldingAFrame(string fault, BackendErrorCode code, int tries)
    {
        // Logins succeed whatever the fault, so only the leaderboard read meets it. The 30 s delay
        // is far beyond the 1 s attempt timeout, and a Retry-After of 60 is beyond
        // LongestRetryAfter, so the client gives up at once and does not wait.
        using var server = new ScriptedHttpServer(r => r.Path.StartsWith("/v1/accounts/login", StringComparison.Ordinal) ? ScriptedAnswer.Session() : fault switch
        {
            "slow" => ScriptedAnswer.Page() with { Delay = TimeSpan.FromSeconds(30) },
            "garbage" => new ScriptedAnswer(200, "<html>not the leaderboard"u8.ToArray(), ContentType: "text/html"),
            "500" => new ScriptedAnswer(500, "oops"u8.ToArray(), ContentType: "text/plain"),
            _ => ScriptedAnswer.Error(429, 2003, "Too many requests") with { Headers = [("Retry-After", "60")] },
        });
        using var game = new Game(server.Url);
        game.LogIn();

        var (rows, error) = game.ReadLeaderboard();

        Assert.Null(rows);
        Assert.Equal(code, error?.Error);
        Assert.Equal(tries, server.Count("GET /v1/leaderboards/HighScoreLog2"));
        // Includes the frames pumped during the login. The limit is well below the 1 s attempt
        // timeout, so a frame that blocked on the network until then would fail here.
        Assert.All(game.FrameTimes, t => Assert.True(t < TimeSpan.FromMilliseconds(250), $"a frame took {t}"));
    }

    [Fact]
    public void AServerThatIsDownAnswersAConnectionError()
    {
        // Nothing listens on this port any more, so the connection is refused and no request gets
        // a status.
        var port = FreePort();
        using var game = new Game(new Uri($"http://127.0.0.1:{port}/"));

        var error = game.LogIn(expectSuccess: false);

        Assert.Equal(BackendErrorCode.ConnectionError, error?.Error);
        Assert.False(game.Provider.IsClientLoggedIn());
    }

    [Fact]
    public void AShortRetryAfterIsWaitedOutAndTheReadThenSucceeds()
    {
        var throttled = 0;
        // Only the first read is throttled. Its Retry-After of 1 s is within LongestRetryAfter, so
        // the client waits and repeats the read itself.
        using var server = new ScriptedHttpServer(r => r.Path.StartsWith("/v1/accounts/login", StringComparison.Ordinal)
            ? ScriptedAnswer.Session()
            : Interlocked.Increment(ref throttled) == 1
                ? ScriptedAnswer.Error(429, 2003, "Too many requests") with { Headers = [("Retry-After", "1")] }
                : ScriptedAnswer.Page((0, 5_000_000, "Guest1000000001")));
        using var game = new Game(server.Url);
        game.LogIn();
        var clock = Stopwatch.StartNew();

        var (rows, error) = game.ReadLeaderboard();

        Assert.Null(error);
        Assert.Equal("Guest1000000001", Assert.Single(rows!).DisplayName);
        // Allows a little less than the full second for timer tolerance, yet far more than the 50
        // ms RetryDelay, so the header's wait must have been used.
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(0.9), $"the retry came after {clock.Elapsed}");
        Assert.Equal(2, server.Count("GET /v1/leaderboards/HighScoreLog2"));
    }

    [Fact]
    public void WhileTheServerIsDownTheLoginRetrySendsNothingAndItRecoversByItself()
    {
        var up = false;
        using var server = new ScriptedHttpServer(_ => Volatile.Read(ref up) ? ScriptedAnswer.Session() : ScriptedAnswer.Error(503, 1123, "The store is unavailable"));
        using var game = new Game(server.Url);

        // the client tries again every second; here every tenth of one, to see that nothing goes out
        for (var i = 0; i < Quick.FailuresToBreak + 4; i++)
        {
            Assert.NotNull(game.LogIn(expectSuccess: false));
            Thread.Sleep(100);
        }

        Assert.Equal(Quick.FailuresToBreak, server.Count("POST /v1/accounts/login"));
        Volatile.Write(ref up, true);
        // Sleeps 1.2 s, just past the break, so the next login is let through. The count then
        // rises by exactly one.
        Thread.Sleep(Quick.BreakDuration + TimeSpan.FromMilliseconds(200));
        Assert.Null(game.LogIn());
        Assert.Equal(Quick.FailuresToBreak + 1, server.Count("POST /v1/accounts/login"));
        Assert.True(game.Provider.IsClientLoggedIn());
        Assert.False(game.Host.LogLines.Contains(Password));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnExpiredSessionIsRefreshedOnceBeforeTheCallFails(bool refreshWorks)
    {
        // Only the refreshed token opens the leaderboard. When the refresh works the read is sent
        // twice; when it is refused the read is not repeated and the caller gets NotAuthorized.
        // Either way there is one refresh.
        using var server = new ScriptedHttpServer(r => (r.Method, r.Path) switch
        {
            ("POST", "/v1/accounts/login") => ScriptedAnswer.Session("old-session", "refresh-1"),
            ("POST", "/v1/accounts/refresh") => refreshWorks ? ScriptedAnswer.Session("new-session", "refresh-2") : ScriptedAnswer.Error(401, 2001, "The refresh token is not valid"),
            _ => r.Headers.GetValueOrDefault("Authorization") == "Bearer new-session"
                ? ScriptedAnswer.Page((0, 1, "Guest1000000002"))
                : ScriptedAnswer.Error(401, 2001, "The session has expired"),
        });
        using var game = new Game(server.Url);
        game.LogIn();

        var (rows, error) = game.ReadLeaderboard();

        Assert.Equal(refreshWorks, rows is not null);
        Assert.Equal(refreshWorks ? null : BackendErrorCode.NotAuthorized, error?.Error);
        Assert.Equal(1, server.Count("POST /v1/accounts/refresh"));
        Assert.Equal(refreshWorks ? 2 : 1, server.Count("GET /v1/leaderboards"));
    }

    /// <summary>
    /// Binds to port 0 to have the system choose a port, notes it and releases it, which leaves an
    /// address where no server answers.
    /// </summary>
    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A headless world with the HTTP backend provider, stepped frame by frame while it waits.</summary>
    private sealed class Game : IDisposable
    {
        private readonly GameServerConnection connection;

        public Game(Uri url)
        {
            Host = new HeadlessHost();
            connection = new GameServerConnection(url, Quick);
            Provider = new ConnectedBackendProvider(Host.World, new HttpBackendClient(connection));
        }

        public HeadlessHost Host { get; }

        public ConnectedBackendProvider Provider { get; }

        /// <summary>
        /// Collects the frames of each Pump call in this game, so one check at the end covers login
        /// and reads together.
        /// </summary>
        public List<TimeSpan> FrameTimes { get; } = [];

        /// <summary>
        /// Returns null on success and the error otherwise, after checking the outcome against
        /// expectSuccess. Both callbacks set done, which ends the pump.
        /// </summary>
        public BackendError? LogIn(bool expectSuccess = true)
        {
            BackendError? failed = null;
            var done = false;
            Provider.LoginWithPlayFab("Guest1000000000", Password, _ => done = true, e => (failed, done) = (e, true));
            // Callbacks must arrive in a later frame; one that fired inside the call would reach
            // game code that is not yet ready for it.
            Assert.False(done, "the answer came inside the call");
            Pump(() => done);
            Assert.Equal(expectSuccess, failed is null);
            return failed;
        }

        /// <summary>
        /// Exactly one of the two results is expected to be set; Pump ends as soon as either is.
        /// </summary>
        public (IReadOnlyList<PlayerLeaderboardEntry>? Rows, BackendError? Error) ReadLeaderboard()
        {
            IReadOnlyList<PlayerLeaderboardEntry>? rows = null;
            BackendError? failed = null;
            var constraints = new PlayerProfileViewConstraints(true, true, true);
            Provider.GetLeaderboard("HighScoreLog2", 100, 0, constraints, r => rows = r.Leaderboard, e => failed = e);
            Assert.True(rows is null && failed is null, "the answer came inside the call");
            Pump(() => rows is not null || failed is not null);
            return (rows, failed);
        }

        private void Pump(Func<bool> done)
        {
            var deadline = Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(15), "no answer came");
                // Times only the step itself, so the 5 ms sleep between frames does not count as
                // frame time.
                var frame = Stopwatch.StartNew();
                Host.Step();
                FrameTimes.Add(frame.Elapsed);
                Thread.Sleep(5);
            }
        }

        public void Dispose()
        {
            connection.Dispose();
            Host.Dispose();
        }
    }
}
