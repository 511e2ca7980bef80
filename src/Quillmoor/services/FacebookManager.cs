using System.Globalization;
using Fernhollow;
using Platform.Device;
using Platform.Sdk.Social;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The social-network connection: starts the SDK, reports whether the player is logged in,
/// logs in from the profile popup, learns the player's id, name and picture, fetches other
/// players' pictures, and sends the social network's app events.
/// </summary>
public sealed class FacebookManager : SingletonComponent<FacebookManager>
{
    private const string PicturePathFormat = "/{0}/picture?type=square&height={1}&width={2}";

    private readonly string[] _permissions = ["public_profile", "email", "user_friends"];
    private ISocialProvider? provider;

    public delegate void FBInitEventHandler(bool logged);

    public delegate void FBLoginEventHandler();

    /// <summary>Raised once when the SDK's initialisation has ended, with whether a login exists.</summary>
    public event FBInitEventHandler? FBInitializationEvent;

    /// <summary>Raised when a login exists after initialisation or has just been made.</summary>
    public event FBLoginEventHandler? FBLoginEvent;

    /// <summary>The social user id; known only after a login through the connect button.</summary>
    public string? FacebookUserId { get; private set; }

    public string? FacebookUserName { get; private set; }

    public Sprite? FacebookUserPictureSprite { get; set; }

    /// <summary>The social SDK; the local one unless another is set before <see cref="Init"/>.</summary>
    public ISocialProvider Provider
    {
        get => provider ??= new LocalSocialProvider(World, World.FindComponent<UsageReporting>(includeInactive: true));
        set => provider = value;
    }

    public void Init()
    {
        Log.Info("Initializing Facebook...");
        if (Provider.IsInitialized)
        {
            Provider.ActivateApp();
            return;
        }

        Provider.Init(ServiceSettings.Load().SocialAppId, OnFacebookInitialized);
    }

    public void OnFacebookConnectButtonClick() => Provider.LogInWithReadPermissions(_permissions, OnFacebookLoggedIn);

    /// <summary>Signs out: the social session is forgotten here and in the credential store, and the player goes on as the guest account.</summary>
    public void OnFacebookLogoutButtonClick()
    {
        if (!Provider.IsLoggedIn)
        {
            return;
        }

        Provider.LogOut();
        FacebookUserId = null;
        FacebookUserName = null;
        FacebookUserPictureSprite = null;
        Log.Info("[FacebookManager] signed out; playing on as the guest account");
        PlayFabManager.In(World)?.SwitchToGuest();
        World.FindComponent<IProfilePopupView>()?.UpdateData();
    }

    /// <summary>Graph request of the user named by <paramref name="id"/>; every result, failed or not, goes to <paramref name="successCallback"/>.</summary>
    public void GetFacebookUserName(string id, Action<GraphResult>? successCallback = null, Action<GraphResult>? errorCallback = null) =>
        Provider.Api("/" + id, result => successCallback?.Invoke(result));

    /// <summary>Graph request of a square profile picture; every result, failed or not, goes to <paramref name="successCallback"/>.</summary>
    public void GetFacebookUserPicture(string id, int width, int height, Action<GraphResult>? successCallback = null, Action<GraphResult>? errorCallback = null) =>
        Provider.Api(string.Format(CultureInfo.InvariantCulture, PicturePathFormat, id, height, width), result =>
        {
            successCallback?.Invoke(result);
            Log.Info("GetFacebookUserPicture => Success!");
        });

    /// <summary>Sends an app event; a <paramref name="valueToSum"/> of 0 sends none.</summary>
    public void LogEvent(string eventId, IReadOnlyDictionary<string, object>? args = null, float valueToSum = 0) =>
        Provider.LogAppEvent(eventId, valueToSum == 0 ? null : valueToSum, args);

    private void OnFacebookInitialized()
    {
        Log.Info("OnFacebookInitialized");
        if (Provider.IsInitialized)
        {
            Provider.ActivateApp();
        }
        else
        {
            Log.Error("Couldn't initialize");
        }

        var logged = Provider.IsLoggedIn;
        FBInitializationEvent?.Invoke(logged);
        if (logged)
        {
            FBLoginEvent?.Invoke();
            SetLoggedInfo();
        }
    }

    private void OnFacebookLoggedIn(SocialLoginResult result)
    {
        if (result.AccessToken is not null && string.IsNullOrEmpty(result.Error))
        {
            Log.Info("Facebook Auth Complete! The PlayFab login follows.");
            FacebookUserId = result.ResultDictionary.TryGetValue("user_id", out var id) ? Convert.ToString(id, CultureInfo.InvariantCulture) : null;
            FBLoginEvent?.Invoke();
            SetLoggedInfo();
        }
        else if (result.AccessToken is null)
        {
            Log.Info("No AccesToken");
        }
        else
        {
            // the raw answer can carry the access token, which never goes to the log
            var raw = result.AccessToken.Length == 0 ? result.RawResult : result.RawResult.Replace(result.AccessToken, "[access token]", StringComparison.Ordinal);
            Log.Warning("Facebook Auth Failed: " + result.Error + "\n" + raw);
        }
    }

    private void SetLoggedInfo() => GetFacebookUserName("me", result =>
    {
        if (result.ResultDictionary.TryGetValue("name", out var name))
        {
            FacebookUserName = Convert.ToString(name, CultureInfo.InvariantCulture);

            // a login restored at start learns its user id here, so the leaderboard can show it
            if (FacebookUserId is null && result.ResultDictionary.TryGetValue("id", out var id))
            {
                FacebookUserId = Convert.ToString(id, CultureInfo.InvariantCulture);
            }
        }
        else
        {
            Log.Warning("[FacebookManager] the player's name could not be read: " + result.Error);
        }
    });
}
