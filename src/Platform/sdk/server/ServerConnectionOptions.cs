namespace Platform.Sdk.Server;

/// <summary>How long the game waits for the game server, how often it tries again, and when it stops asking a while.</summary>
public sealed record ServerConnectionOptions
{
    /// <summary>One try of a request; a server slower than this counts as down for it.</summary>
    public TimeSpan AttemptTimeout { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>All tries of one read together.</summary>
    public TimeSpan TotalTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Tries after the first one, for reads and writes that can safely be repeated.</summary>
    public int Retries { get; init; } = 2;

    /// <summary>The first back-off; each next one doubles, with jitter.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(400);

    /// <summary>The longest Retry-After the game waits out; a longer one fails the request at once.</summary>
    public TimeSpan LongestRetryAfter { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How many requests in the last half minute, at least half of them failed, make the game stop asking a while.</summary>
    public int FailuresToBreak { get; init; } = 4;

    /// <summary>How long nothing is sent once the server has failed often enough.</summary>
    public TimeSpan BreakDuration { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The largest answer read; anything bigger is garbage.</summary>
    public int MaxAnswerBytes { get; init; } = 4 * 1024 * 1024;
}
