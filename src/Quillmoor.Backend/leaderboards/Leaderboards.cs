namespace Quillmoor.Backend;

/// <summary>Statistics of players and the leaderboards ranked by them.</summary>
public sealed class Leaderboards
{
    internal Leaderboards()
    {
    }

    /// <summary>
    /// Submits values; each statistic keeps the player's best. Answers the values kept after
    /// the submit, durable before this returns.
    /// </summary>
    public Task<IReadOnlyList<StatisticValue>> UpdateStatisticsAsync(string playerId, IReadOnlyList<StatisticUpdate> updates, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>Every statistic the player has a value of.</summary>
    public Task<IReadOnlyList<StatisticValue>> GetStatisticsAsync(string playerId, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    public Task<LeaderboardPage> GetLeaderboardAsync(LeaderboardRequest request, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();

    /// <summary>
    /// The rows around the player's own. A player without a value gets its own row with value 0,
    /// placed after every ranked player, so the popup can still show a rank.
    /// </summary>
    public Task<LeaderboardPage> GetLeaderboardAroundPlayerAsync(string playerId, AroundPlayerRequest request, CancellationToken cancellationToken = default) =>
        throw new NotImplementedException();
}
