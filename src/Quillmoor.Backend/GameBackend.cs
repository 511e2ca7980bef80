using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Quillmoor.Backend;

/// <summary>
/// The game server's domain, without HTTP: open it on a store, use its parts, dispose it.
/// Every failure a caller should see is a <see cref="BackendException"/>.
/// </summary>
public sealed class GameBackend : IAsyncDisposable
{
    private const string DailySecretName = "daily";

    private readonly BackendCore core;
    /// <summary>
    /// 0 while open, 1 from the first DisposeAsync on; an int so that Interlocked.Exchange can swap
    /// it.
    /// </summary>
    private int disposed;

    private GameBackend(BackendCore core)
    {
        this.core = core;
        Social = new SocialNetwork(core);
        Accounts = new Accounts(core, Social);
        Leaderboards = new Leaderboards(core);
        Players = new Players(core);
        Games = new Games(core);
        Operators = new Operators(core);
        Moderation = new Moderation(core, Operators);
        Daily = new DailyBoards(core, Leaderboards);
        Config = new RemoteConfiguration(core);
        Events = new Events(core, Config);
        Stats = new EventStats(core);
        Messages = new PlayerMessages(core, Config);
        Figures = new ConsoleFigures(core);
    }

    public Accounts Accounts { get; }

    public Leaderboards Leaderboards { get; }

    public Players Players { get; }

    public Games Games { get; }

    /// <summary>The day's game: its days, boards and par.</summary>
    public DailyBoards Daily { get; }

    public SocialNetwork Social { get; }

    /// <summary>The console's operators and the audit log of their changes.</summary>
    public Operators Operators { get; }

    /// <summary>What the console reads of the players and changes for them.</summary>
    public Moderation Moderation { get; }

    /// <summary>The game's events as they arrive, stored and counted.</summary>
    public Events Events { get; }

    /// <summary>The counts the events keep, for the makers.</summary>
    public EventStats Stats { get; }

    /// <summary>The remote configuration's versions, test groups and what each player gets.</summary>
    public RemoteConfiguration Config { get; }

    /// <summary>The makers' messages to players.</summary>
    public PlayerMessages Messages { get; }

    /// <summary>The console overview's figures of players seen lately and games per day.</summary>
    public ConsoleFigures Figures { get; }

    /// <summary>The store's kind: "sqlite" or "postgres".</summary>
    public string StoreKind => core.Store.Kind;

    /// <summary>The store itself, for the tests of what it keeps.</summary>
    internal IBackendStore Store => core.Store;

    /// <summary>How long building the rank index from the store took at open.</summary>
    public TimeSpan IndexBuildTime { get; private set; }

    /// <summary>
    /// Opens the store that <paramref name="adapters"/> make (creating or migrating its schema),
    /// connects their rank index, or keeps the ranks in memory, and builds the index from the store.
    /// </summary>
    public static async Task<GameBackend> OpenAsync(BackendOptions options, BackendAdapters adapters, ILoggerFactory? loggerFactory = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(adapters);
        var logger = (loggerFactory ?? NullLoggerFactory.Instance).CreateLogger<GameBackend>();
        var store = adapters.Store(options, logger);
        IRankIndex? index = null;
        try
        {
            await store.MigrateAsync(cancellationToken).ConfigureAwait(false);
            index = adapters.RankIndex is { } connect
                ? await connect(options, cancellationToken).ConfigureAwait(false)
                : new MemoryRankIndex();
            var core = new BackendCore(options, store, index, logger)
            {
                DailySecret = options.DailySecret ?? await store.KeepSecretAsync(DailySecretName, RandomNumberGenerator.GetBytes(DailyChallenge.MinSecretBytes), cancellationToken).ConfigureAwait(false),
            };
            var backend = new GameBackend(core);
            await backend.BuildIndexAsync(rebuild: false, cancellationToken).ConfigureAwait(false);
            logger.LogInformation("Backend open on {Store}, ranks in {Index}, index built in {Elapsed} ms", store.Kind, index.Kind, (long)backend.IndexBuildTime.TotalMilliseconds);
            return backend;
        }
        catch
        {
            if (index is not null)
            {
                await index.DisposeAsync().ConfigureAwait(false);
            }

            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Whether the store (and Redis, when used) answers now.</summary>
    public async Task<HealthReport> CheckHealthAsync(CancellationToken cancellationToken = default)
    {
        // One clock spans both pings, so the latency is their sum. A BackendException becomes an
        // unhealthy report; any other exception goes on to the caller.
        var clock = Stopwatch.StartNew();
        try
        {
            await core.Store.PingAsync(cancellationToken).ConfigureAwait(false);
            await core.Index.PingAsync(cancellationToken).ConfigureAwait(false);
            return new HealthReport(true, core.Store.Kind, clock.Elapsed, null);
        }
        catch (BackendException e)
        {
            return new HealthReport(false, core.Store.Kind, clock.Elapsed, e.Message);
        }
    }

    public async Task<BackendCounters> GetCountersAsync(CancellationToken cancellationToken = default)
    {
        // The two counts are read one after the other, not from one snapshot, so they can differ
        // slightly while players are being added.
        var players = await core.Store.CountPlayersAsync(cancellationToken).ConfigureAwait(false);
        var ranked = await core.Index.CountAsync(StatisticNames.HighScoreLog2, cancellationToken).ConfigureAwait(false);
        return new BackendCounters(players, core.Submits, core.Improvements, ranked);
    }

    /// <summary>
    /// Bulk-inserts players with values in one transaction and rebuilds the rank index from the
    /// store. Meant for an idle backend before a load test.
    /// </summary>
    public async Task<SeedResult> SeedPlayersAsync(SeedRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Count is < 1 or > 10_000_000 || string.IsNullOrEmpty(request.PasswordHash))
        {
            throw BackendException.InvalidParams("Seed 1 to 10,000,000 players with a precomputed password hash.");
        }

        if (request.VerifiedHeadroom is < 0)
        {
            throw BackendException.InvalidParams("The verified games' headroom must be 0 or more.");
        }

        InputRules.Username(request.UsernamePrefix + "1");
        var clock = Stopwatch.StartNew();
        var created = await core.Store.SeedAsync(request, core.NowMs, cancellationToken).ConfigureAwait(false);
        await BuildIndexAsync(rebuild: true, cancellationToken).ConfigureAwait(false);
        return new SeedResult(created, clock.Elapsed);
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1)
        {
            return;
        }

        await core.Deals.DisposeAsync().ConfigureAwait(false);
        await core.Progress.DisposeAsync().ConfigureAwait(false);
        await core.EventWrites.DisposeAsync().ConfigureAwait(false);
        await core.Batcher.DisposeAsync().ConfigureAwait(false);
        await core.Index.DisposeAsync().ConfigureAwait(false);
        await core.Store.DisposeAsync().ConfigureAwait(false);
        core.Hashing.Dispose();
    }

    private async Task BuildIndexAsync(bool rebuild, CancellationToken cancellationToken)
    {
        var clock = Stopwatch.StartNew();
        foreach (var statistic in StatisticNames.All)
        {
            Func<CancellationToken, Task<IReadOnlyList<RankRow>>> rows = token => core.Store.LoadRanksAsync(statistic, token);
            await (rebuild ? core.Index.ReloadAsync(statistic, rows, cancellationToken) : core.Index.LoadAsync(statistic, rows, cancellationToken)).ConfigureAwait(false);
        }

        IndexBuildTime = clock.Elapsed;
    }
}
