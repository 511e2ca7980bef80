using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Quillmoor.Backend;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Limits;

/// <summary>
/// The framework's rate limiter with the policies per client address: sign-in and registration,
/// and generated pictures. The writes of a player (statistic submits and game calls, every other
/// write) are limited with its quota by <see cref="PlayerWriteLimits"/>, under the names here.
/// The counts are a <see cref="WindowCounter"/>'s, shared through Redis when the server has one.
/// A refusal is a 429 error body with Retry-After.
/// </summary>
internal static class RateLimits
{
    public const string SignIn = "sign-in";
    public const string Submits = "submits";
    public const string Writes = "writes";
    public const string Pictures = "pictures";

    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    public static IServiceCollection AddServerRateLimits(this IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });

        // the limits come from the settings checked at start, each at least 1 a minute
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<RateLimitSettings>, WindowCounter>((options, limits, counter) =>
        {
            var settings = limits.Value;
            options.AddPolicy(SignIn, context => PerAddress(SignIn, context, counter, settings.SignInPerMinute));

            options.AddPolicy(Pictures, context => PerAddress(Pictures, context, counter, settings.PicturesPerMinute));

            options.OnRejected = (rejected, _) =>
            {
                var wait = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? retryAfter : Minute;
                return RefuseAsync(rejected.HttpContext.Response, wait, "Too many requests");
            };
        });
        return services;
    }

    /// <summary>A 429 error body with Retry-After in whole seconds, at least 1.</summary>
    public static async ValueTask RefuseAsync(HttpResponse response, TimeSpan wait, string what)
    {
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        await ErrorAnswers.WriteAsync(
            response,
            StatusCodes.Status429TooManyRequests,
            ErrorAnswers.Body(BackendErrorCode.RateLimited, $"{what}; try again in {seconds} s")).ConfigureAwait(false);
    }

    /// <summary>The client's address: the connection's, or the one a trusted proxy forwarded.</summary>
    public static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static RateLimitPartition<string> PerAddress(string policy, HttpContext context, WindowCounter counter, int permits) =>
        Partition($"{policy}:address:{AddressOf(context)}", counter, permits);

    private static RateLimitPartition<string> Partition(string key, WindowCounter counter, int permits) =>
        RateLimitPartition.Get(key, k => new SharedWindowLimiter(counter, k, permits, Minute));
}
