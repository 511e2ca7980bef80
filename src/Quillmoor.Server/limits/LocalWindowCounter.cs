using System.Collections.Concurrent;

namespace Quillmoor.Server.Limits;

/// <summary>
/// The counts of one server process. Windows that have ended are swept away now and then, so a
/// flood of addresses leaves no more behind than the windows still open.
/// </summary>
internal sealed class LocalWindowCounter : WindowCounter
{
    private static readonly TimeSpan SweepEvery = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, Count> counts = new(StringComparer.Ordinal);
    private long nextSweep;

    public LocalWindowCounter(TimeProvider time)
        : base(time)
    {
    }

    protected override ValueTask<int> TakeAllAsync(IReadOnlyList<Window> windows, CancellationToken cancellationToken)
    {
        var now = Time.GetUtcNow().ToUnixTimeMilliseconds();
        Sweep(now);
        var held = new Count[windows.Count];
        for (var i = 0; i < windows.Count; i++)
        {
            held[i] = counts.GetOrAdd(windows[i].Key, static (_, ends) => new Count(ends), now + (long)windows[i].ExpiresIn.TotalMilliseconds);
        }

        // the windows of one take are locked in the order given, and every caller gives its kinds in the same order
        var locked = 0;
        try
        {
            for (; locked < held.Length; locked++)
            {
                Monitor.Enter(held[locked]);
            }

            for (var i = 0; i < held.Length; i++)
            {
                if (held[i].Used + windows[i].Amount > windows[i].Limit)
                {
                    return ValueTask.FromResult(i);
                }
            }

            for (var i = 0; i < held.Length; i++)
            {
                held[i].Used += windows[i].Amount;
            }

            return ValueTask.FromResult(-1);
        }
        finally
        {
            for (var i = locked - 1; i >= 0; i--)
            {
                Monitor.Exit(held[i]);
            }
        }
    }

    private void Sweep(long now)
    {
        var due = Interlocked.Read(ref nextSweep);
        if (now < due || Interlocked.CompareExchange(ref nextSweep, now + (long)SweepEvery.TotalMilliseconds, due) != due)
        {
            return;
        }

        foreach (var (key, count) in counts)
        {
            if (count.Ends <= now)
            {
                counts.TryRemove(key, out _);
            }
        }
    }

    private sealed class Count(long ends)
    {
        public long Ends { get; } = ends;

        public long Used { get; set; }
    }
}
