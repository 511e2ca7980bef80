using Platform.Sdk.Social;
using Platform.UI;

namespace Quillmoor.Tests.Popups;

/// <summary>A social network the player is signed in to; picture requests wait until the test answers them, each with a new picture.</summary>
internal sealed class SignedInSocial(int pictureSide = 100) : ISocialProvider
{
    private readonly List<Action> pending = [];

    public bool IsInitialized => true;

    public bool IsLoggedIn => true;

    public string? CurrentAccessToken => "token";

    public List<string> Paths { get; } = [];

    /// <summary>The pictures handed out so far, in order.</summary>
    public List<Texture> Pictures { get; } = [];

    public void AnswerPictures()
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

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
    }

    public void Api(string path, Action<GraphResult> callback)
    {
        Paths.Add(path);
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
