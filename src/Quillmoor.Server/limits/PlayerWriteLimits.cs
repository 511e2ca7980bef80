using Microsoft.Extensions.Options;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Limits;

/// <summary>
/// The limits of the routes that write for a player (<see cref="WriteRoutes.PlayerWrite"/>): its
/// requests a minute by the route's policy, and its quota of a UTC day over every such route, in
/// requests and in body bytes, so that no account can fill the disk however it spreads its
/// writes. A body of unknown length (chunked) counts as the largest body taken. The three are
/// counted in one step, a single round trip when the counts live in Redis. Runs after the
/// session is read, so a player cannot dodge them with new tokens.
/// </summary>
internal sealed class PlayerWriteLimits
{
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    private readonly RequestDelegate next;
    private readonly WindowCounter counter;
    private readonly RateLimitSettings settings;

    public PlayerWriteLimits(RequestDelegate next, WindowCounter counter, IOptions<RateLimitSettings> settings)
    {
        this.next = next;
        this.counter = counter;
        this.settings = settings.Value;
    }

    public async Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<PlayerWrite>() is { } write && Sessions.PlayerOf(context) is { } player)
        {
            var bytes = Math.Clamp(context.Request.ContentLength ?? BodyLimit.MaxBytes, 1, BodyLimit.MaxBytes);
            var perMinute = write.Policy == RateLimits.Submits ? settings.SubmitsPerMinute : settings.WritesPerMinute;
            var (refused, wait) = await counter.TryTakeAllAsync(
                [
                    new WindowCounter.Take($"{write.Policy}:player:{player}", 1, perMinute, Minute),
                    new WindowCounter.Take("quota:writes:" + player, 1, settings.WritesPerDay, Day),
                    new WindowCounter.Take("quota:bytes:" + player, bytes, settings.WriteBytesPerDay, Day),
                ],
                context.RequestAborted).ConfigureAwait(false);
            if (refused >= 0)
            {
                await RateLimits.RefuseAsync(context.Response, wait, refused == 0 ? "Too many requests" : "The day's quota of writes is used up").ConfigureAwait(false);
                return;
            }
        }

        await next(context).ConfigureAwait(false);
    }

    /// <summary>The mark of a route that writes for a player, with its policy of requests a minute.</summary>
    internal sealed record PlayerWrite(string Policy);
}
