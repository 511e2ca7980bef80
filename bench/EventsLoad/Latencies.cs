/*
 * Times calls that run concurrently and summarises them. TimeAsync files each finished call as
 * either a duration or a failure, and Describe reads both; the queue and the interlocked counter
 * let many tasks record at once without a lock.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace EventsLoad;

/// <summary>The times of one kind of call, gathered from many tasks, and their percentiles in milliseconds.</summary>
internal sealed class Latencies
{
    private readonly ConcurrentQueue<double> milliseconds = new();
    private long failures;

    public long Count => milliseconds.Count;

    public long Failures => Interlocked.Read(ref failures);

    /// <summary>
    /// A false result or an HttpRequestException counts as a failure and leaves no duration, so
    /// percentiles cover successful calls only. Other exceptions reach the awaiting caller.
    /// </summary>
    public async Task TimeAsync(Func<Task<bool>> call)
    {
        var started = Stopwatch.GetTimestamp();
        bool ok;
        try
        {
            ok = await call().ConfigureAwait(false);
        }
        catch (HttpRequestException)
        {
            ok = false;
        }

        if (ok)
        {
            milliseconds.Enqueue(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        else
        {
            Interlocked.Increment(ref failures);
        }
    }

    /// <summary>
    /// Nearest rank on a sorted copy: of 10 times, p50 takes index ceil(5) - 1 = 4 and p99 index
    /// ceil(9.9) - 1 = 9. Needs p above 0; NaN when nothing succeeded.
    /// </summary>
    public double Percentile(double p)
    {
        var sorted = milliseconds.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture, $"p50 {Percentile(0.50):0.0} ms, p99 {Percentile(0.99):0.0} ms ({Count:N0} calls, {Failures:N0} failed)");
}
