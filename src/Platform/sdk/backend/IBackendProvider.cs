namespace Platform.Sdk.Backend;

/// <summary>
/// The backend service's client and entity-data requests. Every request is asynchronous: its
/// success or its error callback runs later on the game thread, never inside the call, and
/// nothing waits for it.
/// </summary>
public interface IBackendProvider
{
    /// <summary>The game's title on the backend; set before the first request.</summary>
    string TitleId { get; set; }

    /// <summary>Whether a login or registration has succeeded in this run.</summary>
    bool IsClientLoggedIn();

    void LoginWithPlayFab(string username, string password, Action<LoginResult> onSuccess, Action<BackendError> onError);

    void RegisterPlayFabUser(string username, string password, string email, Action<LoginResult> onSuccess, Action<BackendError> onError);

    void LoginWithFacebook(string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError);

    /// <summary>Ends the logged-in session on the server and forgets it; a login follows for whoever plays on.</summary>
    void SignOut(Action? onSuccess, Action<BackendError> onError);

    void UpdateUserTitleDisplayName(string displayName, Action? onSuccess, Action<BackendError> onError);

    void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action? onSuccess, Action<BackendError> onError);

    /// <summary>All of the logged-in player's statistics.</summary>
    void GetPlayerStatistics(Action<IReadOnlyList<StatisticValue>> onSuccess, Action<BackendError> onError);

    void GetLeaderboard(string statisticName, int maxResultsCount, int startPosition, PlayerProfileViewConstraints profileConstraints, Action<LeaderboardResult> onSuccess, Action<BackendError> onError);

    /// <summary>The rows around the logged-in player's own.</summary>
    void GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount, PlayerProfileViewConstraints profileConstraints, Action<LeaderboardResult> onSuccess, Action<BackendError> onError);

    void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object> body, Action? onSuccess, Action<BackendError> onError);

    void SetObjects(EntityKey entity, IReadOnlyList<SetObject> objects, Action? onSuccess, Action<BackendError> onError);

    /// <summary>The entity's objects by name.</summary>
    void GetObjects(EntityKey entity, bool escapeObject, Action<IReadOnlyDictionary<string, EntityDataObject>> onSuccess, Action<BackendError> onError);
}
