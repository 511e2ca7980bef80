namespace Quillmoor.Backend;

/// <summary>The day's games' part of the store: each player's one ranked attempt per day, the day's boards, and the server's kept secrets.</summary>
public interface IDailyStore
{
    /// <summary>
    /// Deals the day's game: the player's first of the day becomes the ranked attempt (with its
    /// entry on the day's board); while it is open it is answered again; after it, a practice game,
    /// unless <paramref name="rankedOnly"/>, or more than <paramref name="practiceLimit"/> of them.
    /// </summary>
    Task<DailyDeal> DealDailyAsync(NewGame game, int day, bool rankedOnly, int practiceLimit, CancellationToken cancellationToken);

    /// <summary>Raises the attempt's value on its day's board (the moment it was reached with it); a lower or equal value changes nothing.</summary>
    Task RankDailyAsync(int day, long playerId, string gameId, int value, long now, CancellationToken cancellationToken);

    /// <summary>Takes a refused attempt off its day's board for good.</summary>
    Task RefuseDailyAsync(int day, long playerId, string gameId, CancellationToken cancellationToken);

    /// <summary>The day's ranked attempts from <paramref name="start"/> on, best first, and how many there are.</summary>
    Task<DailyRows> DailyRangeAsync(int day, long start, int count, CancellationToken cancellationToken);

    /// <summary>The player's attempt of the day with its place on the board (null while it has no value), or null when the player has none.</summary>
    Task<DailyStanding?> DailyStandingAsync(int day, long playerId, CancellationToken cancellationToken);

    /// <summary>The secret kept under <paramref name="name"/>; <paramref name="candidate"/> is kept and answered when there is none yet.</summary>
    Task<byte[]> KeepSecretAsync(string name, byte[] candidate, CancellationToken cancellationToken);
}
