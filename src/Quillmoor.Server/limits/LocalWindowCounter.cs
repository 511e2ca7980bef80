using System.Collections.Concurrent;

namespace Quillmoor.Server.Limits;

/// <summary>
/// The counts of one server process. Windows that have ended are swept away now and then, so a
/// flood of addresses leaves no more behind than the windows still open.
/// </summary>
internal sealed class LocalWindowCounter : WindowCounter
{
    private static readonly TimeSpan SweepEvery = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, Window> windows = new(StringComparer.Ordinal);
    private long nextSweep;

    public LocalWindowCounter(TimeProvider time)
        : base(time)
    {
    }

    /// <summary>Windows held now, ended ones included until the next sweep.</summary>
    public int Count => windows.Count;

    protected override ValueTask<bool> TakeAsync(string windowKey, long amount, long limit, TimeSpan expiresIn, CancellationToken cancellationToken)
    {
        var now = Time.GetUtcNow().ToUnixTimeMilliseconds();
        Sweep(now);
        var window = windows.GetOrAdd(windowKey, static (_, ends) => new Window(ends), now + (long)expiresIn.TotalMilliseconds);
        lock (window)
        {
            if (window.Used + amount > limit)
            {
                return ValueTask.FromResult(false);
            }

            window.Used += amount;
            return ValueTask.FromResult(true);
        }
    }

    private void Sweep(long now)
    {
        var due = Interlocked.Read(ref nextSweep);
        if (now < due || Interlocked.CompareExchange(ref nextSweep, now + (long)SweepEvery.TotalMilliseconds, due) != due)
        {
            return;
        }

        foreach (var (key, window) in windows)
        {
            if (window.Ends <= now)
            {
                windows.TryRemove(key, out _);
            }
        }
    }

    private sealed class Window(long ends)
    {
        public long Ends { get; } = ends;

        public long Used { get; set; }
    }
}
