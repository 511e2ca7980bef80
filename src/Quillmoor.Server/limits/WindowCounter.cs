namespace Quillmoor.Server.Limits;

/// <summary>
/// Counts what a key (an address, a player) has used in fixed windows of time, for the rate
/// limits and the quotas. In one process the counts live in memory; with Redis every instance
/// counts in the same place, so a limit holds however the load is spread.
/// </summary>
internal abstract class WindowCounter
{
    protected WindowCounter(TimeProvider time)
    {
        Time = time;
    }

    protected TimeProvider Time { get; }

    /// <summary>
    /// Takes <paramref name="amount"/> from what <paramref name="key"/> may use in the window of
    /// <paramref name="window"/> that holds now. Null when it fit; otherwise nothing is taken
    /// and the answer is the time until the window ends.
    /// </summary>
    public async ValueTask<TimeSpan?> TryTakeAsync(string key, long amount, long limit, TimeSpan window, CancellationToken cancellationToken = default)
    {
        var (refused, wait) = await TryTakeAllAsync([new Take(key, amount, limit, window)], cancellationToken).ConfigureAwait(false);
        return refused < 0 ? null : wait;
    }

    /// <summary>
    /// Takes every one of <paramref name="takes"/> or none, in one step (one round trip to Redis).
    /// Refused is -1 when all fit, else the index of the first that did not, with the time until its window ends.
    /// </summary>
    public async ValueTask<(int Refused, TimeSpan Wait)> TryTakeAllAsync(IReadOnlyList<Take> takes, CancellationToken cancellationToken = default)
    {
        var now = Time.GetUtcNow().ToUnixTimeMilliseconds();
        var windows = new Window[takes.Count];
        for (var i = 0; i < takes.Count; i++)
        {
            var take = takes[i];
            var length = (long)take.Window.TotalMilliseconds;
            var index = now / length;
            var left = TimeSpan.FromMilliseconds(((index + 1) * length) - now);
            if (take.Amount > take.Limit)
            {
                return (i, left);
            }

            windows[i] = new Window($"{take.Key}:{length}:{index}", take.Amount, take.Limit, left);
        }

        var refused = await TakeAllAsync(windows, cancellationToken).ConfigureAwait(false);
        return refused < 0 ? (-1, TimeSpan.Zero) : (refused, windows[refused].ExpiresIn);
    }

    /// <summary>Adds every window's amount unless one would pass its limit; answers -1, or the index of the first that would.</summary>
    protected abstract ValueTask<int> TakeAllAsync(IReadOnlyList<Window> windows, CancellationToken cancellationToken);

    /// <summary>One amount to take from what a key may use in a window of time.</summary>
    public readonly record struct Take(string Key, long Amount, long Limit, TimeSpan Window);

    /// <summary>A take placed in the window that holds now: its key, and the time until that window ends.</summary>
    protected readonly record struct Window(string Key, long Amount, long Limit, TimeSpan ExpiresIn);
}
