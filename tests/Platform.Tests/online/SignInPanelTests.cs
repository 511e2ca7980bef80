/*
 * Runs the social provider and its sign-in panel against an embedded backend, covering refusals, a
 * stored and forgotten token, cancelling and profile pictures. A test starts a login, Fill writes
 * into the panel's fields, and a click or a submit command sends them. Results come back through
 * callbacks on later frames, so Pump steps the host until the awaited state is reached or twenty
 * seconds have gone by. Each test has its own host and backend, and so starts without accounts.
 */
using System.Diagnostics;
using Platform.Hosting;
using Platform.Sdk.Social;
using Platform.UI;
using Quillmoor.Embedded;

namespace Platform.Tests.Online;

/// <summary>The sign-in panel against the game server's real library, its store in the test's data folder.</summary>
public sealed class SignInPanelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly EmbeddedGameBackend embedded;
    private readonly ConnectedSocialProvider social;

    public SignInPanelTests()
    {
        embedded = new EmbeddedGameBackend(host.DataFolder);
        social = new ConnectedSocialProvider(host.World, new EmbeddedSocialClient(embedded));
    }

    /// <summary>
    /// Each row is tried after "Ann Lee" has been created with "ann-password", so the first two
    /// fail on the password and on the taken name. "Al" has two characters and the long name 34,
    /// and "short" is refused for its length although the name exists.
    /// </summary>
    public static TheoryData<string, string, string, string> Refusals => new()
    {
        { "Ann Lee", "wrong-password", SignInPanel.SignInButton, SignInWords.WrongPassword },
        { "Ann Lee", "another-one", SignInPanel.CreateButton, SignInWords.NameTaken },
        { "Nobody Here", "any-password", SignInPanel.SignInButton, SignInWords.NoSuchPlayer },
        { "Al", "any-password", SignInPanel.CreateButton, SignInWords.NameTooShort },
        { "A name far longer than twenty-five", "any-password", SignInPanel.CreateButton, SignInWords.NameTooLong },
        { "Ann Lee", "short", SignInPanel.SignInButton, SignInWords.PasswordTooShort },
        { "Ann Lee", "", SignInPanel.SignInButton, SignInWords.NoPassword },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedSignInSaysWhyInPlainWordsKeepsTheNameAndEmptiesThePassword(string name, string password, string button, string words)
    {
        var ann = SignIn("Ann Lee", "ann-password", SignInPanel.CreateButton);
        Assert.NotNull(ann?.AccessToken);
        // Without this the final IsLoggedIn check would see the first login instead of the refused
        // one.
        social.LogOut();
        var answers = new List<SocialLoginResult>();

        social.LogInWithReadPermissions(["public_profile"], answers.Add);
        Fill(name, password);
        host.Click(button);
        // Waits for the exact words, so a refusal for another reason runs into the time limit and
        // its message appears in the failure text.
        Pump(() => Message() == words);

        Assert.Empty(answers);
        Assert.Equal(name, Field(SignInPanel.NameField).Text);
        Assert.Equal(string.Empty, Field(SignInPanel.PasswordField).Text);
        Assert.False(social.IsLoggedIn);
        Assert.False(host.LogLines.Contains("ann-password"));
        // The row without a password has nothing to look for in the log.
        Assert.True(password.Length == 0 || !host.LogLines.Contains(password));
    }

    [Fact]
    public void ASignInStoresTheTokenAndAnswersOnceWithTheUserAndASignOutForgetsIt()
    {
        var answers = new List<SocialLoginResult>();

        social.LogInWithReadPermissions(["public_profile"], answers.Add);
        Fill("Ann Lee", "ann-password");
        // The submit command with no account in the store counts as a sign-in try, hence the
        // refusal awaited next.
        host.World.Input.PressEditKey(Platform.Input.EditKey.Submit);
        Assert.Equal(SignInWords.NoSuchPlayer, WaitForMessage());
        // The refusal has emptied the password, so this click sends none. It must not answer the
        // login, which the single answer checked further down confirms.
        host.Click(SignInPanel.CreateButton);
        Assert.Equal(string.Empty, Field(SignInPanel.PasswordField).Text);
        // A null name leaves the field alone, so the account is created under the name that
        // survived the refusal.
        Fill(null, "ann-password");
        host.Click(SignInPanel.CreateButton);
        Pump(() => answers.Count > 0);

        var answer = Assert.Single(answers);
        Assert.Null(host.Find(SignInPanel.PanelName));
        Assert.Equal("Ann Lee", answer.ResultDictionary["name"]);
        // The token handed to the caller is the one kept in the credentials; the log and the raw
        // result must not carry it.
        Assert.Equal(answer.AccessToken, host.World.Credentials.Get(ConnectedSocialProvider.TokenCredential));
        Assert.False(host.LogLines.Contains(answer.AccessToken!));
        Assert.DoesNotContain(answer.AccessToken!, answer.RawResult, StringComparison.Ordinal);

        GraphResult? me = null;
        social.Api("/me", r => me = r);
        Pump(() => me is not null);
        Assert.Equal(answer.ResultDictionary["user_id"], me!.ResultDictionary["id"]);

        social.LogOut();
        // No frame is run after the sign-out, so both the login state and the stored token must be
        // gone at once.
        Assert.False(social.IsLoggedIn);
        Assert.Null(host.World.Credentials.Get(ConnectedSocialProvider.TokenCredential));
    }

    [Fact]
    public void CancelAnswersALoginWithoutATokenOnALaterFrame()
    {
        var answers = new List<SocialLoginResult>();
        social.LogInWithReadPermissions(["public_profile"], answers.Add);
        host.Step();

        host.Click(SignInPanel.CancelButton);
        // The click alone must not call back; the answer is due only once the next frame runs.
        Assert.Empty(answers);
        host.Step();

        Assert.Null(Assert.Single(answers).AccessToken);
        Assert.Null(host.Find(SignInPanel.PanelName));
        Assert.False(social.IsLoggedIn);
    }

    [Fact]
    public void APictureArrivesAsATextureOfTheSizeAskedFor()
    {
        var ann = SignIn("Ann Lee", "ann-password", SignInPanel.CreateButton)!;
        GraphResult? picture = null;

        social.Api($"/{ann.ResultDictionary["user_id"]}/picture?type=square&height=50&width=50", r => picture = r);
        Pump(() => picture is not null);

        Assert.Null(picture!.Error);
        Assert.Equal((50, 50), (picture.Texture!.Width, picture.Texture.Height));
        // One byte other than zero is enough to rule out a blank texture of the right size.
        Assert.Contains(picture.Texture.Pixels, b => b != 0);

        // "me" is the signed-in user's own picture
        GraphResult? mine = null;
        social.Api("/me/picture?type=square&height=50&width=50", r => mine = r);
        Pump(() => mine is not null);
        Assert.Null(mine!.Error);
        Assert.Equal(picture.Texture.Pixels, mine.Texture!.Pixels);
    }

    /// <summary>
    /// Only for attempts that end in an answer: a refused one leaves the login open, so Pump would
    /// fail at its time limit.
    /// </summary>
    private SocialLoginResult? SignIn(string name, string password, string button)
    {
        SocialLoginResult? result = null;
        social.LogInWithReadPermissions(["public_profile"], r => result = r);
        Fill(name, password);
        host.Click(button);
        Pump(() => result is not null);
        return result;
    }

    private void Fill(string? name, string password)
    {
        // The frame comes first so that a panel just asked for is there before its fields are
        // looked up. The text is then set directly, without going through key input.
        host.Step();
        if (name is not null)
        {
            Field(SignInPanel.NameField).Text = name;
        }

        Field(SignInPanel.PasswordField).Text = password;
    }

    private TextField Field(string name) => host.Get(name).GetComponent<TextField>()!;

    private string Message() => host.TextOf(SignInPanel.MessageLabel) ?? string.Empty;

    private string WaitForMessage()
    {
        Pump(() => Message() is { Length: > 0 } m && m != SignInWords.Working);
        return Message();
    }

    private void Pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first step, so a state already reached costs no
        // frame. The limit is in real time because the number of frames an answer takes is not
        // fixed.
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no answer came; the panel says: " + Message());
            Thread.Sleep(2);
            host.Step();
        }
    }

    public void Dispose()
    {
        // Blocks until the backend has closed, then lets go of the host that supplied its data
        // folder.
        embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host.Dispose();
    }
}
