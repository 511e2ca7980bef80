using System.Diagnostics;
using HdrHistogram;

namespace ServerLoad;

/// <summary>
/// Sends operations on a fixed schedule, whatever the answers do: operation n is due at
/// start + n / rate and is timed from that moment, not from when it went out, so a server that
/// stalls is charged for every request that had to wait behind the stall (no coordinated omission).
/// </summary>
internal sealed class OpenLoop
{
    // latencies in microseconds, up to a minute, to three significant digits
    private const long HighestMicroseconds = 60_000_000;

    private readonly LongConcurrentHistogram histogram = new(1, HighestMicroseconds, 3);
    private readonly Func<long, Task<bool>> operation;
    private readonly double rate;
    private readonly long count;
    private long errors;
    private long outstanding;
    private readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private OpenLoop(double rate, TimeSpan duration, Func<long, Task<bool>> operation)
    {
        this.rate = rate;
        this.operation = operation;
        count = Math.Max(1, (long)(rate * duration.TotalSeconds));
    }

    /// <summary>
    /// Runs <paramref name="operation"/> <c>rate × duration</c> times on the schedule; the
    /// operation answers false (or throws) for a failed request, which is counted, not timed.
    /// </summary>
    public static async Task<LatencyFigures> RunAsync(double rate, TimeSpan duration, Func<long, Task<bool>> operation)
    {
        var loop = new OpenLoop(rate, duration, operation);
        var start = Stopwatch.GetTimestamp();
        var scheduler = new Thread(() => loop.Schedule(start)) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "open loop" };
        scheduler.Start();
        await loop.done.Task.ConfigureAwait(false);
        scheduler.Join();
        return LatencyFigures.From(loop.histogram, Interlocked.Read(ref loop.errors), loop.count / rate);
    }

    private long DueAt(long start, long n) => start + (long)(n * Stopwatch.Frequency / rate);

    private void Schedule(long start)
    {
        Interlocked.Increment(ref outstanding);
        for (long n = 0; n < count; n++)
        {
            var due = DueAt(start, n);
            WaitUntil(due);
            Interlocked.Increment(ref outstanding);
            var index = n;
            ThreadPool.UnsafeQueueUserWorkItem(_ => _ = MeasureAsync(index, due), null);
        }

        Finish();
    }

    /// <summary>Sleeps through long gaps and spins through short ones, so sends stay on time.</summary>
    private static void WaitUntil(long due)
    {
        while (true)
        {
            var left = due - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }

            if (left > Stopwatch.Frequency / 500)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
        }
    }

    private async Task MeasureAsync(long index, long due)
    {
        var ok = false;
        try
        {
            ok = await operation(index).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // a refused connection, a time-out or a broken answer is a failed request like any other
            ok = false;
        }

        var now = Stopwatch.GetTimestamp();
        if (ok)
        {
            var micros = (now - due) * 1_000_000 / Stopwatch.Frequency;
            histogram.RecordValue(Math.Clamp(micros, 1, HighestMicroseconds));
        }
        else
        {
            Interlocked.Increment(ref errors);
        }

        Finish();
    }

    private void Finish()
    {
        if (Interlocked.Decrement(ref outstanding) == 0)
        {
            done.TrySetResult();
        }
    }
}
