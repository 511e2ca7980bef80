using Microsoft.Extensions.Diagnostics.HealthChecks;
using Quillmoor.Backend;
using Quillmoor.Server.Http;

namespace Quillmoor.Server.Health;

/// <summary>Whether the store (and Redis, when used) answers, with the store's kind and the time the answer took.</summary>
internal sealed class StoreCheck : IHealthCheck
{
    public const string Name = "store";

    private readonly GameBackend backend;
    private readonly StoreOutage outage;

    public StoreCheck(GameBackend backend, StoreOutage outage)
    {
        this.backend = backend;
        this.outage = outage;
    }

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        var report = await backend.CheckHealthAsync(cancellationToken).ConfigureAwait(false);
        var data = new Dictionary<string, object> { ["store"] = report.Store, ["latencyMs"] = Math.Round(report.Latency.TotalMilliseconds, 2) };
        if (report.Healthy)
        {
            // the end of an outage is for the outage's own probe to tell, which also waits for requests to stop failing
            return HealthCheckResult.Healthy("The store answers", data);
        }

        // the problem may name hosts and ports: it goes to the operator's log once, never to callers
        outage.Failed(StoreOutage.Store, new BackendException(BackendErrorCode.ServiceUnavailable, report.Problem ?? "no answer"));
        return HealthCheckResult.Unhealthy("The store does not answer", data: data);
    }
}
