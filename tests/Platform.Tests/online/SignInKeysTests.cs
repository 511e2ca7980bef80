/*
 * Drives the sign-in panel with fed keys and checks where the focus ring lands, where typed text
 * goes and how the login ends. The constructor joins a headless host, an embedded backend on that
 * host's data folder and a social provider, then starts a login and runs one frame, so each test
 * begins with the panel open. The helpers feed the world's input and step the host before anything
 * is asserted. Login results reach a shared list through a callback, and Pump runs frames until a
 * result or a final message is there.
 */
using System.Diagnostics;
using Platform.Hosting;
using Platform.Input;
using Platform.Sdk.Social;
using Platform.UI;
using Quillmoor.Embedded;

namespace Platform.Tests.Online;

/// <summary>The sign-in panel from the keyboard alone, keys fed as the desktop window feeds them, against the game server's real library.</summary>
public sealed class SignInKeysTests : IDisposable
{
    /// <summary>
    /// The order is the expected tab order, and the tab counts in Outcomes index it too: 2 is the
    /// sign-in button, 3 create, 4 cancel.
    /// </summary>
    private static readonly string[] Stops = [SignInPanel.NameField, SignInPanel.PasswordField, SignInPanel.SignInButton, SignInPanel.CreateButton, SignInPanel.CancelButton];

    private readonly HeadlessHost host = new();
    private readonly EmbeddedGameBackend embedded;
    private readonly ConnectedSocialProvider social;
    /// <summary>
    /// Stays empty while the login is open, which is how a refused attempt is told from a finished
    /// or cancelled one.
    /// </summary>
    private readonly List<SocialLoginResult> answers = [];

    public SignInKeysTests()
    {
        embedded = new EmbeddedGameBackend(host.DataFolder);
        social = new ConnectedSocialProvider(host.World, new EmbeddedSocialClient(embedded));
        social.LogInWithReadPermissions(["public_profile"], answers.Add);
        host.Step();
    }

    [Fact]
    public void TabReachesEveryFieldAndButtonInReadingOrderRoundTheEndAndShiftTabGoesBack()
    {
        Assert.Equal(SignInPanel.NameField, Ringed());
        // Ten tabs over five stops: at lap 4 the expected index is 5 % 5 = 0, so the ring must
        // wrap to the name field, and lap 9 ends there again.
        for (var lap = 0; lap < 2 * Stops.Length; lap++)
        {
            Tab();
            Assert.Equal(Stops[(lap + 1) % Stops.Length], Ringed());
        }

        // The ring starts on the name field, so the first step back must wrap to the cancel
        // button.
        for (var back = Stops.Length - 1; back >= 0; back--)
        {
            Tab(shift: true);
            Assert.Equal(Stops[back], Ringed());
        }
    }

    [Fact]
    public void TypingGoesToTheFieldInTheRingAndNowhereWhileAButtonHasIt()
    {
        Type("Ann Lee");
        Tab();
        Type("secret-1");
        Tab();
        // The ring is on the sign-in button here, so these letters must reach neither field; the
        // exact comparisons below would show a stray one.
        Type("xyz");

        Assert.Equal("Ann Lee", Field(SignInPanel.NameField).Text);
        Assert.Equal("secret-1", Field(SignInPanel.PasswordField).Text);
        // The field keeps the real text while the screen shows one mask character for each of the
        // eight in "secret-1".
        Assert.Equal(new string(TextField.MaskCharacter, 8), host.TextOf(SignInPanel.PasswordField));
    }

    [Fact]
    public void APressInAFieldTakesTheRingWithIt()
    {
        Tab();
        Tab();
        Assert.Equal(SignInPanel.SignInButton, Ringed());

        host.Tap(CanvasCentre(SignInPanel.NameField));
        host.Step();

        Assert.Equal(SignInPanel.NameField, Ringed());
        Type("Bo Peep");
        Assert.Equal("Bo Peep", Field(SignInPanel.NameField).Text);
    }

    public static TheoryData<int, Key, string> Outcomes => new()
    {
        // tabs from the name field, the key, and what follows: a try to sign in, a new account, or no sign-in at all
        { 0, Key.Enter, "sign in" },
        { 1, Key.Enter, "sign in" },
        { 2, Key.Enter, "sign in" },
        { 2, Key.Space, "sign in" },
        { 3, Key.Enter, "create" },
        { 4, Key.Enter, "cancel" },
        { 0, Key.Escape, "cancel" },
        { 1, Key.Escape, "cancel" },
        { 3, Key.Escape, "cancel" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EnterSendsFromAFieldPressesTheButtonInTheRingAndEscapeCancels(int tabs, Key key, string outcome)
    {
        Type("Ann Lee");
        Tab();
        Type("ann-password");
        // Starts at 1 because one tab was already spent reaching the password field: with tabs = 3
        // two more follow, ending on the create button.
        for (var t = 1; t < tabs; t++)
        {
            Tab();
        }

        if (tabs == 0)
        {
            Tab(shift: true);
        }

        Press(key);
        // The working message is only a stage on the way, so waiting goes on until another message
        // or an answer comes.
        Pump(() => answers.Count > 0 || (Message() is { Length: > 0 } m && m != SignInWords.Working));

        switch (outcome)
        {
            case "sign in":
                // No account exists in this store yet, so a sign-in that was really sent is
                // refused with these words and leaves the login open.
                Assert.Equal(SignInWords.NoSuchPlayer, Message());
                Assert.Empty(answers);
                Assert.Equal("Ann Lee", Field(SignInPanel.NameField).Text);
                break;
            case "create":
                Assert.Equal("Ann Lee", Assert.Single(answers).ResultDictionary["name"]);
                Assert.Null(host.Find(SignInPanel.PanelName));
                break;
            default:
                Assert.Null(Assert.Single(answers).AccessToken);
                Assert.Null(host.Find(SignInPanel.PanelName));
                break;
        }
    }

    private string Ringed()
    {
        var ring = host.Get(SignInPanel.PanelName).FindInDepth(FocusGroup.RingName);
        Assert.True(ring is { ActiveInHierarchy: true }, "no ring is shown");
        var keys = host.Get(SignInPanel.PanelName).GetComponent<FocusGroup>()!;
        // Ties the drawn ring to the group's own idea of focus, so a ring left behind on another
        // element fails here.
        Assert.Equal(keys.Focused!.Element, ring!.Parent);
        return ring.Parent!.Name;
    }

    private void Tab(bool shift = false)
    {
        var input = host.World.Input;
        if (shift)
        {
            input.SetKey(Key.Shift, true);
        }

        // The key state and the edit command are both fed before the step, and the keys are
        // released only after it, so the frame sees them held.
        input.SetKey(Key.Tab, true);
        input.PressEditKey(shift ? EditKey.Previous : EditKey.Next);
        host.Step();
        input.SetKey(Key.Tab, false);
        input.SetKey(Key.Shift, false);
    }

    private void Press(Key key)
    {
        var input = host.World.Input;
        input.SetKey(key, true);
        if (key == Key.Enter)
        {
            input.PressEditKey(EditKey.Submit);
        }
        else if (key == Key.Space)
        {
            input.TypeText(" ");
        }

        host.Step();
        input.SetKey(key, false);
    }

    private void Type(string text)
    {
        host.World.Input.TypeText(text);
        host.Step();
    }

    private System.Numerics.Vector2 CanvasCentre(string name)
    {
        var e = host.Get(name);
        var (min, size) = e.LocalRect;
        // The middle is found in local space and then moved by the world matrix: min (-50, -10)
        // with size (100, 20) gives local (0, 0).
        return System.Numerics.Vector2.Transform(min + (size / 2f), e.WorldMatrix);
    }

    private TextField Field(string name) => host.Get(name).GetComponent<TextField>()!;

    private string Message() => host.TextOf(SignInPanel.MessageLabel) ?? string.Empty;

    private void Pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "no answer came; the panel says: " + Message());
            Thread.Sleep(2);
            host.Step();
        }
    }

    public void Dispose()
    {
        // Dispose cannot await, so it blocks until the backend has closed, before the host whose
        // data folder it was given.
        embedded.DisposeAsync().AsTask().GetAwaiter().GetResult();
        host.Dispose();
    }
}
