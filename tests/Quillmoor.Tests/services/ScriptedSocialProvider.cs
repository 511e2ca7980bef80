/*
 * Plays the social SDK: requests are noted in Calls as short texts such as "api:" plus the path,
 * and those with a callback are answered through the world's queue, so a test must run a frame to
 * see the result.
 */
using Platform.Hosting;
using Platform.Sdk.Social;

namespace Quillmoor.Tests.Services;

/// <summary>A social SDK that answers as scripted on the next frame and records what it was asked, in order.</summary>
internal sealed class ScriptedSocialProvider : ISocialProvider
{
    private readonly World world;

    public ScriptedSocialProvider(World world)
    {
        this.world = world;
    }

    public bool InitSucceeds { get; init; } = true;
    public bool StoredLogin { get; init; }
    public string? Token { get; init; }
    public SocialLoginResult? LoginAnswer { get; init; }
    public Func<string, GraphResult> Graph { get; init; } = _ => new GraphResult(new Dictionary<string, object>(), null, "{}");
    public List<string> Calls { get; } = [];

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Follows the script alone: neither a login nor a logout changes it.
    /// </summary>
    public bool IsLoggedIn => StoredLogin;

    public string? CurrentAccessToken => Token;

    public void Init(string appId, Action onInitComplete)
    {
        Calls.Add("init");
        world.Post(() =>
        {
            // Set before the callback, which may look at it; with InitSucceeds false the callback
            // still comes, but the flag stays false.
            IsInitialized = InitSucceeds;
            onInitComplete();
        });
    }

    public void ActivateApp() => Calls.Add("activate");

    public void LogOut() => Calls.Add("logout");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        Calls.Add("login:" + string.Join(",", permissions));
        var answer = LoginAnswer ?? new SocialLoginResult(null, null, "{}", new Dictionary<string, object>());
        world.Post(() => callback(answer));
    }

    public void Api(string path, Action<GraphResult> callback)
    {
        Calls.Add("api:" + path);
        // Graph runs when the answer is delivered, whereas the login answer is picked at the call.
        world.Post(() => callback(Graph(path)));
    }

    /// <summary>
    /// Only the event's name is kept; its value and parameters are dropped.
    /// </summary>
    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        Calls.Add("event:" + logEvent);
}
