/*
 * Checks how FacebookManager starts, connects and asks for names and pictures. Some tests keep the
 * rig's local provider, which knows no social network; others put in a scripted one that records
 * its calls and gives prepared answers. Subscribe turns the manager's two events into a list of
 * strings, so that their order can be compared in one assertion after the host has been stepped.
 */
using Platform.Device;
using Platform.Sdk.Social;

namespace Quillmoor.Tests.Services;

public class FacebookManagerTests
{
    [Fact]
    public void TheLocalNetworkInitialisesWithoutALogin()
    {
        using var rig = new ServiceRig();
        var events = Subscribe(rig.Facebook);

        rig.Facebook.Init();
        // Init must not raise the event before it returns; the answer comes with a later frame,
        // which leaves callers time to subscribe after calling it.
        Assert.Empty(events);
        rig.Host.Steps(3);

        Assert.Equal(["init:False"], events);
        Assert.Equal(["Initializing Facebook...", "OnFacebookInitialized"], rig.Log.Messages);
    }

    [Fact]
    public void AStoredLoginIsReportedThenTheNameIsAskedFor()
    {
        using var rig = new ServiceRig();
        var sdk = new ScriptedSocialProvider(rig.Host.World)
        {
            StoredLogin = true,
            Graph = path => new GraphResult(new Dictionary<string, object> { ["name"] = "Ada Lovelace", ["id"] = "42" }, null, "{}"),
        };
        rig.Facebook.Provider = sdk;
        var events = Subscribe(rig.Facebook);

        rig.Facebook.Init();
        rig.Host.Steps(3);

        // The initialisation event already says that a login exists, and the login event follows
        // it. The user is then known from the request to /me in the list below.
        Assert.Equal(["init:True", "login"], events);
        Assert.Equal(["init", "activate", "api:/me"], sdk.Calls);
        Assert.Equal("Ada Lovelace", rig.Facebook.FacebookUserName);

        // a restored login learns its id from its own user, so the leaderboard can name it
        Assert.Equal("42", rig.Facebook.FacebookUserId);
    }

    /// <summary>
    /// A failure is logged as an error but raises the same event as a start without a login, so
    /// whoever waits for the event is not left waiting.
    /// </summary>
    [Fact]
    public void AFailedInitialisationStillEndsTheStartWithoutALogin()
    {
        using var rig = new ServiceRig();
        rig.Facebook.Provider = new ScriptedSocialProvider(rig.Host.World) { InitSucceeds = false };
        var events = Subscribe(rig.Facebook);

        rig.Facebook.Init();
        rig.Host.Step();

        Assert.Equal(["init:False"], events);
        Assert.Equal(LogLevel.Error, rig.Log.Single("Couldn't initialize").Level);
    }

    [Fact]
    public void ConnectingLocallyAnswersWithoutAnAccessToken()
    {
        using var rig = new ServiceRig();
        rig.Facebook.Init();
        rig.Host.Step();
        // Subscribing after the initialisation has been answered keeps its event out of the list,
        // so an empty list below means that connecting raised nothing.
        var events = Subscribe(rig.Facebook);
        rig.Log.Clear();

        rig.Facebook.OnFacebookConnectButtonClick();
        rig.Host.Steps(3);

        Assert.Equal(["No AccesToken"], rig.Log.Messages);
        Assert.Empty(events);
        Assert.Null(rig.Facebook.FacebookUserId);
        Assert.Null(rig.Facebook.FacebookUserName);
    }

    /// <summary>
    /// A row gives the login error, the end of the raw answer, the events expected and the failure
    /// line. The second answer has a token and an error together: the error wins, so no login is
    /// reported, and the logged raw text shows a placeholder where the token was.
    /// </summary>
    public static TheoryData<string?, string, string[], string?> Logins => new()
    {
        { null, "\"user_id\":\"1234\"", ["login"], null },
        { "Login dialog failed", "\"error\":\"x\"", [], "Facebook Auth Failed: Login dialog failed\n{\"access_token\":\"[access token]\",\"error\":\"x\"}" },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void AConnectWithATokenSignsInUnlessItCameWithAnError(string? error, string raw, string[] expectedEvents, string? failureLine)
    {
        const string Token = "EAAB-very-secret";
        using var rig = new ServiceRig();
        var sdk = new ScriptedSocialProvider(rig.Host.World)
        {
            LoginAnswer = new SocialLoginResult(Token, error, "{\"access_token\":\"" + Token + "\"," + raw + "}", new Dictionary<string, object> { ["user_id"] = 1234L }),
            Graph = path => new GraphResult(new Dictionary<string, object> { ["name"] = "Ada" }, null, "{}"),
        };
        rig.Facebook.Provider = sdk;
        var events = Subscribe(rig.Facebook);

        rig.Facebook.OnFacebookConnectButtonClick();
        rig.Host.Steps(3);

        Assert.Equal("login:public_profile,email,user_friends", sdk.Calls[0]);
        Assert.Equal(expectedEvents, events);
        Assert.Equal(error is null ? "1234" : null, rig.Facebook.FacebookUserId);
        Assert.Equal(error is null ? "Ada" : null, rig.Facebook.FacebookUserName);
        if (failureLine is not null)
        {
            Assert.True(rig.Log.Has(failureLine));
        }

        Secrets.AssertNowhere(rig, Token);
    }

    /// <summary>
    /// The method takes the width first, but the path names the height first; the unequal 100 and
    /// 50 would reveal a swap.
    /// </summary>
    [Theory]
    [InlineData("12345", 100, 50, "/12345/picture?type=square&height=50&width=100")]
    [InlineData("me", 140, 140, "/me/picture?type=square&height=140&width=140")]
    public void APictureRequestPutsTheHeightBeforeTheWidth(string id, int width, int height, string path)
    {
        using var rig = new ServiceRig();
        var sdk = new ScriptedSocialProvider(rig.Host.World);
        rig.Facebook.Provider = sdk;

        rig.Facebook.GetFacebookUserPicture(id, width, height);

        Assert.Equal(["api:" + path], sdk.Calls);
    }

    /// <summary>
    /// The local provider answers with a result that carries an error. Such a result still goes to
    /// the success callback, so callers have to look at Error themselves; the error callback is not
    /// used for it.
    /// </summary>
    [Fact]
    public void EveryGraphResultGoesToTheSuccessCallback()
    {
        using var rig = new ServiceRig();
        var answers = new List<string?>();
        var errors = 0;

        rig.Facebook.GetFacebookUserPicture("12345", 100, 100, r => answers.Add(r.Error), _ => errors++);
        rig.Facebook.GetFacebookUserName("12345", r => answers.Add(r.Error), _ => errors++);
        rig.Host.Step();

        Assert.Equal(["no social network on this machine", "no social network on this machine"], answers);
        Assert.Equal(0, errors);
        Assert.True(rig.Log.Has("GetFacebookUserPicture => Success!"));
    }

    /// <summary>
    /// Only events raised after this call are recorded, so it belongs before the action under test.
    /// </summary>
    private static List<string> Subscribe(FacebookManager facebook)
    {
        var events = new List<string>();
        facebook.FBInitializationEvent += logged => events.Add("init:" + logged);
        facebook.FBLoginEvent += () => events.Add("login");
        return events;
    }
}
