namespace Quillmoor.Backend;

/// <summary>The console's overview figures that no count table keeps: each read by an index range.</summary>
public interface IOverviewStore
{
    /// <summary>For each day number, how many players were last seen on it or later.</summary>
    Task<IReadOnlyList<long>> PlayersSeenSinceAsync(IReadOnlyList<int> days, CancellationToken cancellationToken);

    /// <summary>Games dealt per day from <paramref name="fromDay"/> on, and of them those played and accepted by the verifier.</summary>
    Task<IReadOnlyList<GamesOnDay>> GamesPerDayAsync(int fromDay, CancellationToken cancellationToken);
}
