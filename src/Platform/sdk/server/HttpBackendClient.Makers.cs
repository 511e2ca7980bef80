using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using Wire = Quillmoor.Contracts;

namespace Platform.Sdk.Server;

/// <summary>
/// The makers' calls over the same session as the backend's: events go gzipped (a batch of
/// names repeats itself and shrinks to a tenth), the configuration is asked for with the tag of
/// the copy the game holds, and messages are fetched and marked shown.
/// </summary>
public sealed partial class HttpBackendClient : IMakersClient
{
    // a batch sent again is stored once on the server: it may be repeated
    public async Task<Wire.EventBatchAnswer> SendEventsAsync(Wire.EventBatchBody batch, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var packed = Gzip(GameServerConnection.JsonBytes(batch));
        var response = await Authorized(HttpMethod.Post, "v1/events", () => Packed(packed), null, true, cancellationToken).ConfigureAwait(false);
        return await GameServerConnection.ReadAsync<Wire.EventBatchAnswer>(response, cancellationToken).ConfigureAwait(false);
    }

    public async Task<ConfigFetch?> GetConfigAsync(string? etag, CancellationToken cancellationToken)
    {
        Action<HttpRequestMessage>? conditional = null;
        if (!string.IsNullOrEmpty(etag) && EntityTagHeaderValue.TryParse(etag, out var tag))
        {
            conditional = request => request.Headers.IfNoneMatch.Add(tag);
        }

        var response = await Authorized(HttpMethod.Get, "v1/config", null, conditional, true, cancellationToken).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotModified)
        {
            response.Dispose();
            return null;
        }

        var answered = response.Headers.ETag?.ToString();
        var config = await GameServerConnection.ReadAsync<Wire.ConfigAnswer>(response, cancellationToken).ConfigureAwait(false);
        return new ConfigFetch(config, answered);
    }

    public async Task<IReadOnlyList<Wire.PlayerMessage>> GetMessagesAsync(CancellationToken cancellationToken)
    {
        var answer = await GameServerConnection.ReadAsync<Wire.MessagesAnswer>(await Authorized(HttpMethod.Get, "v1/messages", null, true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
        return answer.Messages ?? [];
    }

    // marking twice is marking once: it may be repeated
    public async Task MarkMessageShownAsync(string messageId, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(messageId);
        await GameServerConnection.EnsureAsync(await Authorized(HttpMethod.Post, "v1/messages/" + Uri.EscapeDataString(messageId) + "/shown", null, true, cancellationToken).ConfigureAwait(false), cancellationToken).ConfigureAwait(false);
    }

    private static byte[] Gzip(byte[] json)
    {
        using var buffer = new MemoryStream(json.Length / 4 + 64);
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
        {
            gzip.Write(json);
        }

        return buffer.ToArray();
    }

    private static ByteArrayContent Packed(byte[] packed)
    {
        var content = new ByteArrayContent(packed);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        content.Headers.ContentEncoding.Add("gzip");
        return content;
    }
}
