using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend;

/// <summary>What the backend's parts share: the store, the rank index and the services around them.</summary>
internal sealed class BackendCore
{
    private long submits;
    private long improvements;
    private long batches;

    public BackendCore(BackendOptions options, IBackendStore store, IRankIndex index, ILogger logger)
    {
        Options = options;
        Store = store;
        Index = index;
        Logger = logger;
        Hashing = new PasswordHashing(options.PasswordHashingConcurrency, options.PasswordHashIterations);
        Throttle = new LoginThrottle(store, options);
        Sessions = new SessionCache(options.SessionRecheck);
        Profiles = new ProfileSource(store, index);
        Batcher = new GroupCommit<SubmitWrite, SubmitOutcome>(CommitAndRankAsync, maxBatch: 512);
        Progress = new GroupCommit<GameProgressWrite, bool>(store.SaveProgressAsync, maxBatch: 256);
        EventWrites = new GroupCommit<IncomingEvent, bool>(store.IngestEventsAsync, maxBatch: 5000);
        Deals = new GroupCommit<GameDeal, DealOutcome>(store.InsertGamesAsync, maxBatch: 256);
        OpenGames = new OpenGames(options.OpenGamesCap);
        Balance = options.Balance ?? ShippedGameBalance.Load();
        Ranges = BlocksRangeTable.Read(Balance.BlocksRangeText, SilentRulesLog.Instance);
    }

    public GroupCommit<GameProgressWrite, bool> Progress { get; }

    /// <summary>The secret of the day's seeds, set once the store is open; never logged, never served.</summary>
    public byte[] DailySecret { get; set; } = [];

    /// <summary>The day's games' pars, worked out once a day.</summary>
    public DailyPars Pars { get; } = new();

    public ulong DailySeed(DateOnly day) => DailyChallenge.SeedFor(DailySecret, day);

    /// <summary>The game's events: batches that arrive together are stored and counted in one transaction.</summary>
    public GroupCommit<IncomingEvent, bool> EventWrites { get; }

    /// <summary>New tickets, stored a group at a time: a store that keeps one writer sees one write for many deals.</summary>
    public GroupCommit<GameDeal, DealOutcome> Deals { get; }

    public OpenGames OpenGames { get; }

    public GameBalance Balance { get; }

    /// <summary>The balance's range table, read once: every open game's verifier draws from this one.</summary>
    public BlocksRangeTable Ranges { get; }

    public BackendOptions Options { get; }

    public IBackendStore Store { get; }

    public IRankIndex Index { get; }

    public ILogger Logger { get; }

    public PasswordHashing Hashing { get; }

    public LoginThrottle Throttle { get; }

    public SessionCache Sessions { get; }

    public ProfileSource Profiles { get; }

    public GroupCommit<SubmitWrite, SubmitOutcome> Batcher { get; }

    public long Submits => Interlocked.Read(ref submits);

    public long Improvements => Interlocked.Read(ref improvements);

    public DateTimeOffset Now => Options.Clock.GetUtcNow();

    public long NowMs => Now.ToUnixTimeMilliseconds();

    public void CountBatch() => Interlocked.Increment(ref batches);

    public long Batches => Interlocked.Read(ref batches);

    public void CountSubmit(bool improved)
    {
        Interlocked.Increment(ref submits);
        if (improved)
        {
            Interlocked.Increment(ref improvements);
        }
    }

    /// <summary>
    /// Commits a batch and only then ranks what it kept. The index keeps the better of what it
    /// has, so this is right even when another instance got there first; and as part of the
    /// batch it is done before the batcher lets the backend close the index.
    /// </summary>
    private async Task<IReadOnlyList<SubmitOutcome>> CommitAndRankAsync(IReadOnlyList<SubmitWrite> writes, CancellationToken cancellationToken)
    {
        var outcomes = await Store.SubmitBestAsync(writes, NowMs, cancellationToken).ConfigureAwait(false);
        var ranking = new List<Task>(writes.Count);
        for (var k = 0; k < writes.Count; k++)
        {
            if (outcomes[k].PlayerFound && !outcomes[k].Unproven)
            {
                ranking.Add(Index.ApplyAsync(writes[k].Statistic, writes[k].PlayerId, outcomes[k].Value, outcomes[k].Sequence, CancellationToken.None));
            }
        }

        await Task.WhenAll(ranking).ConfigureAwait(false);
        return outcomes;
    }
}
