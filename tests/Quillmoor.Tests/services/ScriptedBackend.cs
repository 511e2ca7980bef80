/*
 * Stands in for the online backend in tests, without any network. Each request method packs its
 * name and arguments into a Call and hands it to Answer, which records it, asks Fail for an error
 * and posts either the error or the success step to the world. State such as LoggedIn and Objects
 * changes only inside the success step, so a failed request is recorded but alters nothing. Tests
 * set the answers through the properties and read Calls or Names afterwards.
 */
using Platform.Hosting;
using Platform.Sdk.Backend;

namespace Quillmoor.Tests.Services;

/// <summary>
/// A backend that records every request and answers it on the next frame: a success by
/// default, or the error that <see cref="Fail"/> picks for it. A successful login or
/// registration logs the client in.
/// </summary>
internal sealed class ScriptedBackend : IBackendProvider
{
    /// <summary>
    /// The same entity for each way of logging in, so a test cannot tell the accounts apart by it.
    /// </summary>
    public static readonly EntityKey Player = new("ENTITY-1", "title_player_account");

    private readonly World world;

    public ScriptedBackend(World world)
    {
        this.world = world;
    }

    public string TitleId { get; set; } = string.Empty;
    public bool LoggedIn { get; set; }
    /// <summary>
    /// Filled the moment a request is made, in request order and with failing ones included, so a
    /// test can read it without running a frame.
    /// </summary>
    public List<Call> Calls { get; } = [];
    /// <summary>
    /// Asked when the request is made, not when the answer arrives: setting it afterwards does not
    /// change an answer already on its way. Null means success.
    /// </summary>
    public Func<Call, BackendError?> Fail { get; set; } = _ => null;
    public IReadOnlyList<StatisticValue> Statistics { get; set; } = [];
    public LeaderboardResult Leaderboard { get; set; } = new([]);
    /// <summary>
    /// Both the account's starting content, put in by a test, and the place where a successful
    /// SetObjects stores its result, replacing an object of the same name.
    /// </summary>
    public Dictionary<string, EntityDataObject> Objects { get; } = [];

    /// <summary>
    /// Evaluated anew on each enumeration, so it follows later calls.
    /// </summary>
    public IEnumerable<string> Names => Calls.Select(c => c.Name);

    public bool IsClientLoggedIn() => LoggedIn;

    /// <summary>
    /// LoggedIn is set before onSuccess runs, so a callback that checks IsClientLoggedIn already
    /// sees the login.
    /// </summary>
    public void LoginWithPlayFab(string username, string password, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(LoginWithPlayFab), username, password), onError, () =>
        {
            LoggedIn = true;
            onSuccess(new LoginResult(Player));
        });

    public void RegisterPlayFabUser(string username, string password, string email, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(RegisterPlayFabUser), username, password, email), onError, () =>
        {
            LoggedIn = true;
            onSuccess(new LoginResult(Player));
        });

    public void LoginWithFacebook(string accessToken, bool createAccount, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(LoginWithFacebook), accessToken, createAccount), onError, () =>
        {
            LoggedIn = true;
            onSuccess(new LoginResult(Player));
        });

    /// <summary>
    /// A sign-out that Fail turns into an error leaves the client logged in.
    /// </summary>
    public void SignOut(Action? onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(SignOut)), onError, () =>
        {
            LoggedIn = false;
            onSuccess?.Invoke();
        });

    public void UpdateUserTitleDisplayName(string displayName, Action? onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(UpdateUserTitleDisplayName), displayName), onError, () => onSuccess?.Invoke());

    /// <summary>
    /// The cast keeps the array as one argument. An array of a reference type would otherwise be
    /// taken as the params array itself, and two updates would become Args[0] and Args[1].
    /// </summary>
    public void UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action? onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(UpdatePlayerStatistics), (object)statistics.ToArray()), onError, () => onSuccess?.Invoke());

    public void GetPlayerStatistics(Action<IReadOnlyList<StatisticValue>> onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(GetPlayerStatistics)), onError, () => onSuccess(Statistics));

    /// <summary>
    /// The name, count and start position are only recorded; the answer is the whole Leaderboard as
    /// it stands on delivery.
    /// </summary>
    public void GetLeaderboard(string statisticName, int maxResultsCount, int startPosition, PlayerProfileViewConstraints profileConstraints, Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(GetLeaderboard), statisticName, maxResultsCount, startPosition, profileConstraints), onError, () => onSuccess(Leaderboard));

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount, PlayerProfileViewConstraints profileConstraints, Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(GetLeaderboardAroundPlayer), statisticName, maxResultsCount, profileConstraints), onError, () => onSuccess(Leaderboard));

    public void WritePlayerEvent(string eventName, IReadOnlyDictionary<string, object> body, Action? onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(WritePlayerEvent), eventName, body), onError, () => onSuccess?.Invoke());

    public void SetObjects(EntityKey entity, IReadOnlyList<SetObject> objects, Action? onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(SetObjects), entity, objects.ToArray()), onError, () =>
        {
            foreach (var o in objects)
            {
                Objects[o.ObjectName] = new EntityDataObject(o.ObjectName, o.EscapedDataObject);
            }

            onSuccess?.Invoke();
        });

    /// <summary>
    /// Hands out a copy made on delivery, so a caller that keeps it does not see later writes. The
    /// entity is recorded but does not select anything.
    /// </summary>
    public void GetObjects(EntityKey entity, bool escapeObject, Action<IReadOnlyDictionary<string, EntityDataObject>> onSuccess, Action<BackendError> onError) =>
        Answer(new Call(nameof(GetObjects), entity, escapeObject), onError, () => onSuccess(new Dictionary<string, EntityDataObject>(Objects)));

    private void Answer(Call call, Action<BackendError> onError, Action succeed)
    {
        Calls.Add(call);
        var error = Fail(call);
        // Posting keeps the callback out of the caller's own call, so code that relies on an
        // immediate answer fails here.
        world.Post(error is null ? succeed : () => onError(error));
    }

    /// <summary>
    /// Args holds the arguments in the order the request method lists them, without the callbacks;
    /// tests pick them by index and cast.
    /// </summary>
    internal sealed record Call(string Name, params object[] Args);
}
