namespace Quillmoor.Backend;

/// <summary>
/// Ranks per statistic, kept beside the store: each player once, by value (highest first) and
/// then by who reached the value first. Every read is one consistent moment.
/// </summary>
public interface IRankIndex : IAsyncDisposable
{
    /// <summary>A short name for the log: "memory" or "redis".</summary>
    string Kind { get; }

    Task<RankedScore?> GetAsync(string statistic, long playerId, CancellationToken cancellationToken);

    /// <summary>Keeps the value when it beats the player's indexed one (or the player has none).</summary>
    Task ApplyAsync(string statistic, long playerId, int value, long sequence, CancellationToken cancellationToken);

    /// <summary>Sets the player's value even when it is lower than the indexed one, or removes the player when <paramref name="value"/> is null.</summary>
    Task ReplaceAsync(string statistic, long playerId, int? value, long sequence, CancellationToken cancellationToken);

    Task<RankWindow> RangeAsync(string statistic, long start, int count, CancellationToken cancellationToken);

    /// <summary>
    /// About <paramref name="count"/> rows with the player's as near the middle as the ends allow;
    /// for a player without a value, the last count - 1 rows.
    /// </summary>
    Task<RankWindow> AroundAsync(string statistic, long playerId, int count, CancellationToken cancellationToken);

    Task<long> CountAsync(string statistic, CancellationToken cancellationToken);

    /// <summary>
    /// A number that changes whenever any instance sharing the index changed a profile: what an
    /// instance keeps of the profiles holds while it stays the same.
    /// </summary>
    Task<long> ProfilesVersionAsync(CancellationToken cancellationToken);

    /// <summary>Moves the profiles' version on, once a change of a profile is committed.</summary>
    Task ProfilesChangedAsync(CancellationToken cancellationToken);

    /// <summary>Throws <see cref="BackendErrorCode.ServiceUnavailable"/> when the index cannot be reached.</summary>
    Task PingAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Fills the index from the store's rows, at start: an in-process index takes them as they
    /// are; a shared one is filled only while it is empty (another instance may have filled it).
    /// </summary>
    Task LoadAsync(string statistic, Func<CancellationToken, Task<IReadOnlyList<RankRow>>> loadRows, CancellationToken cancellationToken);

    /// <summary>Replaces the statistic's ranks with the store's rows, shared or not; for an idle backend.</summary>
    Task ReloadAsync(string statistic, Func<CancellationToken, Task<IReadOnlyList<RankRow>>> loadRows, CancellationToken cancellationToken);
}
