using Microsoft.AspNetCore.Http.HttpResults;
using Quillmoor.Backend;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Api;

/// <summary>Whether the store answers: 200 when it does, 503 when it does not.</summary>
internal static partial class HealthEndpoints
{
    public static void MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/healthz", Check).WithName("Health").WithTags("Operations")
            .WithSummary("200 while the store answers, 503 while it does not.")
            .WithDescription("Asks the store for an answer and tells which store it is and how long the answer took. The cause of a failure "
                + "goes to the server's log only, never to the caller.")
            .Produces<HealthAnswer>(StatusCodes.Status200OK, "application/json")
            .Produces<HealthAnswer>(StatusCodes.Status503ServiceUnavailable, "application/json")
            .Produces<ErrorBody>(StatusCodes.Status500InternalServerError, "application/json");
    }

    private static async Task<JsonHttpResult<HealthAnswer>> Check(GameBackend backend, ILoggerFactory loggers, CancellationToken cancellationToken)
    {
        var report = await backend.CheckHealthAsync(cancellationToken).ConfigureAwait(false);
        if (!report.Healthy)
        {
            // the problem may name hosts and ports: it is for the operator's log, not for callers
            Unhealthy(loggers.CreateLogger("Quillmoor.Server.Health"), report.Store, report.Problem ?? "no answer");
        }

        var answer = new HealthAnswer(report.Healthy ? "ok" : "unavailable", report.Store, Math.Round(report.Latency.TotalMilliseconds, 2));
        return TypedResults.Json(answer, ServerJsonContext.Default.HealthAnswer, statusCode: report.Healthy ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "The store ({Store}) is unhealthy: {Problem}")]
    private static partial void Unhealthy(ILogger logger, string store, string problem);
}
