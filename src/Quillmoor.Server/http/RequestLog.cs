using System.Diagnostics;

namespace Quillmoor.Server.Http;

/// <summary>
/// One log line per request: method, route pattern, status and time. The pattern is logged
/// rather than the path, and never the query, a header or the body, since ids, tokens and
/// passwords travel there.
/// </summary>
internal sealed partial class RequestLog
{
    private readonly RequestDelegate next;
    private readonly ILogger<RequestLog> logger;

    public RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
    {
        this.next = next;
        this.logger = logger;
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
            var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
            Served(logger, context.Request.Method, route, context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Route} {Status} {ElapsedMs:0.0} ms")]
    private static partial void Served(ILogger logger, string method, string route, int status, double elapsedMs);
}
