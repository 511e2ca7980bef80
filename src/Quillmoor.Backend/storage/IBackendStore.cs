namespace Quillmoor.Backend;

/// <summary>
/// The backend's truth. Every method either completes with its change committed or throws a
/// <see cref="BackendException"/>; an unreachable store is <see cref="BackendErrorCode.ServiceUnavailable"/>.
/// </summary>
public interface IBackendStore : IGameStore, IOperatorStore, ISignInStore, IDailyStore, IMakersStore, IPlayerRecordsStore, IOverviewStore, IAsyncDisposable
{
    /// <summary>A short name for health reports: "sqlite" or "postgres".</summary>
    string Kind { get; }

    Task MigrateAsync(CancellationToken cancellationToken);

    Task PingAsync(CancellationToken cancellationToken);

    Task<long> CountPlayersAsync(CancellationToken cancellationToken);

    /// <summary>
    /// The new player's id, stored in one transaction with its first tokens; a taken name or
    /// e-mail is refused with its own code.
    /// </summary>
    Task<long> CreatePlayerAsync(NewPlayer player, IReadOnlyList<NewToken> tokens, CancellationToken cancellationToken);

    Task<PlayerCredentials?> FindPlayerByUsernameAsync(string usernameKey, CancellationToken cancellationToken);

    Task<long?> FindPlayerBySocialUserAsync(long socialUserId, CancellationToken cancellationToken);

    /// <summary>False when there is no such player.</summary>
    Task<bool> SetDisplayNameAsync(long playerId, string displayName, CancellationToken cancellationToken);

    /// <summary>Replaces the password hash of a user-name account; false when there is none of that id.</summary>
    Task<bool> SetPasswordHashAsync(long playerId, string passwordHash, CancellationToken cancellationToken);

    Task<IReadOnlyDictionary<long, StoredProfile>> GetProfilesAsync(IReadOnlyCollection<long> playerIds, CancellationToken cancellationToken);

    /// <summary>Stores tokens in one transaction; now and then also forgets tokens that expired before <paramref name="now"/>.</summary>
    Task InsertTokensAsync(IReadOnlyList<StoredToken> tokens, long now, CancellationToken cancellationToken);

    Task<StoredToken?> FindTokenAsync(string tokenHash, TokenKind kind, CancellationToken cancellationToken);

    /// <summary>Removes and returns the token, so that only one caller ever gets it.</summary>
    Task<StoredToken?> TakeTokenAsync(string tokenHash, TokenKind kind, CancellationToken cancellationToken);

    /// <summary>Keeps each value that beats the stored one, all in one transaction, in the given order.</summary>
    Task<IReadOnlyList<SubmitOutcome>> SubmitBestAsync(IReadOnlyList<SubmitWrite> writes, long now, CancellationToken cancellationToken);

    Task<IReadOnlyList<StatisticValue>> GetStatisticsAsync(long playerId, CancellationToken cancellationToken);

    Task<IReadOnlyList<RankRow>> LoadRanksAsync(string statistic, CancellationToken cancellationToken);

    Task WriteEventAsync(long playerId, string eventName, string bodyJson, long createdAt, CancellationToken cancellationToken);

    Task SetObjectsAsync(long playerId, IReadOnlyList<EntityObject> objects, long updatedAt, CancellationToken cancellationToken);

    Task<IReadOnlyList<EntityObject>> GetObjectsAsync(long playerId, CancellationToken cancellationToken);

    /// <summary>The new social user's id; a taken name is refused.</summary>
    Task<long> CreateSocialUserAsync(string name, string nameKey, string passwordHash, long createdAt, CancellationToken cancellationToken);

    Task<SocialCredentials?> FindSocialUserByNameAsync(string nameKey, CancellationToken cancellationToken);

    Task<string?> GetSocialUserNameAsync(long userId, CancellationToken cancellationToken);

    /// <summary>Bulk-inserts players with values; returns how many.</summary>
    Task<int> SeedAsync(SeedRequest request, long createdAt, CancellationToken cancellationToken);
}
