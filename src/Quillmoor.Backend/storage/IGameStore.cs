namespace Quillmoor.Backend;

/// <summary>The dealt games' part of the store: tickets, their accepted inputs, and which one is ranked.</summary>
public interface IGameStore
{
    /// <summary>
    /// Stores each ticket, in one transaction, unless its player has reached the deal's daily bound
    /// (counting the deals before it in the list); the answer says, in order, what became of each.
    /// </summary>
    Task<IReadOnlyList<DealOutcome>> InsertGamesAsync(IReadOnlyList<GameDeal> deals, CancellationToken cancellationToken);

    /// <summary>The game with its inputs, or null when there is none of that id.</summary>
    Task<StoredGame?> FindGameAsync(string gameId, CancellationToken cancellationToken);

    /// <summary>Keeps each batch in one transaction; the answer says, in order, which were kept (the others found other inputs held).</summary>
    Task<IReadOnlyList<bool>> SaveProgressAsync(IReadOnlyList<GameProgressWrite> writes, CancellationToken cancellationToken);

    /// <summary>Refuses the game for good with its reason; it is no longer ranked.</summary>
    Task RefuseGameAsync(string gameId, string refusal, long now, CancellationToken cancellationToken);

    /// <summary>The player's best game that is not refused (the earliest of equal ones), or null.</summary>
    Task<VerifiedBest?> BestVerifiedAsync(long playerId, CancellationToken cancellationToken);

    /// <summary>Marks <paramref name="gameId"/> as the player's ranked game (and no other), or none when null.</summary>
    Task SetRankedGameAsync(long playerId, string? gameId, CancellationToken cancellationToken);

    /// <summary>
    /// Sets the player's value of the statistic to a verified one, lower or not, with a fresh
    /// reaching order; or removes it when <paramref name="value"/> is null. The answer is the kept row.
    /// </summary>
    Task<RankRow?> ReplaceStatisticAsync(long playerId, string statistic, int? value, long now, CancellationToken cancellationToken);

    /// <summary>The ranked game of each player that has one.</summary>
    Task<IReadOnlyDictionary<long, string>> GetRankedGamesAsync(IReadOnlyCollection<long> playerIds, CancellationToken cancellationToken);
}
