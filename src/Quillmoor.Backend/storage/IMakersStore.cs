namespace Quillmoor.Backend;

/// <summary>The makers' part of the store: the game's events and their counts, configuration versions, messages to players.</summary>
public interface IMakersStore
{
    /// <summary>
    /// Stores the events not stored before (by installation and sequence number) and adds them to
    /// the counts, all in one transaction; the answer says, in order, which were new.
    /// </summary>
    Task<IReadOnlyList<bool>> IngestEventsAsync(IReadOnlyList<IncomingEvent> events, CancellationToken cancellationToken);

    /// <summary>Forgets the raw events (and their sequence numbers) received before <paramref name="firstKeptDay"/>; the counts stay.</summary>
    Task DropEventsBeforeAsync(int firstKeptDay, CancellationToken cancellationToken);

    /// <summary>The rows of a count table whose first key column is from <paramref name="fromKey"/> to <paramref name="toKey"/>, for one test group.</summary>
    Task<IReadOnlyList<CountRow>> ReadCountsAsync(CountTable table, int fromKey, int toKey, string group, CancellationToken cancellationToken);

    /// <summary>The player's raw events, newest first, at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<IncomingEvent>> PlayerEventsAsync(long playerId, int count, CancellationToken cancellationToken);

    /// <summary>Forgets the player's raw events, what the counts kept of them and which messages they were shown; the counts stay.</summary>
    Task ForgetPlayerEventsAsync(long playerId, CancellationToken cancellationToken);

    /// <summary>The number of raw events kept.</summary>
    Task<long> CountStoredEventsAsync(CancellationToken cancellationToken);

    /// <summary>Stores a new configuration version numbered after the last one, recording who made it.</summary>
    Task<ConfigVersion> AddConfigVersionAsync(string document, string actor, long now, CancellationToken cancellationToken);

    Task<ConfigVersion?> GetConfigVersionAsync(long version, CancellationToken cancellationToken);

    /// <summary>The newest version, or null when there is none.</summary>
    Task<ConfigVersion?> LatestConfigVersionAsync(CancellationToken cancellationToken);

    /// <summary>The published version's number, 0 for none.</summary>
    Task<long> PublishedConfigAsync(CancellationToken cancellationToken);

    /// <summary>Publishes a stored version and records the change; answers the version published before.</summary>
    Task<long> PublishConfigAsync(long version, string action, string actor, long now, CancellationToken cancellationToken);

    /// <summary>The recorded changes, newest first, at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<ConfigChange>> ConfigHistoryAsync(int count, CancellationToken cancellationToken);

    Task<StoredMessage> AddMessageAsync(StoredMessage message, CancellationToken cancellationToken);

    /// <summary>The messages whose end is after <paramref name="endsAfter"/>, newest first, at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<StoredMessage>> ListMessagesAsync(long endsAfter, int count, CancellationToken cancellationToken);

    /// <summary>The messages due at <paramref name="now"/> for the player (or the group), not yet shown to them, oldest first.</summary>
    Task<IReadOnlyList<StoredMessage>> DueMessagesAsync(long playerId, string group, long now, int count, CancellationToken cancellationToken);

    /// <summary>Records that the message was shown to the player (once); false when there is no such message.</summary>
    Task<bool> MarkMessageShownAsync(long messageId, long playerId, long now, CancellationToken cancellationToken);
}
