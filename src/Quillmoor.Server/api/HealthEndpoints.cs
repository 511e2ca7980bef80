/*
 * Maps /healthz and /livez and registers the checks that the first one runs. Ready runs the health
 * checks, reads the two store entries by name and folds them into one status word, which also
 * picks 200 or 503. Live answers a constant and asks nothing of the store. AddServerHealthChecks
 * has to be called on the services before the application is built, since Ready needs the
 * HealthCheckService and both entries it registers.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Quillmoor.Backend;
using Quillmoor.Server.Health;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Api;

/// <summary>
/// Readiness and liveness from the framework's health checks. /healthz says whether the server
/// can do its work: the store answers and takes writes. /livez says only that the process
/// serves requests, so that an orchestrator restarts it for a fault of its own and not for the store's.
/// </summary>
internal static class HealthEndpoints
{
    public static void MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/healthz", Ready).WithName("Health").WithTags("Operations")
            .WithSummary("Readiness: 200 while the store answers and takes writes, 503 while it does not.")
            .WithDescription("Asks the store for an answer and tells which store it is and how long the answer took. status is ok, unavailable "
                + "(the store does not answer) or cannot-write (it answers, but its disk is full or under the reserve of free space, so writes "
                + "would fail). The cause of a failure goes to the server's log only, never to the caller.")
            .Produces<HealthAnswer>(StatusCodes.Status200OK, "application/json")
            .Produces<HealthAnswer>(StatusCodes.Status503ServiceUnavailable, "application/json")
            .Produces<ErrorBody>(StatusCodes.Status500InternalServerError, "application/json");
        app.MapGet("/livez", Live).WithName("Liveness").WithTags("Operations")
            .WithSummary("Liveness: 200 while the process serves requests, whatever the store's state.")
            .WithDescription("Runs no check of the store, so that a store outage does not make an orchestrator restart every instance. The answer "
                + "is { \"status\": \"ok\" }.")
            .Produces<LivenessAnswer>(StatusCodes.Status200OK, "application/json")
            .Produces<ErrorBody>(StatusCodes.Status500InternalServerError, "application/json")
            .Produces<ErrorBody>(StatusCodes.Status503ServiceUnavailable, "application/json");
    }

    /// <summary>The checks behind /healthz, registered with the framework's health checks.</summary>
    public static IServiceCollection AddServerHealthChecks(this IServiceCollection services)
    {
        services.AddSingleton<StoreWrites>();
        // Each check is registered under its own Name constant, and Ready looks it up by the same
        // constant. Dropping a registration would make that lookup throw.
        services.AddHealthChecks()
            .AddCheck<StoreCheck>(StoreCheck.Name)
            .AddCheck<StoreWritableCheck>(StoreWritableCheck.Name);
        return services;
    }

    private static async Task<JsonHttpResult<HealthAnswer>> Ready(HealthCheckService checks, GameBackend backend, CancellationToken cancellationToken)
    {
        var report = await checks.CheckHealthAsync(cancellationToken).ConfigureAwait(false);
        var store = report.Entries[StoreCheck.Name];
        // The order decides when both checks fail: a store that does not answer is unavailable,
        // and cannot-write is given only when it does answer. Degraded is not Healthy, so it leads
        // to 503 too.
        var status = store.Status != HealthStatus.Healthy ? "unavailable"
            : report.Entries[StoreWritableCheck.Name].Status != HealthStatus.Healthy ? "cannot-write"
            : "ok";
        // Data holds values as object, and this cast only unboxes: the check has to store
        // latencyMs as a double, as a boxed int or long would throw. When the check left no
        // latency, 0 is answered.
        var latency = store.Data.TryGetValue("latencyMs", out var ms) ? (double)ms : 0;
        var answer = new HealthAnswer(status, backend.StoreKind, latency);
        // The body is the same HealthAnswer for both codes, so a caller can read from a 503 which
        // of the two failures it was.
        return TypedResults.Json(answer, ServerJsonContext.Default.HealthAnswer, statusCode: status == "ok" ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }

    private static JsonHttpResult<LivenessAnswer> Live() => TypedResults.Json(new LivenessAnswer("ok"), ServerJsonContext.Default.LivenessAnswer);
}
