namespace Quillmoor.Backend;

/// <summary>
/// The banned players and their reasons, in memory for the check on every call: read again from
/// the store at most every <see cref="Freshness"/>, so a ban made on another instance holds here
/// within that time, and one made here holds at once.
/// </summary>
internal sealed class BanList
{
    public static readonly TimeSpan Freshness = TimeSpan.FromSeconds(5);

    private readonly IOperatorStore store;
    private readonly TimeProvider clock;
    private readonly SemaphoreSlim reading = new(1, 1);
    private volatile IReadOnlyDictionary<long, string> bans = new Dictionary<long, string>();
    // the timestamp of the last read; below zero before the first
    private long readAt = -1;

    public BanList(IOperatorStore store, TimeProvider clock)
    {
        this.store = store;
        this.clock = clock;
    }

    /// <summary>The player's ban reason, or null for a player in good standing.</summary>
    public async ValueTask<string?> ReasonOfAsync(long playerId, CancellationToken cancellationToken)
    {
        var last = Interlocked.Read(ref readAt);
        if (last < 0 || clock.GetTimestamp() - last > Freshness.TotalSeconds * clock.TimestampFrequency)
        {
            await RefreshAsync(cancellationToken).ConfigureAwait(false);
        }

        return bans.GetValueOrDefault(playerId);
    }

    /// <summary>Reads the bans again now (after a change here, or when they are stale).</summary>
    public async Task RefreshAsync(CancellationToken cancellationToken)
    {
        var stamp = Interlocked.Read(ref readAt);
        await reading.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // another caller read them while this one waited
            if (Interlocked.Read(ref readAt) != stamp)
            {
                return;
            }

            bans = await store.LoadBansAsync(cancellationToken).ConfigureAwait(false);
            Interlocked.Exchange(ref readAt, clock.GetTimestamp());
        }
        finally
        {
            reading.Release();
        }
    }
}
