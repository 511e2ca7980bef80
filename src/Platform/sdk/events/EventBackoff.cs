namespace Platform.Sdk.Events;

/// <summary>
/// How long the sender waits after failed tries: doubling from <see cref="First"/> up to
/// <see cref="Longest"/>, each wait cut by up to a half at random so that many games that lost
/// the server together do not come back together; a longer Retry-After of the server wins.
/// </summary>
public sealed record EventBackoff
{
    public TimeSpan First { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan Longest { get; init; } = TimeSpan.FromMinutes(5);

    /// <param name="failures">Failed tries in a row, 1 for the first.</param>
    /// <param name="retryAfter">The server's Retry-After, when it gave one.</param>
    /// <param name="random">A number in [0, 1).</param>
    public TimeSpan Delay(int failures, TimeSpan? retryAfter, double random)
    {
        var doublings = Math.Clamp(failures - 1, 0, 30);
        var full = Math.Min(First.TotalMilliseconds * Math.Pow(2, doublings), Longest.TotalMilliseconds);
        var wait = TimeSpan.FromMilliseconds(full * (1 - (0.5 * Math.Clamp(random, 0, 1))));
        return retryAfter is { } asked && asked > wait ? (asked < Longest ? asked : Longest) : wait;
    }
}
