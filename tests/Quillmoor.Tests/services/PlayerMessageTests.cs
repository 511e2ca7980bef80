/*
 * Runs the whole game against a scripted HTTP server to check that a server message is shown once,
 * opens its link only on a click and is reported back as shown. Both tests go through
 * StartAndSeeTheMessage, which starts the game and runs frames until the popup is open. The
 * server's handler builds the message from the link field and records each "shown" report in
 * marked, which the tests poll through Marks. The first test then starts a second rig on the same
 * folder to see what survives a restart.
 */
using Fernhollow;
using Platform.Sdk.Push;
using Platform.Tests.Online;
using Platform.UI;
using Quillmoor.Tests.GameScreen;

namespace Quillmoor.Tests.Services;

public sealed class PlayerMessageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the folder, the marks and the link start
    /// afresh each time, and Dispose follows each case.
    /// </summary>
    private readonly TempFolder folder = new();
    /// <summary>
    /// The server's handler adds to this list while the test polls it, so both sides take it as
    /// their lock.
    /// </summary>
    private readonly List<string> marked = [];
    /// <summary>
    /// Read by the handler at each request, so a test that changes it must do so before the rig
    /// fetches its messages.
    /// </summary>
    private string link = "https://quillmoor.example/news?week=2";

    [Fact]
    public void AMessageIsShownOnceItsLinkOpensOnlyOnAClickAndItIsMarkedShownAcrossStarts()
    {
        using var server = Server();
        using (var rig = Rig(server))
        {
            StartAndSeeTheMessage(rig);
            var popup = PopupManager.In(rig.World)!.GetPopupById(PopupIds.PlayerMessage)!;
            Assert.Equal("Spring update", popup.Element.FindInDepth("Title")!.GetComponent<Label>()!.Text);
            Assert.Equal("Ten new blocks to reach.", rig.Host.Get(PlayerMessagePopupLayout.TextName).GetComponent<Label>()!.Text);
            Assert.Equal(link, rig.Host.Get(PlayerMessagePopupLayout.LinkName).GetComponent<Label>()!.Text);
            Assert.Contains("Received a new message from: makers", rig.Messages);
            Assert.Empty(rig.Host.Opened.Opened);
            // WaitedABit returns false, so only the count can end the wait; it merely adds 5 ms of
            // wall time per check for the request to arrive.
            rig.RunUntil(() => Marks() == 1 || WaitedABit(), what: "the server was never told the message was shown");

            rig.Host.Click(PlayerMessagePopupLayout.LinkButtonName);
            rig.Host.Step();
            Assert.Equal([link], rig.Host.Opened.Opened);
            rig.Host.Click(PlayerMessagePopupLayout.OkButtonName);
            rig.Host.Advance(0.5f);

            // the server still lists it (as if the mark were lost): it is not shown again
            PickUp(rig);
            rig.Host.Advance(1f);
            Assert.False(IsOpen(rig));
            rig.RunUntil(() => Marks() == 2 || WaitedABit(), what: "the server was not told again");
        }

        // Uses the same folder as the first rig, already disposed here, so what that one stored is
        // there at this start.
        using var again = Rig(server);
        again.StartToMain();
        again.CloseStartChoice();
        PickUp(again);
        again.Host.Advance(1f);
        Assert.False(IsOpen(again));
        Assert.DoesNotContain("Received a new message from: makers", again.Messages);
        // At least 3 rather than exactly 3: the start picks messages up by itself and PickUp does
        // so again, so the count may pass 3 between two checks.
        again.RunUntil(() => Marks() >= 3 || WaitedABit(), what: "the next start did not tell the server of the message shown before");
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:pw@quillmoor.example/")]
    public void ALinkThatIsNotAWebPageIsNeitherShownNorOpened(string bad)
    {
        link = bad;
        using var server = Server();
        using var rig = Rig(server);

        StartAndSeeTheMessage(rig);

        Assert.Null(rig.Host.Find(PlayerMessagePopupLayout.LinkButtonName));
        Assert.Null(rig.Host.Find(PlayerMessagePopupLayout.LinkName));
        Assert.Empty(rig.Host.Opened.Opened);
    }

    private static void StartAndSeeTheMessage(GameRig rig)
    {
        rig.StartToMain();
        rig.CloseStartChoice();

        // picked up on its own at start, from the provider's thread: wall time is given too
        rig.RunUntil(
            () =>
            {
                Thread.Sleep(5);
                return IsOpen(rig);
            },
            what: "the message was never shown");

        // the popup zooms in: its buttons are where they stay once it has
        rig.Host.Advance(0.5f);
    }

    /// <summary>
    /// A missing manager, a missing popup and an inactive element all count as not open.
    /// </summary>
    private static bool IsOpen(GameRig rig) => PopupManager.In(rig.World)?.GetPopupById(PopupIds.PlayerMessage) is { Element.ActiveSelf: true };

    private static void PickUp(GameRig rig)
    {
        var push = (LocalPushProvider)rig.Get<FirebaseWrapper>().Messaging;
        Assert.True(push.PickUpAsync(CancellationToken.None).Wait(TimeSpan.FromSeconds(10)));
        // The finished pick-up is not enough: the provider's own thread must also have delivered
        // what it holds before the test goes on.
        Assert.True(push.WaitIdle(TimeSpan.FromSeconds(10)));
    }

    private static bool WaitedABit()
    {
        Thread.Sleep(5);
        return false;
    }

    private int Marks()
    {
        lock (marked)
        {
            return marked.Count;
        }
    }

    private GameRig Rig(ScriptedHttpServer server) =>
        new(folder.Path, ownServer: true, options: new Dictionary<string, string> { [OnlineServices.ServerOption] = server.Url.AbsoluteUri });

    private ScriptedHttpServer Server() => new(r =>
    {
        // Cuts off the query, so the comparisons below see the bare path.
        var path = r.Path.Split('?')[0];
        if (path.StartsWith("/v1/accounts/", StringComparison.Ordinal))
        {
            return ScriptedAnswer.Session();
        }

        // Handled ahead of the switch, which would answer this path with its 404.
        if (path == "/v1/messages/m1/shown" && r.Method == "POST")
        {
            lock (marked)
            {
                marked.Add(path);
            }

            return new ScriptedAnswer(204, []);
        }

        return path switch
        {
            "/v1/messages" => ScriptedAnswer.Json(200, $$"""{"messages":[{"id":"m1","title":"Spring update","text":"Ten new blocks to reach.","link":"{{link}}","starts":"2027-01-01T00:00:00Z","ends":"2027-02-01T00:00:00Z"}]}"""),
            "/v1/config" => ScriptedAnswer.Json(200, """{"version":1,"group":null,"values":{}}"""),
            "/v1/events" => ScriptedAnswer.Json(200, """{"accepted":0,"duplicates":0}"""),
            _ => ScriptedAnswer.Error(404, 2004, "not here"),
        };
    });

    public void Dispose() => folder.Dispose();
}
