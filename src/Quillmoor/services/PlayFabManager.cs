using System.Globalization;
using System.Text;
using System.Text.Json;
using Fernhollow;
using Platform.Device;
using Platform.Sdk.Backend;
using Platform.UI;
using BackendErrorCode = Quillmoor.Contracts.BackendErrorCode;

namespace Quillmoor;

/// <summary>
/// The backend client: a guest or social account for every player, the display name, the
/// encoded high score behind the leaderboard, the leaderboard queries, the game-state event
/// and the player-data object. Every request is asynchronous; nothing waits for an answer.
/// </summary>
public sealed partial class PlayFabManager : SingletonComponent<PlayFabManager>
{
    public const int PictureWidth = 140;
    public const int PictureHeight = 140;

    private const int MaxSubmittedValue = 1_000_000_000;
    private const string GameStateEvent = "game_state_qwerty";
    private const string PlayerDataObject = Contracts.ObjectNames.PlayerData;
    private const string LeaderboardSuccessFormat = "GetLeaderboard => Success! (Statistic '{0}', {1} items found)";

    private static readonly PlayerProfileViewConstraints LeaderboardProfiles = new(ShowLinkedAccounts: true, ShowDisplayName: true, ShowAvatarUrl: true);

    /// <summary>The backend user name in use; shown by the profile popup to players without a social login.</summary>
    public string? User;

    /// <summary>The backend password in use. A secret: never logged, shown or sent anywhere but the login.</summary>
    public string? Pass;

    private string? entityId;
    private string? entityType;
    private string accountMailDomain = string.Empty;
    private IBackendProvider? provider;
    private readonly RetryBackoff loginRetry = new(Random.Shared.NextDouble);
    private readonly LoginGate login = new();

    /// <summary>The backend SDK; the offline one unless another is set before <see cref="Init"/>.</summary>
    public IBackendProvider Provider
    {
        get => provider ??= new OfflineBackendProvider(World);
        set => provider = value;
    }

    /// <summary>
    /// When set, <see cref="Init"/> holds its login back until this says so (asked once a frame),
    /// and one frame more; null logs in at once.
    /// </summary>
    public Func<bool>? FirstLoginWaitsFor { get; set; }

    /// <summary>
    /// When set, <see cref="Init"/> holds its login back until something needs it: the
    /// leaderboard, the profile, a score to send; <see cref="FirstLoginWaitsFor"/> then has no say.
    /// </summary>
    public bool FirstLoginWaitsForNeed { get; set; }

    /// <summary>The logged-in player's entity id, as the server names them; null before a login.</summary>
    public string? PlayerId => entityId;

    /// <summary>Whether a login is held back or asked and not answered yet; requests that need it wait for it.</summary>
    public bool IsLoginPending => login.IsPending;

    /// <summary>Starts the social login, the guest login or the registration; returns at once.</summary>
    public void Init(bool fbLogin, string playFabUserName, string playFabUserPass, bool IsRegisteredInPlayFab)
    {
        User = playFabUserName;
        Pass = playFabUserPass;
        var settings = ServiceSettings.Load();
        accountMailDomain = settings.AccountMailDomain;
        Provider.TitleId = settings.BackendTitleId;
        Action first = fbLogin ? LoginWithFacebook : IsRegisteredInPlayFab ? LoginWithPlayFab : RegisterPlayFabUser;
        if (FirstLoginWaitsFor is null && !FirstLoginWaitsForNeed)
        {
            first();
            return;
        }

        login.Hold(first);
        if (!FirstLoginWaitsForNeed && FirstLoginWaitsFor is { } ready)
        {
            StartRoutine(LoginWhen(ready));
        }
    }

    /// <summary>Starts a first login held back for a need, as something shown is about to need it; nothing otherwise.</summary>
    public void StartHeldLogin() => login.Release();

    public bool IsPlayFabClientloggedIn() => Provider.IsClientLoggedIn();

    /// <summary>Submits an encoded score to the leaderboard statistic; silently nothing when it cannot be sent.</summary>
    public void SubmitScore(int playerScore)
    {
        if (playerScore > MaxSubmittedValue || !World.Device.IsNetworkReachable)
        {
            return;
        }

        if (!IsPlayFabClientloggedIn())
        {
            // a score made before the login goes once the login is made; the server keeps the higher
            login.Wait(() => SubmitScore(playerScore), null);
            return;
        }

        Provider.UpdatePlayerStatistics(
            [new StatisticUpdate(HighScoreStatistic.Name, playerScore)],
            () => Log.Info("Successfully submitted: " + HighScoreStatistic.Name),
            error =>
            {
                if (error.Error == BackendErrorCode.ScoreNotVerified)
                {
                    // the server ranks what it verified of dealt games; a best made otherwise stays on this machine
                    Log.Info("The leaderboard keeps the best verified score: " + error.ErrorMessage);
                    return;
                }

                Log.Warning("Something went wrong with your API call. Here's some debug information:");
                Log.Error(error.GenerateErrorReport());
            });
    }

    /// <param name="errorCallback">Told of a failed request (not of a missing login), so the caller can say so.</param>
    public void GetLeaderboard(string statisticName, int maxResultsCount, Action<LeaderboardResult> successCallback, int startPosition = 0, Action<BackendError>? errorCallback = null)
    {
        if (!IsPlayFabClientloggedIn())
        {
            if (!login.Wait(() => GetLeaderboard(statisticName, maxResultsCount, successCallback, startPosition, errorCallback), errorCallback))
            {
                Log.Error("GetLeaderboard => Not logged on PlayFab!");
            }

            return;
        }

        Provider.GetLeaderboard(statisticName, maxResultsCount, startPosition, LeaderboardProfiles, result => Answer(statisticName, result, successCallback), error => Failed(error, errorCallback));
    }

    public void GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount, Action<LeaderboardResult> successCallback, Action<BackendError>? errorCallback = null)
    {
        if (!IsPlayFabClientloggedIn())
        {
            if (!login.Wait(() => GetLeaderboardAroundPlayer(statisticName, maxResultsCount, successCallback, errorCallback), errorCallback))
            {
                Log.Error("GetLeaderboardAroundPlayer => Not logged on PlayFab!");
            }

            return;
        }

        Provider.GetLeaderboardAroundPlayer(statisticName, maxResultsCount, LeaderboardProfiles, result => Answer(statisticName, result, successCallback), error => Failed(error, errorCallback));
    }

    /// <summary>
    /// After a sign-out of the social network: the player goes on as the guest account of this
    /// machine, logging in (or registering it, when it was never made) at once.
    /// </summary>
    public void SwitchToGuest()
    {
        if (string.IsNullOrEmpty(User) || string.IsNullOrEmpty(Pass))
        {
            Log.Warning("[PlayFabManager] there is no guest account to go back to");
            return;
        }

        // a first login still held back would log in a second time
        login.Drop();
        pendingChoice = null;

        // the signed-in session ends on the server too, so a copy of it left anywhere is of no use;
        // the provider sends the guest's login after it
        Provider.SignOut(() => Log.Info("[PlayFabManager] the session is ended on the server"), error => Log.Warning("[PlayFabManager] the server could not end the session: " + error.ErrorMessage));
        LoginWithPlayFab();
    }

    /// <summary>Reads the player's statistics and restores the high score from the leaderboard statistic.</summary>
    public void GetStatistics() => Provider.GetPlayerStatistics(OnGetStatistics, error => Log.Error(error.GenerateErrorReport()));

    public void LogGameState(string state) => Provider.WritePlayerEvent(
        GameStateEvent,
        new Dictionary<string, object> { ["qwerty"] = state },
        () => Log.Info("Success"),
        error => Log.Error(error.GenerateErrorReport()));

    public void UpdatePlayFabDisplayUserName(string? username)
    {
        if (!IsPlayFabClientloggedIn())
        {
            Log.Error("UpdatePlayFabDisplayUserName => Not logged on PlayFab!");
            return;
        }

        if (string.IsNullOrEmpty(username))
        {
            // a social login restored at launch has no user id yet; the next connect provides it
            Log.Warning("UpdatePlayFabDisplayUserName => no name to show yet");
            return;
        }

        Provider.UpdateUserTitleDisplayName(username, null, PlayFabErrorCallback);
    }

    /// <summary>Writes the "PlayerData" object from the game flow's values.</summary>
    public void SavePlayerData()
    {
        // while the player has not chosen between two progresses, the account's is left as it is
        if (pendingChoice is not null || !IsPlayFabClientloggedIn() || !World.Device.IsNetworkReachable)
        {
            return;
        }

        var game = GameFlow();
        if (game is null || !TryEntity(out var entity))
        {
            return;
        }

        Provider.SetObjects(entity, [new SetObject(PlayerDataObject, game.GetJsonForPlayFabSave())], () => Log.Info("# Send PlayerData: " + bool.TrueString), PlayFabErrorCallback);
    }

    /// <summary>Reads the "PlayerData" object back and checks that it decodes; nothing is applied.</summary>
    public void GetObjects()
    {
        if (!TryEntity(out var entity))
        {
            return;
        }

        Provider.GetObjects(entity, true, OnGetObjects, PlayFabErrorCallback);
    }

    /// <summary>Logs a failed request as one warning: the message, then one line per detail.</summary>
    public void PlayFabErrorCallback(BackendError? error)
    {
        if (error is null || string.IsNullOrEmpty(error.ErrorMessage))
        {
            Log.Error("PlayFabErrorCallback => [No error message from PlayFab]");
            return;
        }

        var text = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "PlayFabErrorCallback => {0}\r\n", error.ErrorMessage));
        foreach (var (key, messages) in error.ErrorDetails ?? new Dictionary<string, IReadOnlyList<string>>())
        {
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0} => {1}\r\n", key, string.Join(" | ", messages)));
        }

        Log.Warning(text.ToString());
    }

    private IEnumerable<float> LoginWhen(Func<bool> ready)
    {
        while (!ready())
        {
            yield return 0f;
        }

        // the frame that showed it is drawn before the login's work starts
        yield return 0f;
        login.Release();
    }

    private void LoginWithPlayFab()
    {
        Log.Info("Login " + User);
        login.Asked();
        Provider.LoginWithPlayFab(User ?? string.Empty, Pass ?? string.Empty, OnPlayFabLogin, OnPlayFabLoginFailed);
    }

    private void OnPlayFabLogin(LoginResult result)
    {
        if (IsDestroyed)
        {
            return;
        }

        var game = GameFlow();
        if (game is not null)
        {
            SubmitScore(HighScoreStatistic.Encode(game.HighScore));
            LogGameState(game.GetProfileJson());
        }

        loginRetry.Reset();
        StoreEntity(result);
        Log.Info("Play Fab Logged in");
        UpdatePlayFabDisplayUserName(User);

        // after the name and the best score, so that a leaderboard read that waited shows both
        login.Succeeded();
        WritePendingPlayerData();
    }

    private void OnPlayFabLoginFailed(BackendError error)
    {
        // an answer that arrives after the app stopped must not start another round
        if (IsDestroyed)
        {
            return;
        }

        Log.Warning("Play Fab loggin failed" + error.Error);
        if (error.Error == BackendErrorCode.AccountNotFound)
        {
            RegisterPlayFabUser();
        }
        else
        {
            // what waited for this login is not kept waiting for the retry
            login.Failed(error);

            // a backend that is down stays down for a while: asking every second would only fill the log
            Invoke(nameof(LoginWithPlayFab), loginRetry.NextDelay());
        }
    }

    private void RegisterPlayFabUser()
    {
        var user = User ?? string.Empty;
        login.Asked();
        Provider.RegisterPlayFabUser(
            user,
            Pass ?? string.Empty,
            user + "@" + accountMailDomain,
            result =>
            {
                StoreEntity(result);
                UpdatePlayFabDisplayUserName(User);
                Log.Info("OnSuccessPlayFabRegisterCallback");

                // a best score made while the account could not be made yet must not stay on this machine only
                if (GameFlow() is { HighScore: > 0 } game)
                {
                    SubmitScore(HighScoreStatistic.Encode(game.HighScore));
                }

                login.Succeeded();
                WritePendingPlayerData();
            },
            error =>
            {
                Log.Warning("OnErrorPlayFabRegisterCallback " + error.ErrorMessage);
                login.Failed(error);
            });
    }

    private void LoginWithFacebook()
    {
        var token = FacebookManager.In(World)?.Provider.CurrentAccessToken;
        if (string.IsNullOrEmpty(token))
        {
            Log.Warning("PlayFab Facebook Auth Failed: the social network has no access token");
            return;
        }

        login.Asked();
        Provider.LoginWithFacebook(token, true, OnPlayfabFacebookAuthComplete, OnPlayfabFacebookAuthFailed);
    }

    private void OnPlayfabFacebookAuthFailed(BackendError error)
    {
        if (IsDestroyed)
        {
            return;
        }

        Log.Warning("PlayFab Facebook Auth Failed: " + error.GenerateErrorReport());

        // the guest login that may follow is another one to wait for
        login.Failed(error);
        if (error.Error is BackendErrorCode.NotAuthorized or BackendErrorCode.AccountNotFound)
        {
            // the stored sign-in is no longer valid: forget it and play on as this machine's guest
            FacebookManager.In(World)?.OnFacebookLogoutButtonClick();
        }
        else if (error.Error is BackendErrorCode.ConnectionError or BackendErrorCode.ServiceUnavailable or BackendErrorCode.RateLimited or BackendErrorCode.Unknown)
        {
            // like the guest login: a server that is down now may be up in a while
            Invoke(nameof(LoginWithFacebook), loginRetry.NextDelay());
        }
    }

    private void OnPlayfabFacebookAuthComplete(LoginResult result)
    {
        loginRetry.Reset();
        StoreEntity(result);
        Log.Info("PlayFab Facebook Auth Complete.");
        if (GameFlow() is { HighScore: > 0 } game)
        {
            // a best made offline reaches the social account too; the server keeps the higher
            SubmitScore(HighScoreStatistic.Encode(game.HighScore));
        }

        login.Succeeded();
        CheckAccountProgress();
        var social = FacebookManager.In(World);
        social?.GetFacebookUserPicture("me", PictureWidth, PictureHeight, picture =>
        {
            social.FacebookUserPictureSprite = picture.Texture is { Width: > 0, Height: > 0 } texture ? new Sprite(texture) : Sprite.Empty;
            GetStatistics();
            UpdatePlayFabDisplayUserName(social.FacebookUserId);
        });
    }

    private void OnGetStatistics(IReadOnlyList<StatisticValue> statistics)
    {
        Log.Info("Received the following Statistics:");
        var restored = false;
        foreach (var statistic in statistics)
        {
            if (statistic.StatisticName != HighScoreStatistic.Name)
            {
                continue;
            }

            restored = true;
            Log.Info("Statistic (" + statistic.StatisticName + "): " + statistic.Value.ToString(CultureInfo.InvariantCulture));
            var game = GameFlow();
            if (game is not null && statistic.Value > HighScoreStatistic.Encode(game.HighScore))
            {
                game.HighScore = HighScoreStatistic.Decode(statistic.Value);
            }
            else if (game is not null && statistic.Value < HighScoreStatistic.Encode(game.HighScore))
            {
                // the server has not heard of this machine's best yet: it keeps the local one and gets it
                SubmitScore(HighScoreStatistic.Encode(game.HighScore));
            }

            RefreshProfilePopup();
        }

        if (!restored)
        {
            RefreshProfilePopup();
        }
    }

    private void Failed(BackendError error, Action<BackendError>? errorCallback)
    {
        PlayFabErrorCallback(error);
        errorCallback?.Invoke(error);
    }

    private void Answer(string statisticName, LeaderboardResult result, Action<LeaderboardResult> successCallback)
    {
        successCallback(result);
        Log.Info(string.Format(CultureInfo.InvariantCulture, LeaderboardSuccessFormat, statisticName, result.Leaderboard.Count));
    }

    private void OnGetObjects(IReadOnlyDictionary<string, EntityDataObject> objects)
    {
        foreach (var (name, data) in objects)
        {
            try
            {
                var o = JsonSerializer.Deserialize(data.EscapedDataObject ?? string.Empty, ClientJsonContext.Default.StoredPlayerData)
                    ?? throw new JsonException("the object is null");
                var board = o.Board ?? [];
                var diamonds = Convert.ToInt32(o.Diamonds ?? 0d, CultureInfo.InvariantCulture);
                var highScore = Convert.ToInt32(o.HScores ?? 0d, CultureInfo.InvariantCulture);
                Log.Info($"# Received {name}: {board.Length} rows, {diamonds} diamonds, high score {highScore}");
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                Log.Warning($"[PlayFabManager] the stored {name} cannot be read: {e.Message}");
            }
        }
    }

    private void StoreEntity(LoginResult result)
    {
        entityId = result.Entity?.Id;
        entityType = result.Entity?.Type;
    }

    private bool TryEntity(out EntityKey entity)
    {
        if (entityId is null || entityType is null)
        {
            Log.Warning("[PlayFabManager] no entity is logged in; the player data is not sent");
            entity = new EntityKey(string.Empty, string.Empty);
            return false;
        }

        entity = new EntityKey(entityId, entityType);
        return true;
    }

    private IBackendGameFlow? GameFlow()
    {
        var game = World.FindComponent<IBackendGameFlow>(includeInactive: true);
        if (game is null)
        {
            Log.Warning("[PlayFabManager] no game flow is running to take the backend's values");
        }

        return game;
    }

    private void RefreshProfilePopup() => World.FindComponent<IProfilePopupView>(includeInactive: true)?.UpdateData();
}
