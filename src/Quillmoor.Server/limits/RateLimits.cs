using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Quillmoor.Backend;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Limits;

/// <summary>
/// The framework's rate limiter with two policies: sign-in and registration per client
/// address, and statistic submits per player. A refusal is a 429 error body with Retry-After.
/// </summary>
internal static class RateLimits
{
    public const string SignIn = "sign-in";
    public const string Submits = "submits";

    public static IServiceCollection AddServerRateLimits(this IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });

        // the limits come from the settings checked at start, each at least 1 a minute
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<RateLimitSettings>>((options, limits) =>
        {
            var settings = limits.Value;
            options.AddPolicy(SignIn, context => RateLimitPartition.GetFixedWindowLimiter(
                "address:" + (context.Connection.RemoteIpAddress?.ToString() ?? "unknown"),
                _ => Window(settings.SignInPerMinute)));

            // the session has been read by now, so a player cannot dodge the limit with new tokens
            options.AddPolicy(Submits, context => RateLimitPartition.GetFixedWindowLimiter(
                "player:" + (Sessions.PlayerOf(context) ?? "none"),
                _ => Window(settings.SubmitsPerMinute)));

            options.OnRejected = async (rejected, cancellationToken) =>
            {
                var response = rejected.HttpContext.Response;
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : TimeSpan.FromMinutes(1);
                var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
                response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                await ErrorAnswers.WriteAsync(
                    response,
                    StatusCodes.Status429TooManyRequests,
                    ErrorAnswers.Body(BackendErrorCode.RateLimited, $"Too many requests; try again in {seconds} s")).ConfigureAwait(false);
            };
        });
        return services;
    }

    private static FixedWindowRateLimiterOptions Window(int permits) => new()
    {
        PermitLimit = permits,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
    };
}
