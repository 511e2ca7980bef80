using System.Diagnostics;

namespace Quillmoor.Server.Http;

/// <summary>
/// One log line per request: method, route pattern, status and time. The pattern is logged
/// rather than the path, and never the query, a header or the body, since ids, tokens and
/// passwords travel there.
/// </summary>
internal sealed partial class RequestLog
{
    /// <summary>The log category, short and without dots so an environment variable can set its level.</summary>
    public const string Category = "Requests";

    private readonly RequestDelegate next;
    private readonly ILogger logger;

    public RequestLog(RequestDelegate next, ILoggerFactory loggers)
    {
        this.next = next;
        logger = loggers.CreateLogger(Category);
    }

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            var route = Route(context);
            Served(logger, context.Request.Method, route, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    /// <summary>The route pattern of the request's endpoint, such as /v1/avatars/{playerId}.png.</summary>
    public static string Route(HttpContext context) =>
        (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText is { } pattern
            ? (pattern.Length > 1 ? pattern.TrimEnd('/') : pattern)
            : "(no route)";

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Route} {Status} {ElapsedMs:0.0} ms")]
    private static partial void Served(ILogger logger, string method, string route, int status, double elapsedMs);
}
