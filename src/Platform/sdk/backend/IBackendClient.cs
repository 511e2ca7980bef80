namespace Platform.Sdk.Backend;

/// <summary>
/// The game server's calls as tasks, for a provider to hand over to the game thread. A login or
/// registration makes its player the one every later call is made for. Failures are
/// <see cref="BackendCallException"/>s.
/// </summary>
public interface IBackendClient
{
    Task<EntityKey> LoginAsync(string username, string password, CancellationToken cancellationToken);

    Task<EntityKey> RegisterAsync(string username, string password, string email, CancellationToken cancellationToken);

    /// <summary>
    /// A login of the social user; a guest logged in before on this client is joined into that
    /// player, so the person stays one player with the better of the two results.
    /// </summary>
    Task<EntityKey> LoginWithSocialAsync(string accessToken, bool createAccount, CancellationToken cancellationToken);

    /// <summary>Ends the session on the server (and every session of its login) and forgets it here; without one, nothing.</summary>
    Task SignOutAsync(CancellationToken cancellationToken);

    Task SetDisplayNameAsync(string displayName, CancellationToken cancellationToken);

    Task UpdateStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken);

    Task<IReadOnlyList<StatisticValue>> GetStatisticsAsync(CancellationToken cancellationToken);

    Task<LeaderboardResult> GetLeaderboardAsync(string statisticName, int maxResultsCount, int startPosition, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken);

    Task<LeaderboardResult> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken);

    /// <summary>An event of the player; <paramref name="bodyJson"/> is a JSON object.</summary>
    Task WriteEventAsync(string eventName, string bodyJson, CancellationToken cancellationToken);

    Task SetObjectsAsync(EntityKey entity, IReadOnlyList<SetObject> objects, CancellationToken cancellationToken);

    Task<IReadOnlyDictionary<string, EntityDataObject>> GetObjectsAsync(EntityKey entity, CancellationToken cancellationToken);

    /// <summary>A game dealt by the server for the player: its id and seed, valid until it expires.</summary>
    Task<DealtGameTicket> DealGameAsync(CancellationToken cancellationToken);

    /// <summary>
    /// The day's game: the player's ranked attempt while it is unused or open, else a practice game;
    /// with <paramref name="rankedOnly"/> a used attempt is refused (DailyAttemptUsed).
    /// </summary>
    Task<DealtGameTicket> DealDailyGameAsync(bool rankedOnly, CancellationToken cancellationToken);

    /// <summary>A day of the daily game (yyyy-MM-dd, or "today") with the player's own attempt of it.</summary>
    Task<DailyDayReport> GetDailyDayAsync(string day, CancellationToken cancellationToken);

    Task<LeaderboardResult> GetDailyLeaderboardAsync(string day, int maxResultsCount, int startPosition, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken);

    Task<LeaderboardResult> GetDailyLeaderboardAroundPlayerAsync(string day, int maxResultsCount, PlayerProfileViewConstraints constraints, CancellationToken cancellationToken);

    /// <summary>
    /// Sends the inputs of a dealt game from index <paramref name="from"/> on (each [kind, timeMs, ...]
    /// as the rules write it; <paramref name="startingDiamonds"/> only with the first batch). A batch
    /// sent again is counted once. The answer is what the server verified.
    /// </summary>
    Task<GameProgressReport> AppendInputsAsync(string gameId, int from, int? startingDiamonds, IReadOnlyList<long[]> inputs, CancellationToken cancellationToken);

    /// <summary>The replay file (JSON) of a ranked game, or of one of the player's own.</summary>
    Task<string> GetReplayAsync(string gameId, CancellationToken cancellationToken);
}
