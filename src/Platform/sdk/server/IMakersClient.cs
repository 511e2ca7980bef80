using Quillmoor.Contracts;

namespace Platform.Sdk.Server;

/// <summary>
/// The makers' side of the game server, for the player signed in on the backend client that
/// implements it: the game's events, the remote configuration and the messages to players.
/// Failures are <see cref="Platform.Sdk.Backend.BackendCallException"/>s.
/// </summary>
public interface IMakersClient
{
    /// <summary>Sends a batch of events; a batch sent again is stored once.</summary>
    Task<EventBatchAnswer> SendEventsAsync(EventBatchBody batch, CancellationToken cancellationToken);

    /// <summary>
    /// The published configuration for the player, or null when it is still the one tagged
    /// <paramref name="etag"/> (the tag of the last copy fetched, null for none).
    /// </summary>
    Task<ConfigFetch?> GetConfigAsync(string? etag, CancellationToken cancellationToken);

    /// <summary>The player's messages that are due and not yet shown.</summary>
    Task<IReadOnlyList<PlayerMessage>> GetMessagesAsync(CancellationToken cancellationToken);

    /// <summary>Records that a message was shown, so it is not shown again.</summary>
    Task MarkMessageShownAsync(string messageId, CancellationToken cancellationToken);
}
