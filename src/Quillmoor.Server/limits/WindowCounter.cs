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
        var now = Time.GetUtcNow().ToUnixTimeMilliseconds();
        var length = (long)window.TotalMilliseconds;
        var index = now / length;
        var left = TimeSpan.FromMilliseconds(((index + 1) * length) - now);
        if (amount > limit)
        {
            return left;
        }

        var taken = await TakeAsync($"{key}:{length}:{index}", amount, limit, left, cancellationToken).ConfigureAwait(false);
        return taken ? null : left;
    }

    /// <summary>Adds <paramref name="amount"/> to the window's count unless that goes past <paramref name="limit"/>.</summary>
    protected abstract ValueTask<bool> TakeAsync(string windowKey, long amount, long limit, TimeSpan expiresIn, CancellationToken cancellationToken);
}
