/*
 * Drives the operators' console through a browser and checks the effects both on its pages and on
 * the game's HTTP routes. The ConsoleSite fixture is shared by the tests of the class, so a change
 * made by one, such as a removed leaderboard entry, is there for the next; tests therefore read
 * names, scores and links from the page instead of expecting fixed ones. Each test first skips
 * itself when the fixture gives a missing reason. Requests that a page would not send, such as a
 * form without its token, go through a plain HttpClient.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Deque.AxeCore.Playwright;
using Microsoft.Playwright;
using Quillmoor.Server.Tests.Process;

namespace Quillmoor.Server.Tests.Operations;

/// <summary>The operators' console in Chromium, against the real server process.</summary>
public sealed class ConsoleBrowserTests(ConsoleSite site) : IClassFixture<ConsoleSite>
{
    [SkippableFact]
    public async Task EditorFindsPlayerRemovesTheirEntryAndTheAuditLogShowsIt()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var page = await site.SignedInAsync(ConsoleSite.EditorName);
        Assert.Contains("players", await page.InnerTextAsync("main"));
        await site.PictureAsync(page, "overview");

        // the top player, found by the start of their login name
        await page.GotoAsync("/Leaderboard");
        await site.PictureAsync(page, "leaderboard");
        // Read from the page, because an entry removed by another test changes who is at the top.
        var topName = (await page.InnerTextAsync("tbody tr:first-child td:nth-child(2)")).Trim();
        await page.GotoAsync("/Players");
        // Drops the last character, so the search has to match a prefix: a name ending in 12 is
        // searched by its part ending in 1.
        await page.FillAsync("#q", topName[..^1]);
        await page.Keyboard.PressAsync("Enter");
        // Enter starts a navigation; without this wait the next steps could still read the page
        // from before the search.
        await page.WaitForURLAsync(url => url.Contains("q=", StringComparison.Ordinal));
        await site.PictureAsync(page, "players");
        // A prefix can find several players, so the link is chosen by the full name, or else by
        // the row that contains it. First is needed because both locators may match, and
        // Playwright refuses to click when a locator finds more than one element.
        await page.GetByRole(AriaRole.Link, new() { Name = topName, Exact = true }).Or(page.Locator("tbody tr").Filter(new() { HasText = topName }).Locator("a")).First.ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("/Player/", StringComparison.Ordinal));
        Assert.Contains("rank 1", await page.InnerTextAsync("main"));
        await site.PictureAsync(page, "player");
        // Kept while the page is still the player's; the id is cut from it for the audit check
        // below.
        var playerUrl = page.Url;

        await page.GetByRole(AriaRole.Button, new() { Name = "Remove from the leaderboard" }).ClickAsync();
        // The done=removed query appears once the change has been carried out, so the leaderboard
        // is not read too early.
        await page.WaitForURLAsync(url => url.Contains("done=removed", StringComparison.Ordinal));
        Assert.Contains("not on the leaderboard", await page.InnerTextAsync("main"));

        await page.GotoAsync("/Leaderboard");
        Assert.DoesNotContain(topName, await page.InnerTextAsync("tbody"));

        await page.GotoAsync("/Audit");
        var audit = await page.InnerTextAsync("tbody");
        Assert.Contains(ConsoleSite.EditorName, audit);
        Assert.Contains("leaderboard.remove-entry", audit);
        // Takes the last path segment and drops any query: an address ending in /Player/ab12?x=1
        // gives ab12. The audit entry must name this player, not just the action.
        Assert.Contains(playerUrl.Split('/')[^1].Split('?')[0], audit);
        await site.PictureAsync(page, "audit");
    }

    [SkippableFact]
    public async Task ABannedPlayersCallsAreRefusedWithTheReasonAndTheirEntryComesBackWithTheUnban()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var page = await site.SignedInAsync(ConsoleSite.EditorName);
        await page.GotoAsync("/Leaderboard");
        var row = page.Locator("tbody tr:nth-child(5)");
        // A locator is looked up again at each use, and after the ban the fifth row belongs to
        // someone else. Name and score are therefore saved as text now.
        var name = (await row.Locator("td:nth-child(2)").InnerTextAsync()).Trim();
        var score = (await row.Locator("td:nth-child(3)").InnerTextAsync()).Trim();
        // Logged in before the ban and used to the end, so the later refusal shows that a ban also
        // reaches a session that is already open.
        var session = await ProcessClient.LoginAsync(site.Server.Client, name, ConsoleSite.Password);
        // Shows that the session works beforehand; otherwise the refusal below could have another
        // cause.
        using (var before = await CallAsync(session))
        {
            Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        }

        await row.Locator("a").ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("/Player/", StringComparison.Ordinal));
        // The path without its query, so that coming back later does not carry an old done= marker
        // that would satisfy the wait for the unban at once.
        var playerPath = new Uri(page.Url).AbsolutePath;

        // a reason is needed
        await page.GetByRole(AriaRole.Button, new() { Name = "Ban the player" }).ClickAsync();
        // With the field left empty the form's required attribute stops the browser from sending
        // it, so the player's standing is unchanged.
        Assert.Contains("in good standing", await page.InnerTextAsync("main"));
        await page.FillAsync("#reason", "   ");
        // Takes the browser's own check away, so the blank reason reaches the server and its
        // answer is what gets tested.
        await page.EvalOnSelectorAsync("#reason", "e => e.removeAttribute('required')");
        await page.GetByRole(AriaRole.Button, new() { Name = "Ban the player" }).ClickAsync();
        Assert.Contains("needs a reason", await page.InnerTextAsync("[role=alert]"));

        await page.FillAsync("#reason", "Scores made with a modified client");
        await page.GetByRole(AriaRole.Button, new() { Name = "Ban the player" }).ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("done=banned", StringComparison.Ordinal));
        Assert.Contains("banned: Scores made with a modified client", await page.InnerTextAsync("main"));
        await site.PictureAsync(page, "player-banned");

        using (var refused = await CallAsync(session))
        {
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
            // The player's client must receive the operator's reason word for word, not just a
            // status.
            var body = await refused.Content.ReadAsStringAsync();
            Assert.Contains("1002", body);
            Assert.Contains("Scores made with a modified client", body);
        }

        await page.GotoAsync("/Leaderboard");
        Assert.DoesNotContain(name, await page.InnerTextAsync("tbody"));

        await page.GotoAsync(playerPath);
        await page.GetByRole(AriaRole.Button, new() { Name = "Lift the ban" }).ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("done=unbanned", StringComparison.Ordinal));
        // The same session works again without a new login.
        using (var allowed = await CallAsync(session))
        {
            Assert.Equal(HttpStatusCode.OK, allowed.StatusCode);
        }

        await page.GotoAsync("/Leaderboard");
        // Found by name and not by position. The score must be the text saved before the ban,
        // which shows that the entry was restored and not started afresh.
        var back = page.Locator("tbody tr").Filter(new() { HasText = name });
        Assert.Equal(score, (await back.Locator("td:nth-child(3)").InnerTextAsync()).Trim());

        await page.GotoAsync("/Audit");
        var audit = await page.InnerTextAsync("tbody");
        Assert.Contains("player.ban", audit);
        Assert.Contains("player.unban", audit);
    }

    /// <summary>
    /// Makes a game call as the player. The token is set on the request and not on the shared
    /// client, whose default headers would carry it into other tests. The caller disposes the
    /// answer.
    /// </summary>
    private async Task<HttpResponseMessage> CallAsync(string session)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me/statistics");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        return await site.Server.Client.SendAsync(request);
    }

    [SkippableFact]
    public async Task ViewerSeesButCannotChange()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var page = await site.SignedInAsync(ConsoleSite.ViewerName);
        await page.GotoAsync("/Leaderboard");
        var second = page.Locator("tbody tr:nth-child(2) td:nth-child(2) a");
        // Saved before the click, since the locator finds nothing of use once the page has
        // changed.
        var name = (await second.InnerTextAsync()).Trim();
        await second.ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("/Player/", StringComparison.Ordinal));

        // the button is there for the form's sake; the server refuses the viewer
        await page.GetByRole(AriaRole.Button, new() { Name = "Remove from the leaderboard" }).ClickAsync();
        await page.WaitForLoadStateAsync();
        Assert.Contains("Not allowed", await page.InnerTextAsync("main"));

        await page.GotoAsync("/Leaderboard");
        // The message alone would not prove that nothing happened; the entry must still be on the
        // board.
        Assert.Contains(name, await page.InnerTextAsync("tbody"));
    }

    [SkippableFact]
    public async Task EveryPageHasNoSeriousAccessibilityFault()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        // The sign-in page is checked in a page that has not signed in.
        var signIn = await site.NewPageAsync();
        await signIn.GotoAsync("/SignIn");
        await site.PictureAsync(signIn, "sign-in");
        var faults = new List<string>();
        faults.AddRange(await SeriousFaultsAsync(signIn));

        var page = await site.SignedInAsync(ConsoleSite.ViewerName);
        await page.GotoAsync("/Leaderboard");
        // The player page's address holds an id known only at run time, so it is taken from the
        // first row.
        var player = await page.Locator("tbody tr:first-child td:nth-child(2) a").GetAttributeAsync("href");
        foreach (var path in new[] { "/", "/Players?q=seeded1", "/Leaderboard", "/Leaderboard?start=50", player!, "/Audit" })
        {
            await page.GotoAsync(path);
            // Faults are gathered with their path and asserted once at the end, so one run reports
            // those of all the pages instead of stopping at the first.
            faults.AddRange((await SeriousFaultsAsync(page)).Select(f => path + ": " + f));
        }

        Assert.Empty(faults);
    }

    [SkippableFact]
    public async Task FormsWithoutTheirAntiforgeryTokenAreRefused()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        // Redirects are not followed, so the status checked is the one given to the post itself.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = site.Console };
        // Name and password are right and just the token is missing, so the refusal cannot be put
        // down to a wrong password.
        using var signIn = await client.PostAsync("/SignIn", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["Name"] = ConsoleSite.EditorName,
            ["Password"] = ConsoleSite.Password,
        }));
        Assert.Equal(HttpStatusCode.BadRequest, signIn.StatusCode);
        // A refusal must not sign the operator in all the same. Contains comes first because
        // GetValues throws when the header is absent.
        Assert.False(signIn.Headers.Contains("Set-Cookie") && signIn.Headers.GetValues("Set-Cookie").Any(c => c.StartsWith("quillmoor.console=", StringComparison.Ordinal)));

        // signed in, a change posted from elsewhere (no token) is refused as well
        var page = await site.SignedInAsync(ConsoleSite.EditorName);
        var cookies = await page.Context.CookiesAsync();
        await page.GotoAsync("/Leaderboard");
        var player = await page.Locator("tbody tr:nth-child(3) td:nth-child(2) a").GetAttributeAsync("href");
        using var forged = new HttpRequestMessage(HttpMethod.Post, player + "?handler=RemoveEntry") { Content = new FormUrlEncodedContent([]) };
        // Carries the signed-in browser's cookies, so the request is that of a real editor and
        // lacks nothing but the form's token.
        forged.Headers.Add("Cookie", string.Join("; ", cookies.Select(c => $"{c.Name}={c.Value}")));
        using var answer = await client.SendAsync(forged);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        await page.GotoAsync(player!);
        // The player came from the third row; still having rank 3 shows that the entry was not
        // removed.
        Assert.Contains("rank 3", await page.InnerTextAsync("main"));
    }

    [SkippableFact]
    public async Task APlayersTokenOpensNoPageAndAnOperatorsCookieCallsNoGameRoute()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var session = await ProcessClient.RegisterAsync(site.Server.Client, "console-prober", "1234567890");
        // Cookies are off, so the player's token is the only credential sent, and the redirect
        // stays visible instead of being followed to the sign-in page.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = site.Console };
        using (var request = new HttpRequestMessage(HttpMethod.Get, "/"))
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
            using var answer = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
            Assert.Contains("/SignIn", answer.Headers.Location!.ToString());
        }

        // The other direction: a valid operator's cookie on a game route must count as no login at
        // all, hence Unauthorized.
        var page = await site.SignedInAsync(ConsoleSite.EditorName);
        var cookie = string.Join("; ", (await page.Context.CookiesAsync()).Select(c => $"{c.Name}={c.Value}"));
        using var game = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me/statistics");
        game.Headers.Add("Cookie", cookie);
        using var refused = await site.Server.Client.SendAsync(game);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    [SkippableFact]
    public async Task TheConsoleListensOnTheLoopbackAddressAlone()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        // Connects on the loopback address first. Without this, the failures below could simply
        // mean that the console is not running.
        using (var near = new TcpClient())
        {
            await near.ConnectAsync(IPAddress.Loopback, site.ConsolePort);
        }

        // another address of this machine: another loopback one, and the machine's own when it has one
        var others = new List<IPAddress> { IPAddress.Parse("127.0.0.2") };
        others.AddRange((await Dns.GetHostAddressesAsync(Dns.GetHostName())).Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)));
        foreach (var address in others)
        {
            using var far = new TcpClient();
            await Assert.ThrowsAnyAsync<SocketException>(() => far.ConnectAsync(address, site.ConsolePort));
        }
    }

    [SkippableFact]
    public async Task WrongPasswordsSlowTheNameFromThatAddressAndSignOutEndsTheSession()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var page = await site.NewPageAsync();
        // Five failures, i from 0 to 4, each still get the ordinary message; the sixth attempt
        // below gets the other one. The name belongs to no operator of these tests, so the block
        // does not hinder their sign-ins.
        for (var i = 0; i < 5; i++)
        {
            await page.GotoAsync("/SignIn");
            await page.FillAsync("#name", "locked-out-nobody");
            await page.FillAsync("#password", "not the password " + i);
            await page.ClickAsync("button[type=submit]");
            Assert.Contains("do not match", await page.InnerTextAsync("[role=alert]"));
        }

        await page.GotoAsync("/SignIn");
        await page.FillAsync("#name", "locked-out-nobody");
        await page.FillAsync("#password", "whatever");
        await page.ClickAsync("button[type=submit]");
        Assert.Contains("Too many failed sign-ins", await page.InnerTextAsync("[role=alert]"));

        var signedIn = await site.SignedInAsync(ConsoleSite.ViewerName);
        await signedIn.GetByRole(AriaRole.Button, new() { Name = "Sign out" }).ClickAsync();
        await signedIn.WaitForURLAsync(url => url.Contains("/SignIn", StringComparison.Ordinal));
        // The browser follows the redirect, so Url is the address it ended on: asking for a page
        // after signing out leads to the sign-in page.
        await signedIn.GotoAsync("/Audit");
        Assert.Contains("/SignIn", signedIn.Url);
    }

    /// <summary>
    /// Runs axe on the page as it stands and keeps violations of serious or critical impact; lesser
    /// ones, and those with no impact given, are dropped. Each becomes one line with its rule,
    /// impact, help text and the elements concerned, so a failed test can be understood from its
    /// message.
    /// </summary>
    private static async Task<IEnumerable<string>> SeriousFaultsAsync(IPage page)
    {
        var result = await page.RunAxe();
        return result.Violations
            .Where(v => v.Impact is "serious" or "critical")
            .Select(v => $"{v.Id} ({v.Impact}): {v.Help} at {string.Join(", ", v.Nodes.Select(n => n.Target?.ToString()))}");
    }
}
