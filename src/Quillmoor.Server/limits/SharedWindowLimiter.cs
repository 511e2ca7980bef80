using System.Threading.RateLimiting;

namespace Quillmoor.Server.Limits;

/// <summary>
/// A fixed-window limit of one partition (an address, a player) for the framework's rate
/// limiter, counted by a <see cref="WindowCounter"/> so that the count can be shared by every
/// instance. The counting may need a round trip, so a permit is only ever given asynchronously.
/// </summary>
internal sealed class SharedWindowLimiter : RateLimiter
{
    private static readonly RateLimitLease Ask = new Lease(false, null);
    private static readonly RateLimitLease Granted = new Lease(true, null);

    private readonly WindowCounter counter;
    private readonly string key;
    private readonly int permits;
    private readonly TimeSpan window;
    private long lastUsed = Environment.TickCount64;

    public SharedWindowLimiter(WindowCounter counter, string key, int permits, TimeSpan window)
    {
        this.counter = counter;
        this.key = key;
        this.permits = permits;
        this.window = window;
    }

    public override TimeSpan? IdleDuration => TimeSpan.FromMilliseconds(Environment.TickCount64 - Interlocked.Read(ref lastUsed));

    public override RateLimiterStatistics? GetStatistics() => null;

    // not acquired: the framework then asks AcquireAsyncCore, which counts
    protected override RateLimitLease AttemptAcquireCore(int permitCount) => Ask;

    protected override async ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken)
    {
        Interlocked.Exchange(ref lastUsed, Environment.TickCount64);
        var wait = await counter.TryTakeAsync(key, permitCount, permits, window, cancellationToken).ConfigureAwait(false);
        return wait is null ? Granted : new Lease(false, wait);
    }

    private sealed class Lease(bool acquired, TimeSpan? retryAfter) : RateLimitLease
    {
        public override bool IsAcquired => acquired;

        public override IEnumerable<string> MetadataNames => retryAfter is null ? [] : [MetadataName.RetryAfter.Name];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = retryAfter;
            return retryAfter is not null && metadataName == MetadataName.RetryAfter.Name;
        }
    }
}
