using System.Globalization;
using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.Backend;
using Platform.Sdk.Events;
using Platform.Storage;

namespace Platform.Sdk.Social;

/// <summary>
/// The game server's social network, embedded or over HTTP. A login is made in the sign-in
/// panel; its access token lives in the credential store, so it survives a restart and only a
/// sign-out forgets it. Graph requests ("/me", "/{id}", "/{id}/picture?...") run away from the
/// game thread, and every callback is posted to the game thread's next frame.
/// </summary>
public sealed class ConnectedSocialProvider : ISocialProvider
{
    /// <summary>The credential store's name of the access token.</summary>
    public const string TokenCredential = "social.accessToken";

    private const string Me = "me";

    private static readonly IReadOnlyDictionary<string, object> Empty = new Dictionary<string, object>();

    private readonly World world;
    private readonly ISocialNetworkClient client;
    private readonly EventJournal? journal;
    private readonly IEventSink? events;
    private readonly CancellationToken stopping;
    private readonly ISignInLook? look;
    private volatile string? token;
    private SignInPanel? panel;

    /// <param name="look">How the sign-in panel looks; without one it is plain.</param>
    public ConnectedSocialProvider(World world, ISocialNetworkClient client, CancellationToken stopping = default, IEventSink? events = null, ISignInLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(client);
        this.world = world;
        this.client = client;
        this.stopping = stopping;
        journal = LocalSocialProvider.Journal(world);
        this.events = events;
        this.look = look;
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => token is not null;

    public string? CurrentAccessToken => token;

    /// <summary>Whether the sign-in panel is open.</summary>
    public bool IsSigningIn => panel is not null;

    public void Init(string appId, Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        token = ReadToken();
        world.Post(() =>
        {
            IsInitialized = true;
            onInitComplete();
        });
    }

    public void ActivateApp()
    {
        // the game server learns of the app from its requests
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (panel is not null)
        {
            world.Post(() => callback(Cancelled()));
            return;
        }

        panel = SignInPanel.Show(world.Canvas.Root, (name, password, create) => SignIn(name, password, create, callback), () =>
        {
            panel = null;
            world.Post(() => callback(Cancelled()));
        }, look);
    }

    public void LogOut()
    {
        token = null;
        if (!world.Credentials.Delete(TokenCredential) && world.Credentials.Get(TokenCredential) is not null)
        {
            world.Log.Warning("[Social] the stored sign-in could not be removed; the next start signs in with it again");
        }
    }

    public void Api(string path, Action<GraphResult> callback)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(callback);
        var request = GraphPath.Parse(path);
        if (request is null)
        {
            world.Post(() => callback(Failed("the graph has no path " + path)));
            return;
        }

        var held = token;
        _ = Task.Run(async () =>
        {
            GraphResult result;
            try
            {
                if (request.Picture is { } size)
                {
                    // pictures are served by user id: "me" is the signed-in user's own
                    var id = request.Id != Me ? request.Id : held is null ? null : (await client.GetUserAsync(held, Me, stopping).ConfigureAwait(false)).Id;
                    result = id is null ? Failed("not signed in to the social network") : Picture(await client.GetPictureAsync(id, size.Width, size.Height, stopping).ConfigureAwait(false));
                }
                else
                {
                    result = held is null ? Failed("not signed in to the social network") : User(await client.GetUserAsync(held, request.Id, stopping).ConfigureAwait(false));
                }
            }
            catch (BackendCallException e)
            {
                result = Failed(e.Message);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // whatever went wrong, the caller hears of it: a graph result is always answered
                world.Log.Warning($"[Social] the graph request failed: {e.GetType().Name}: {e.Message}");
                result = Failed(e.Message);
            }

            world.Post(() => callback(result));
        });
    }

    // the game server has no app events: they stay in the data folder, as with the local provider
    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) =>
        LocalSocialProvider.Record(journal, events, logEvent, valueToSum, parameters);

    private void SignIn(string name, string password, bool create, Action<SocialLoginResult> callback)
    {
        panel?.Busy();
        _ = Task.Run(async () =>
        {
            try
            {
                var session = await client.SignInAsync(name, password, create, stopping).ConfigureAwait(false);
                world.Post(() => SignedIn(session, callback));
            }
            catch (BackendCallException e)
            {
                world.Post(() => panel?.Fail(SignInWords.For(e, create)));
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                // the game is stopping
            }
            catch (Exception e)
            {
                // the panel stays up and says so, rather than waiting for ever
                world.Log.Warning($"[Social] the sign-in failed: {e.GetType().Name}: {e.Message}");
                world.Post(() => panel?.Fail(SignInWords.Unreachable));
            }
        });
    }

    private void SignedIn(SocialSignIn session, Action<SocialLoginResult> callback)
    {
        if (string.IsNullOrEmpty(session.AccessToken))
        {
            world.Log.Warning("[Social] the game server's sign-in answer held no access token");
            panel?.Fail(SignInWords.Unreachable);
            return;
        }

        panel?.Close();
        panel = null;
        token = session.AccessToken;
        if (!world.Credentials.Set(TokenCredential, session.AccessToken))
        {
            // the sign-in still holds for this run; the next start asks again
            world.Log.Warning("[Social] the sign-in could not be stored; it holds for this run only");
        }

        var fields = new Dictionary<string, object> { ["user_id"] = session.UserId, ["name"] = session.Name };
        callback(new SocialLoginResult(session.AccessToken, null, FlatJson.Write([new("user_id", session.UserId), new("name", session.Name)]), fields));
    }

    private string? ReadToken() => world.Credentials.Get(TokenCredential) is { Length: > 0 } stored ? stored : null;

    private static SocialLoginResult Cancelled() => new(null, null, "{}", Empty);

    private static GraphResult Failed(string error) => new(Empty, error, "{}");

    private static GraphResult User(SocialUser user) =>
        new(new Dictionary<string, object> { ["id"] = user.Id, ["name"] = user.Name }, null, FlatJson.Write([new("id", user.Id), new("name", user.Name)]));

    private static GraphResult Picture(byte[] png)
    {
        var texture = PngPicture.Decode(png, out var problem);
        return texture is null ? Failed(problem ?? "no picture") : new GraphResult(Empty, null, png.Length.ToString(CultureInfo.InvariantCulture) + " bytes", texture);
    }
}
