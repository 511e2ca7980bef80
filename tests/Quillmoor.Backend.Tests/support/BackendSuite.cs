namespace Quillmoor.Backend.Tests;

/// <summary>
/// The base of the tests that run on every store: opens backends on the test's own store with
/// a manual clock, and closes them after the test.
/// </summary>
public abstract class BackendSuite : IAsyncLifetime
{
    public const string Password = "1234567890";

    private readonly List<GameBackend> opened = [];

    protected BackendSuite(IStoreFactory store)
    {
        Store = store;
    }

    protected IStoreFactory Store { get; }

    internal ManualClock Clock { get; } = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var backend in opened)
        {
            await backend.DisposeAsync();
        }

        await Store.DisposeAsync();
    }

    protected async Task<GameBackend> OpenAsync(Func<BackendOptions, BackendOptions>? adjust = null)
    {
        // few hashing rounds: the tests make hundreds of accounts, and the rounds change no rule
        var options = (await Store.OptionsAsync()) with { Clock = Clock, PasswordHashIterations = 1000, PasswordHashingConcurrency = 2 };
        var backend = await Backends.OpenAsync(adjust is null ? options : adjust(options));
        opened.Add(backend);
        return backend;
    }

    /// <summary>Closes a backend before the test ends, as a stopped server would.</summary>
    protected async Task CloseAsync(GameBackend backend)
    {
        opened.Remove(backend);
        await backend.DisposeAsync();
    }

    protected static Task<SessionGrant> RegisterAsync(GameBackend backend, string username) =>
        backend.Accounts.RegisterAsync(new RegisterRequest(username, Password, username + "@players.test"));

    /// <summary>Submits a value on the statistic route, after a verified game of the player reached it (only such values are taken).</summary>
    protected static async Task<IReadOnlyList<StatisticValue>> SubmitAsync(GameBackend backend, string playerId, int value)
    {
        await backend.Games.SeedVerifiedAsync(playerId, value, rank: false);
        return await backend.Leaderboards.UpdateStatisticsAsync(playerId, [new StatisticUpdate(StatisticNames.HighScoreLog2, value)]);
    }

    protected static async Task<IReadOnlyList<LeaderboardEntry>> TopAsync(GameBackend backend, int start = 0, int count = 100, ProfileConstraints? constraints = null) =>
        (await backend.Leaderboards.GetLeaderboardAsync(new LeaderboardRequest(StatisticNames.HighScoreLog2, start, count, constraints ?? ProfileConstraints.All))).Leaderboard;

    protected static async Task<IReadOnlyList<LeaderboardEntry>> AroundAsync(GameBackend backend, string playerId, int count) =>
        (await backend.Leaderboards.GetLeaderboardAroundPlayerAsync(playerId, new AroundPlayerRequest(StatisticNames.HighScoreLog2, count, ProfileConstraints.All))).Leaderboard;
}
