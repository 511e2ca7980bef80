/*
 * Implements IBackendProvider without any server: each request method hands its endpoint path and
 * error callback to Fail, which posts a ConnectionError to the World given at construction. The
 * other arguments, credentials included, are dropped unread, and onSuccess is never run. The
 * endpoint paths are the ones ConnectedBackendProvider uses, so an error names the same request
 * whichever provider is in place.
 */
using Platform.Hosting;
using Quillmoor.Contracts;

namespace Platform.Sdk.Backend;

/// <summary>
/// The backend as this machine sees it without one: every request fails with a connection
/// error on the next frame, so no login ever succeeds and nothing waits.
/// </summary>
public sealed class OfflineBackendProvider : IBackendProvider
{
    /// <summary>
    /// Becomes the error's ErrorMessage; GenerateErrorReport puts the endpoint before it, as in
    /// "/Client/GetLeaderboard: Cannot reach the backend: this build plays offline".
    /// </summary>
    private const string Message = "Cannot reach the backend: this build plays offline";

    private readonly World world;

    /// <summary>Answers are handed to the game thread of <paramref name="world"/>.</summary>
    public OfflineBackendProvider(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
    }

    /// <summary>
    /// Held only for the interface: no request here reads it, so leaving it unset changes nothing.
    /// </summary>
    public string TitleId { get; set; } = string.Empty;

    /// <summary>
    /// Fixed at false, since no login or registration here can succeed.
    /// </summary>
    public bool IsClientLoggedIn() => false;

    public void LoginWithPlayFab(string username, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Fail("/Client/LoginWithPlayFab", onError);

    public void RegisterPlayFabUser(string username, string password, string email, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Fail("/Client/RegisterPlayFabUser", onError);

    public void LoginWithFacebook(string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Fail("/Client/LoginWithFacebook", onError);

    /// <summary>
    /// Signing out fails like the rest although there is no session to end, so steps a caller puts
    /// in onSuccess do not run.
    /// </summary>
    public void SignOut(Action? onSuccess, Action<BackendError> onError) =>
        Fail("/Client/ForgetAllCredentials", onError);

    public void UpdateUserTitleDisplayName(string displayName, Action? onSuccess, Action<BackendError> onError) =>
        Fail("/Client/UpdateUserTitleDisplayName", onError);

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action? onSuccess, Action<BackendError> onError) =>
        Fail("/Client/UpdatePlayerStatistics", onError);

    public void GetPlayerStatistics(Action<IReadOnlyList<StatisticValue>> onSuccess, Action<BackendError> onError) =>
        Fail("/Client/GetPlayerStatistics", onError);

    public void GetLeaderboard(string statisticName, int maxResultsCount, int startPosition, PlayerProfileViewConstraints profileConstraints, Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Fail("/Client/GetLeaderboard", onError);

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount, PlayerProfileViewConstraints profileConstraints, Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Fail("/Client/GetLeaderboardAroundPlayer", onError);

    public void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object> body, Action? onSuccess, Action<BackendError> onError) =>
        Fail("/Client/WritePlayerEvent", onError);

    public void SetObjects(EntityKey entity, IReadOnlyList<SetObject> objects, Action? onSuccess, Action<BackendError> onError) =>
        Fail("/Object/SetObjects", onError);

    public void GetObjects(EntityKey entity, bool escapeObject, Action<IReadOnlyDictionary<string, EntityDataObject>> onSuccess, Action<BackendError> onError) =>
        Fail("/Object/GetObjects", onError);

    private void Fail(string endpoint, Action<BackendError> onError)
    {
        // A null callback throws at once in the caller's own stack, where the mistake can be
        // traced, rather than later on the game thread.
        ArgumentNullException.ThrowIfNull(onError);
        // Posting instead of calling onError directly keeps the interface's promise that no
        // callback runs inside the request, so a caller may still set up its state after the call
        // returns.
        world.Post(() => onError(new BackendError(endpoint, BackendErrorCode.ConnectionError, Message)));
    }
}
