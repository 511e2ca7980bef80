using System.Diagnostics;
using HdrHistogram;

namespace ServerLoad;

/// <summary>
/// Throughput as fast as the target answers: a fixed number of requests in flight, each sent as
/// soon as the one before it on its lane is answered, for a fixed time, as wrk measures it. The
/// rate is what was answered per second; latencies are from each request's own send.
/// </summary>
internal static class ClosedLoop
{
    public const int InFlight = 64;

    private const long HighestMicroseconds = 60_000_000;

    public static async Task<LatencyFigures> RunAsync(TimeSpan duration, Func<long, Task<bool>> operation)
    {
        var histogram = new LongConcurrentHistogram(1, HighestMicroseconds, 3);
        long errors = 0;
        long next = 0;
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        async Task LaneAsync()
        {
            // off the caller's thread at once, so the lanes start together
            await Task.Yield();
            while (Stopwatch.GetTimestamp() < end)
            {
                var sent = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await operation(Interlocked.Increment(ref next)).ConfigureAwait(false);
                }
                catch (Exception)
                {
                    // a refused connection, a time-out or a broken answer is a failed request like any other
                    ok = false;
                }

                if (ok)
                {
                    histogram.RecordValue(Math.Clamp((Stopwatch.GetTimestamp() - sent) * 1_000_000 / Stopwatch.Frequency, 1, HighestMicroseconds));
                }
                else
                {
                    Interlocked.Increment(ref errors);
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, InFlight).Select(_ => LaneAsync())).ConfigureAwait(false);
        return LatencyFigures.From(histogram, Interlocked.Read(ref errors), duration.TotalSeconds);
    }
}
