using Platform.Device;
using Platform.Hosting;
using Platform.Storage;
using Quillmoor.Contracts;

namespace Platform.Sdk.Backend;

/// <summary>
/// The backend provider of a real game server, embedded or over HTTP: every request runs as a
/// task away from the game thread, and its callback is posted to the game thread's next frame,
/// so no call ever answers inside itself and no frame waits for the server. Writes (logins
/// included) go to the server in the order they were made, and a read waits for the writes
/// made before it, so the leaderboard opened right after a submit shows that score.
/// </summary>
public sealed class ConnectedBackendProvider : IBackendProvider
{
    private readonly World world;
    private readonly IBackendClient client;
    private readonly CancellationToken stopping;
    private readonly object order = new();
    private Task writes = Task.CompletedTask;
    private volatile bool loggedIn;

    /// <param name="stopping">Cancels the requests in flight when the game stops.</param>
    public ConnectedBackendProvider(World world, IBackendClient client, CancellationToken stopping = default)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(client);
        this.world = world;
        this.client = client;
        this.stopping = stopping;
    }

    public string TitleId { get; set; } = string.Empty;

    public bool IsClientLoggedIn() => loggedIn;

    public void LoginWithPlayFab(string username, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("/Client/LoginWithPlayFab", ct => client.LoginAsync(username, password, ct), onSuccess, onError);

    public void RegisterPlayFabUser(string username, string password, string email, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("/Client/RegisterPlayFabUser", ct => client.RegisterAsync(username, password, email, ct), onSuccess, onError);

    public void LoginWithFacebook(string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Login("/Client/LoginWithFacebook", ct => client.LoginWithSocialAsync(accessToken, createAccount, ct), onSuccess, onError);

    public void SignOut(Action? onSuccess, Action<BackendError> onError) =>
        Run(
            "/Client/ForgetAllCredentials",
            async ct =>
            {
                loggedIn = false;
                await client.SignOutAsync(ct).ConfigureAwait(false);
            },
            onSuccess,
            onError);

    public void UpdateUserTitleDisplayName(string displayName, Action? onSuccess, Action<BackendError> onError) =>
        Run("/Client/UpdateUserTitleDisplayName", ct => client.SetDisplayNameAsync(displayName, ct), onSuccess, onError);

    public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action? onSuccess, Action<BackendError> onError) =>
        Run("/Client/UpdatePlayerStatistics", ct => client.UpdateStatisticsAsync(statistics, ct), onSuccess, onError);

    public void GetPlayerStatistics(Action<IReadOnlyList<StatisticValue>> onSuccess, Action<BackendError> onError) =>
        Run("/Client/GetPlayerStatistics", client.GetStatisticsAsync, onSuccess, onError);

    public void GetLeaderboard(string statisticName, int maxResultsCount, int startPosition, PlayerProfileViewConstraints profileConstraints, Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Run("/Client/GetLeaderboard", ct => client.GetLeaderboardAsync(statisticName, maxResultsCount, startPosition, profileConstraints, ct), onSuccess, onError);

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount, PlayerProfileViewConstraints profileConstraints, Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Run("/Client/GetLeaderboardAroundPlayer", ct => client.GetLeaderboardAroundPlayerAsync(statisticName, maxResultsCount, profileConstraints, ct), onSuccess, onError);

    public void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object> body, Action? onSuccess, Action<BackendError> onError)
    {
        // the body is turned into text here, on the game thread, while the caller's objects are still as given
        var json = FlatJson.Write(body.Select(m => new KeyValuePair<string, object?>(m.Key, m.Value)));
        Run("/Client/WritePlayerEvent", ct => client.WriteEventAsync(eventName, json, ct), onSuccess, onError);
    }

    public void SetObjects(EntityKey entity, IReadOnlyList<SetObject> objects, Action? onSuccess, Action<BackendError> onError) =>
        Run("/Object/SetObjects", ct => client.SetObjectsAsync(entity, objects, ct), onSuccess, onError);

    public void GetObjects(EntityKey entity, bool escapeObject, Action<IReadOnlyDictionary<string, EntityDataObject>> onSuccess, Action<BackendError> onError) =>
        Run("/Object/GetObjects", ct => client.GetObjectsAsync(entity, ct), onSuccess, onError);

    private void Login(string endpoint, Func<CancellationToken, Task<EntityKey>> call, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Run(
            endpoint,
            write: true,
            async ct =>
            {
                var entity = await call(ct).ConfigureAwait(false);
                loggedIn = true;
                return new LoginResult(entity);
            },
            onSuccess,
            onError);

    private void Run(string endpoint, Func<CancellationToken, Task> call, Action? onSuccess, Action<BackendError> onError) =>
        Run(
            endpoint,
            write: true,
            async ct =>
            {
                await call(ct).ConfigureAwait(false);
                return true;
            },
            _ => onSuccess?.Invoke(),
            onError);

    private void Run<T>(string endpoint, Func<CancellationToken, Task<T>> call, Action<T> onSuccess, Action<BackendError> onError) =>
        Run(endpoint, write: false, call, onSuccess, onError);

    private void Run<T>(string endpoint, bool write, Func<CancellationToken, Task<T>> call, Action<T> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        Task before;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (order)
        {
            before = writes;
            if (write)
            {
                writes = done.Task;
            }
        }

        _ = Task.Run(async () =>
        {
            try
            {
                // an earlier write's failure is its own caller's business
                await before.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                var result = await call(stopping).ConfigureAwait(false);
                world.Post(() => onSuccess(result));
            }
            catch (BackendCallException e)
            {
                world.Post(() => onError(new BackendError(endpoint, e.Code, e.Message)));
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                // the game is stopping: nobody is left to answer
            }
            catch (Exception e)
            {
                // a fault of ours must still reach the caller as an error, or it would wait for ever
                world.Log.Error($"[Backend] {endpoint} failed unexpectedly: {e.GetType().Name}: {e.Message}");
                world.Post(() => onError(new BackendError(endpoint, BackendErrorCode.Unknown, "The request failed: " + e.GetType().Name)));
            }
            finally
            {
                done.SetResult();
            }
        });
    }
}
