using Microsoft.Extensions.Options;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Limits;

/// <summary>
/// A player's quota of writes in a UTC day, over every route marked with <see cref="WriteRoutes.PlayerWrite"/>:
/// a count of requests and a count of body bytes, so that no account can fill the disk however
/// it spreads its writes. A body of unknown length (chunked) counts as the largest body taken.
/// Runs after the session is read and the per-minute limits have let the request through.
/// </summary>
internal sealed class WriteQuota
{
    public static readonly object Marker = new WriteQuotaMarker();

    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    private readonly RequestDelegate next;
    private readonly WindowCounter counter;
    private readonly RateLimitSettings settings;

    public WriteQuota(RequestDelegate next, WindowCounter counter, IOptions<RateLimitSettings> settings)
    {
        this.next = next;
        this.counter = counter;
        this.settings = settings.Value;
    }

    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<WriteQuotaMarker>() is not null && Sessions.PlayerOf(context) is { } player)
        {
            var bytes = Math.Min(context.Request.ContentLength ?? BodyLimit.MaxBytes, BodyLimit.MaxBytes);
            var wait = await counter.TryTakeAsync("quota:writes:" + player, 1, settings.WritesPerDay, Day, context.RequestAborted).ConfigureAwait(false)
                ?? await counter.TryTakeAsync("quota:bytes:" + player, Math.Max(1, bytes), settings.WriteBytesPerDay, Day, context.RequestAborted).ConfigureAwait(false);
            if (wait is { } left)
            {
                await RateLimits.RefuseAsync(context.Response, left, "The day's quota of writes is used up").ConfigureAwait(false);
                return;
            }
        }

        await next(context).ConfigureAwait(false);
    }

    private sealed class WriteQuotaMarker;
}
