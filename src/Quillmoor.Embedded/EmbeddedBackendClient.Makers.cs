using Platform.Sdk.Server;
using Quillmoor.Contracts;

namespace Quillmoor.Embedded;

/// <summary>
/// The makers' services answered in this process, by the same backend code as the server's: the
/// game's events land in its own store and are counted there, and the configuration and messages
/// are those of that store (none until someone makes them there).
/// </summary>
public sealed partial class EmbeddedBackendClient : IMakersClient
{
    public Task<EventBatchAnswer> SendEventsAsync(EventBatchBody batch, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(embedded, b => b.Events.IngestAsync(Player(), batch, cancellationToken), cancellationToken);

    public Task<ConfigFetch?> GetConfigAsync(string? etag, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(
            embedded,
            async b =>
            {
                var config = await b.Config.ForPlayerAsync(Player(), cancellationToken).ConfigureAwait(false);
                return config.ETag == etag ? null : new ConfigFetch(config.Answer, config.ETag);
            },
            cancellationToken);

    public Task<IReadOnlyList<PlayerMessage>> GetMessagesAsync(CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(embedded, b => b.Messages.DueAsync(Player(), cancellationToken), cancellationToken);

    public Task MarkMessageShownAsync(string messageId, CancellationToken cancellationToken) =>
        EmbeddedCalls.Run(embedded, b => b.Messages.MarkShownAsync(Player(), messageId, cancellationToken), cancellationToken);
}
