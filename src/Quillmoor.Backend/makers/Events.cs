using Microsoft.Extensions.Logging;

namespace Quillmoor.Backend;

/// <summary>
/// The game's events as they arrive: checked, stored once per installation and sequence number
/// with the player, the session, the time received and the player's test group, and counted as
/// they are stored. Batches that arrive together are written in one transaction, and each is
/// answered only once that has committed: a batch acknowledged is never lost.
/// </summary>
public sealed class Events
{
    private readonly BackendCore core;
    private readonly RemoteConfiguration config;
    private long stored;

    internal Events(BackendCore core, RemoteConfiguration config)
    {
        this.core = core;
        this.config = config;
    }

    /// <summary>Stores a batch of the player's events; a batch sent again is stored once, and counted among the duplicates.</summary>
    public async Task<EventBatchAnswer> IngestAsync(string playerId, EventBatchBody? batch, CancellationToken cancellationToken = default)
    {
        var player = PlayerIds.Parse(playerId);
        var group = await config.GroupOfAsync(playerId, cancellationToken).ConfigureAwait(false);
        var events = EventRules.Check(player, batch, core.NowMs, group ?? EventTallies.Everyone);
        if (events.Count == 0)
        {
            return new EventBatchAnswer(0, 0);
        }

        var fresh = await core.EventWrites.SubmitAsync(events).WaitAsync(cancellationToken).ConfigureAwait(false);
        var accepted = fresh.Count(f => f);
        Interlocked.Add(ref stored, accepted);
        return new EventBatchAnswer(accepted, events.Count - accepted);
    }

    /// <summary>
    /// Drops the raw events received more than <see cref="BackendOptions.EventRetentionDays"/>
    /// days ago (on PostgreSQL whole days at a time); the counts are kept.
    /// </summary>
    public async Task ApplyRetentionAsync(CancellationToken cancellationToken = default)
    {
        var firstKept = EventDays.Of(core.Now) - core.Options.EventRetentionDays + 1;
        await core.Store.DropEventsBeforeAsync(firstKept, cancellationToken).ConfigureAwait(false);
        core.Logger.LogInformation("Raw events before day {Day} dropped", firstKept);
    }

    /// <summary>How many events this backend has stored since it opened, for a rate of events now.</summary>
    public long StoredSinceOpen => Interlocked.Read(ref stored);

    /// <summary>The player's events, newest first, at most <paramref name="count"/> (for a page about the player, or their data to take away).</summary>
    public Task<IReadOnlyList<IncomingEvent>> OfPlayerAsync(string playerId, int count = 100, CancellationToken cancellationToken = default) =>
        core.Store.PlayerEventsAsync(PlayerIds.Parse(playerId), Math.Clamp(count, 1, 10_000), cancellationToken);

    /// <summary>
    /// Forgets the player's events (and which messages they were shown), as a request to remove
    /// their data asks; the counts, which name no player, stay.
    /// </summary>
    public Task ForgetPlayerAsync(string playerId, CancellationToken cancellationToken = default) =>
        core.Store.ForgetPlayerEventsAsync(PlayerIds.Parse(playerId), cancellationToken);

    /// <summary>How many raw events the store keeps now.</summary>
    public Task<long> CountStoredAsync(CancellationToken cancellationToken = default) => core.Store.CountStoredEventsAsync(cancellationToken);
}
