using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using Quillmoor.Backend;
using Quillmoor.Server.Options;

namespace Quillmoor.Server.Health;

/// <summary>
/// Whether the store can take writes: a write met a full disk within the last half minute, or
/// (for the embedded database, whose disk the server sees) the data folder's disk has less free
/// than the setting keeps in reserve. Reads may still be answered; writes would answer 503.
/// </summary>
internal sealed class StoreWritableCheck : IHealthCheck
{
    public const string Name = "store-writable";

    private readonly GameBackend backend;
    private readonly StoreWrites writes;
    private readonly ServerSettings settings;

    public StoreWritableCheck(GameBackend backend, StoreWrites writes, IOptions<ServerSettings> settings)
    {
        this.backend = backend;
        this.writes = writes;
        this.settings = settings.Value;
    }

    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        if (writes.FullRecently)
        {
            return Task.FromResult(HealthCheckResult.Unhealthy("A write met a full disk"));
        }

        if (settings.Postgres is null && FreeBytes(settings.DataDir) is { } free && free < settings.MinFreeDiskMb * 1024L * 1024L)
        {
            return Task.FromResult(HealthCheckResult.Unhealthy($"The data folder's disk has {free / (1024 * 1024)} MB free, under the {settings.MinFreeDiskMb} MB kept in reserve"));
        }

        return Task.FromResult(HealthCheckResult.Healthy($"The {backend.StoreKind} store takes writes"));
    }

    private static long? FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
