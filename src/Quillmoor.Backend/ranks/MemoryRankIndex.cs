/*
 * Answers every rank call from a board in process memory, picked by the statistic's name, so the
 * tasks returned are already complete except while a load awaits the store's rows. The ranks end
 * with the process, so LoadAsync has to fill each board again at start. Beside the boards sits one
 * counter, which ProfileSource compares to tell whether the profiles it keeps still hold.
 */
namespace Quillmoor.Backend;

/// <summary>The rank index of a single instance: one <see cref="RankedBoard"/> per statistic, in this process.</summary>
internal sealed class MemoryRankIndex : IRankIndex
{
    /// <summary>
    /// The set of keys is fixed here and only looked up afterwards; a name outside
    /// StatisticNames.All, or in another case, throws KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<string, RankedBoard> boards = StatisticNames.All.ToDictionary(name => name, _ => new RankedBoard(), StringComparer.Ordinal);

    public string Kind => "memory";

    /// <summary>
    /// Starts at 0, which differs from ProfileSource's initial long.MinValue, and is touched only
    /// through Interlocked since requests read and raise it concurrently.
    /// </summary>
    private long profilesVersion;

    public Task<RankedScore?> GetAsync(string statistic, long playerId, CancellationToken cancellationToken) =>
        Task.FromResult(boards[statistic].Get(playerId));

    public Task ApplyAsync(string statistic, long playerId, int value, long sequence, CancellationToken cancellationToken)
    {
        boards[statistic].Apply(playerId, value, sequence);
        return Task.CompletedTask;
    }

    public Task ReplaceAsync(string statistic, long playerId, int? value, long sequence, CancellationToken cancellationToken)
    {
        boards[statistic].Replace(playerId, value, sequence);
        return Task.CompletedTask;
    }

    public Task<RankWindow> RangeAsync(string statistic, long start, int count, CancellationToken cancellationToken) =>
        Task.FromResult(boards[statistic].Range(start, count));

    public Task<RankWindow> AroundAsync(string statistic, long playerId, int count, CancellationToken cancellationToken) =>
        Task.FromResult(boards[statistic].Around(playerId, count));

    public Task<long> CountAsync(string statistic, CancellationToken cancellationToken) =>
        Task.FromResult((long)boards[statistic].Count);

    public Task PingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task<long> ProfilesVersionAsync(CancellationToken cancellationToken) => Task.FromResult(Interlocked.Read(ref profilesVersion));

    public Task ProfilesChangedAsync(CancellationToken cancellationToken)
    {
        // If a profile read began at version 4 and this makes it 5, ProfileSource answers that
        // read but does not keep it.
        Interlocked.Increment(ref profilesVersion);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The rows are awaited before Load runs, so a failed or cancelled read leaves the board as it
    /// was.
    /// </summary>
    public async Task LoadAsync(string statistic, Func<CancellationToken, Task<IReadOnlyList<RankRow>>> loadRows, CancellationToken cancellationToken) =>
        boards[statistic].Load(await loadRows(cancellationToken).ConfigureAwait(false));

    // a load replaces what the board held
    public Task ReloadAsync(string statistic, Func<CancellationToken, Task<IReadOnlyList<RankRow>>> loadRows, CancellationToken cancellationToken) =>
        LoadAsync(statistic, loadRows, cancellationToken);

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
