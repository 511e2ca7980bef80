namespace Platform.Sdk.Social;

/// <summary>
/// The social network's SDK: initialisation, login with read permissions, graph GET requests,
/// the current access token and app events. Callbacks run on the game thread, never inside
/// the call.
/// </summary>
public interface ISocialProvider
{
    bool IsInitialized { get; }

    /// <summary>Whether a login exists (restored from an earlier run or made in this one).</summary>
    bool IsLoggedIn { get; }

    /// <summary>The current access token's text, or null without a login. A secret: never log it.</summary>
    string? CurrentAccessToken { get; }

    void Init(string appId, Action onInitComplete);

    /// <summary>Tells the network that the app was opened.</summary>
    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);

    /// <summary>Forgets the login, here and in the stored session; the next start has none.</summary>
    void LogOut();

    /// <summary>A graph GET request of <paramref name="path"/>.</summary>
    void Api(string path, Action<GraphResult> callback);

    /// <summary>An app event, with a value to sum when one is given.</summary>
    void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}
