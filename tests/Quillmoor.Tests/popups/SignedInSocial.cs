using Platform.Sdk.Social;
using Platform.UI;

namespace Quillmoor.Tests.Popups;

/// <summary>
/// A social network the player is signed in to, or signs in to with any login. Answers wait
/// until the test gives them: a login brings the user id, "/me" the user's name, and a picture
/// request a new picture.
/// </summary>
internal sealed class SignedInSocial(int pictureSide = 100) : ISocialProvider
{
    private readonly List<Action> pending = [];

    public bool IsInitialized => true;

    public const string UserName = "Ann Example";

    public bool IsLoggedIn { get; set; } = true;

    public string? CurrentAccessToken => "token";

    public List<string> Paths { get; } = [];

    /// <summary>The pictures handed out so far, in order.</summary>
    public List<Texture> Pictures { get; } = [];

    public void Answer()
    {
        var answers = pending.ToArray();
        pending.Clear();
        foreach (var answer in answers)
        {
            answer();
        }
    }

    public void Init(string appId, Action onInitComplete) => onInitComplete();

    public void ActivateApp()
    {
    }

    public void LogOut() => IsLoggedIn = false;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback) => pending.Add(() =>
    {
        IsLoggedIn = true;
        callback(new SocialLoginResult("token", null, "{}", new Dictionary<string, object> { ["user_id"] = "1001" }));
    });

    public void Api(string path, Action<GraphResult> callback)
    {
        Paths.Add(path);
        if (path == "/me")
        {
            pending.Add(() => callback(new GraphResult(new Dictionary<string, object> { ["name"] = UserName }, null, "{}")));
            return;
        }

        pending.Add(() =>
        {
            var picture = new Texture(pictureSide, pictureSide);
            Pictures.Add(picture);
            callback(new GraphResult(new Dictionary<string, object>(), null, "{}", picture));
        });
    }

    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
    }
}
