using Platform.Sdk.Backend;

namespace Quillmoor.Tests.Popups;

/// <summary>
/// A logged-in backend whose leaderboard answers the test writes. Answers (a login's too) wait
/// until the test delivers them, as a slow network would, so a test can let several requests cross.
/// </summary>
internal sealed class ScriptedBackend : IBackendProvider
{
    private readonly List<Action> pending = [];

    public string TitleId { get; set; } = string.Empty;

    public List<PlayerLeaderboardEntry> Top { get; } = [];

    public List<PlayerLeaderboardEntry> AroundPlayer { get; } = [];

    /// <summary>Every leaderboard request: around the player or not, the count, the start and the profile fields asked for.</summary>
    public List<(bool AroundPlayer, int MaxResultsCount, int StartPosition, PlayerProfileViewConstraints Constraints)> Requests { get; } = [];

    public List<StatisticUpdate> Submitted { get; } = [];

    /// <summary>The player's statistics as the backend keeps them.</summary>
    public List<StatisticValue> Statistics { get; } = [];

    public int Pending => pending.Count;

    public bool LoggedIn { get; set; } = true;

    /// <summary>When set, every leaderboard request fails with it instead of answering.</summary>
    public BackendError? Failure { get; set; }

    public static PlayerLeaderboardEntry Entry(int position, int statValue, string? displayName, params LinkedPlatformAccount[] accounts) =>
        new(position, statValue, displayName, "id" + position, new PlayerProfileModel(displayName, null, accounts));

    /// <summary>Runs every answer held back so far, in the order asked.</summary>
    public void Deliver()
    {
        var answers = pending.ToArray();
        pending.Clear();
        foreach (var answer in answers)
        {
            answer();
        }
    }

    public bool IsClientLoggedIn() => LoggedIn;

    public void GetLeaderboard(string statisticName, int maxResultsCount, int startPosition, PlayerProfileViewConstraints profileConstraints, Action<LeaderboardResult> onSuccess, Action<BackendError> onError)
    {
        Requests.Add((false, maxResultsCount, startPosition, profileConstraints));
        var rows = Top.ToArray();
        var failure = Failure;
        pending.Add(() =>
        {
            if (failure is null)
            {
                onSuccess(new LeaderboardResult(rows));
            }
            else
            {
                onError(failure);
            }
        });
    }

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount, PlayerProfileViewConstraints profileConstraints, Action<LeaderboardResult> onSuccess, Action<BackendError> onError)
    {
        Requests.Add((true, maxResultsCount, 0, profileConstraints));
        var rows = AroundPlayer.ToArray();
        var failure = Failure;
        pending.Add(() =>
        {
            if (failure is null)
            {
                onSuccess(new LeaderboardResult(rows));
            }
            else
            {
                onError(failure);
            }
        });
    }

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action? onSuccess, Action<BackendError> onError) => Submitted.AddRange(statistics);

    /// <summary>When set, a login fails with it instead of logging in.</summary>
    public BackendError? LoginFailure { get; set; }

    public void LoginWithPlayFab(string username, string password, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        var failure = LoginFailure;
        pending.Add(() =>
        {
            if (failure is null)
            {
                LoggedIn = true;
                onSuccess(new LoginResult(new EntityKey("ENTITY-1", "title_player_account")));
            }
            else
            {
                onError(failure);
            }
        });
    }

    public void RegisterPlayFabUser(string username, string password, string email, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
    }

    public void LoginWithFacebook(string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
    }

    public void UpdateUserTitleDisplayName(string displayName, Action? onSuccess, Action<BackendError> onError)
    {
    }

    public void SignOut(Action? onSuccess, Action<BackendError> onError)
    {
    }

    public void GetPlayerStatistics(Action<IReadOnlyList<StatisticValue>> onSuccess, Action<BackendError> onError)
    {
        var values = Statistics.ToArray();
        pending.Add(() => onSuccess(values));
    }

    public void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object> body, Action? onSuccess, Action<BackendError> onError)
    {
    }

    public void SetObjects(EntityKey entity, IReadOnlyList<SetObject> objects, Action? onSuccess, Action<BackendError> onError)
    {
    }

    public void GetObjects(EntityKey entity, bool escapeObject, Action<IReadOnlyDictionary<string, EntityDataObject>> onSuccess, Action<BackendError> onError)
    {
    }
}
