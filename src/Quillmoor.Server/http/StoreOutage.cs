using System.Collections.Concurrent;
using System.Data.Common;
using Prometheus;
using Quillmoor.Backend;
using Quillmoor.Server.Metrics;
using StackExchange.Redis;

namespace Quillmoor.Server.Http;

/// <summary>
/// Tells the operator once that a part the server needs (the store, the shared limits) cannot
/// be reached, and once that it answers again; every failed request between is counted in
/// /metrics rather than logged, so an outage under load cannot flood the log. The end of a
/// store outage is found by asking the store every second, not by the next lucky request.
/// </summary>
internal sealed partial class StoreOutage : IDisposable
{
    public const string Store = "store";
    public const string Limits = "limits";

    private static readonly TimeSpan ProbeEvery = TimeSpan.FromSeconds(1);

    private readonly GameBackend backend;
    private readonly TimeProvider time;
    private readonly ILogger logger;
    private readonly Counter failures;
    private readonly Gauge down;
    private readonly ConcurrentDictionary<string, Outage> outages = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();

    public StoreOutage(GameBackend backend, ServerMetrics metrics, TimeProvider time, ILoggerFactory loggers)
    {
        this.backend = backend;
        this.time = time;
        logger = loggers.CreateLogger("Quillmoor.Server.Outage");
        var factory = Prometheus.Metrics.WithCustomRegistry(metrics.Registry);
        failures = factory.CreateCounter("quillmoor_store_failures_total", "Requests that met an unreachable part: the store, or Redis for the shared limits.", "part");
        down = factory.CreateGauge("quillmoor_store_down", "1 while the part cannot be reached.", "part");
    }

    /// <summary>Whether <paramref name="e"/> says the store cannot be reached, rather than a fault of the request or the server.</summary>
    public static bool IsUnreachable(Exception e) => e switch
    {
        DbException or RedisException or TimeoutException => true,
        BackendException { Code: BackendErrorCode.ServiceUnavailable, InnerException: not null } => true,
        _ => false,
    };

    public void Failed(string part, Exception e)
    {
        failures.WithLabels(part).Inc();
        var outage = outages.GetOrAdd(part, _ => new Outage());
        Interlocked.Exchange(ref outage.LastFailure, time.GetTimestamp());
        if (Interlocked.Exchange(ref outage.Down, 1) == 1)
        {
            return;
        }

        outage.Since = time.GetTimestamp();
        outage.FailuresAtStart = failures.WithLabels(part).Value;
        down.WithLabels(part).Set(1);
        var cause = (e as BackendException)?.InnerException ?? e;
        Began(logger, Named(part), cause.GetType().Name, cause.Message, part);
        if (part == Store)
        {
            _ = ProbeUntilBackAsync();
        }
    }

    /// <summary>The part answered: an outage of it, if there was one, has ended.</summary>
    public void Answered(string part)
    {
        if (!outages.TryGetValue(part, out var outage) || Interlocked.Exchange(ref outage.Down, 0) == 0)
        {
            return;
        }

        down.WithLabels(part).Set(0);
        var failed = failures.WithLabels(part).Value - outage.FailuresAtStart + 1;
        Ended(logger, Named(part), Math.Round(time.GetElapsedTime(outage.Since).TotalSeconds, 1), (long)failed);
    }

    public void Dispose()
    {
        stopping.Cancel();
        stopping.Dispose();
    }

    private async Task ProbeUntilBackAsync()
    {
        try
        {
            while (outages.TryGetValue(Store, out var outage) && Volatile.Read(ref outage.Down) == 1)
            {
                await Task.Delay(ProbeEvery, time, stopping.Token).ConfigureAwait(false);
                // a store that answers its ping while requests still fail (a full disk) is not back yet
                if ((await backend.CheckHealthAsync(stopping.Token).ConfigureAwait(false)).Healthy
                    && time.GetElapsedTime(Interlocked.Read(ref outage.LastFailure)) >= ProbeEvery)
                {
                    Answered(Store);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // the server is stopping
        }
        catch (ObjectDisposedException)
        {
            // the backend closed before the probe saw it
        }
    }

    private static string Named(string part) => part == Limits ? "Redis of the shared limits" : part;

    [LoggerMessage(Level = LogLevel.Error, Message = "The {Part} cannot be reached ({Kind}: {Problem}); the requests that meet it are counted in quillmoor_store_failures_total{{part=\"{Label}\"}} until it is back")]
    private static partial void Began(ILogger logger, string part, string kind, string problem, string label);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The {Part} answers again after {Seconds} s; {Failed} requests failed meanwhile")]
    private static partial void Ended(ILogger logger, string part, double seconds, long failed);

    // fields rather than properties, for Interlocked
    private sealed class Outage
    {
        public int Down;
        public long Since;
        public long LastFailure;
        public double FailuresAtStart;
    }
}
