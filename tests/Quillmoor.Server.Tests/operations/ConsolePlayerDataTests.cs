/*
 * Checks what the console shows and does with one player's stored data, and that charts and
 * exports stay with the operators entitled to them. The tests take players from the leaderboard
 * the fixture provides, log in as them through the game API to create fresh data, and then look at
 * that data through a signed-in operator's browser. One server is shared by the tests and one of
 * them deletes its player for good, so each works on a leaderboard row of its own.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Deque.AxeCore.Playwright;
using Microsoft.Playwright;
using Quillmoor.Server.Tests.Process;

namespace Quillmoor.Server.Tests.Operations;

/// <summary>A player's data in the console: their events and installations, the export, the deletion a privacy request asks for, and the overview's charts.</summary>
public sealed class ConsolePlayerDataTests(ConsoleSite site) : IClassFixture<ConsoleSite>
{
    /// <summary>
    /// Sent with the events and looked for on the player's page, so both sides must use the same
    /// value.
    /// </summary>
    private const string Installation = "inst-console-1";

    /// <summary>
    /// Follows one player from export to deletion. The session token obtained at the start is used
    /// throughout as the probe: it must be absent from the export, survive a refused deletion and
    /// stop working after the real one.
    /// </summary>
    [SkippableFact]
    public async Task AnEditorExportsAPlayerThenDeletesThemAndTheirTokenAndEntryAreGone()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var page = await site.SignedInAsync(ConsoleSite.EditorName);
        await page.GotoAsync("/Leaderboard");
        // Rows 3, 8 and 12 are used by the three tests. Even when the deletion moves later players
        // up by one, no test lands on a player another has used.
        var row = page.Locator("tbody tr:nth-child(3)");
        var name = (await row.Locator("td:nth-child(2)").InnerTextAsync()).Trim();
        var session = await ProcessClient.LoginAsync(site.Server.Client, name, ConsoleSite.Password);
        // Sent before the player's page is opened, because the page and the export are both
        // expected to contain these events.
        await SendEventsAsync(session);

        await row.Locator("a").ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("/Player/", StringComparison.Ordinal));
        var playerPath = new Uri(page.Url).AbsolutePath;
        // Cuts the id from the address, so "/Player/abc" gives "abc". It is typed into the
        // confirmation later, and the path is kept to show that the page is gone.
        var playerId = playerPath["/Player/".Length..];
        var main = await page.InnerTextAsync("main");
        Assert.Contains(Installation, main);
        Assert.Contains("reach_9_level", main);
        Assert.Contains("Test group", main);
        Assert.Empty(await SeriousFaultsAsync(page));
        await site.PictureAsync(page, "player");

        // Waiting starts before the click so the download cannot be missed, and asking for its
        // path waits until the file is complete.
        var download = await page.RunAndWaitForDownloadAsync(() => page.GetByRole(AriaRole.Button, new() { Name = "Export everything stored about the player" }).ClickAsync());
        var exported = await File.ReadAllTextAsync(await download.PathAsync());
        using (var document = JsonDocument.Parse(exported))
        {
            var tables = document.RootElement.GetProperty("tables");
            Assert.Equal(name, tables.GetProperty("players")[0].GetProperty("username").GetString());
            // Exactly the two events sent above: the player had none before, and none may be lost.
            Assert.Equal(2, tables.GetProperty("events").GetArrayLength());
            Assert.True(tables.GetProperty("player_statistics").GetArrayLength() > 0);
        }

        // An export holds everything about the player except what would let its reader in as them:
        // the password hash and the live session token are searched for in the raw text, wherever
        // they might sit.
        Assert.DoesNotContain("password_hash", exported, StringComparison.Ordinal);
        Assert.DoesNotContain(session, exported, StringComparison.Ordinal);

        // the confirmation names the player and asks for their id
        await page.GetByRole(AriaRole.Link, new() { Name = "Delete the player and everything stored about them…" }).ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("/DeletePlayer/", StringComparison.Ordinal));
        Assert.Contains(name, await page.InnerTextAsync("main"));
        Assert.Empty(await SeriousFaultsAsync(page));
        // An id that is not this player's. The alert alone would not prove that nothing was
        // deleted, so the player's token is tried right after it.
        await page.FillAsync("#confirm", "0000000000000000");
        await page.GetByRole(AriaRole.Button, new() { Name = "Delete the player for good" }).ClickAsync();
        Assert.Contains("Type the player's id", await page.InnerTextAsync("[role=alert]"));
        using (var still = await CallAsync(session))
        {
            Assert.Equal(HttpStatusCode.OK, still.StatusCode);
        }

        await page.FillAsync("#confirm", playerId);
        // Filling the field leaves the focus in it, so Enter submits the form and the keyboard
        // route is covered as well as the button.
        await page.Keyboard.PressAsync("Enter");
        await page.WaitForURLAsync(url => url.Contains("done=deleted", StringComparison.Ordinal));
        Assert.Contains("deleted", await page.InnerTextAsync("[role=status]"));

        using (var refused = await CallAsync(session))
        {
            // The same call answered 200 a moment ago, so the 401 is due to the deletion.
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        }

        await page.GotoAsync("/Leaderboard");
        Assert.DoesNotContain(name, await page.InnerTextAsync("tbody"));
        // Requested with the operator's cookies, so the 404 means that the player is unknown and
        // not that the caller is signed out.
        var gone = await page.APIRequest.GetAsync(playerPath);
        Assert.Equal(404, gone.Status);
        await page.GotoAsync("/Audit");
        var audit = await page.InnerTextAsync("tbody");
        // The record of both acts must outlive the player they concern.
        Assert.Contains("player.export", audit);
        Assert.Contains("player.delete", audit);
    }

    /// <summary>
    /// Checks the limits twice, in what the pages offer a viewer and in what the server answers
    /// when the page is bypassed.
    /// </summary>
    [SkippableFact]
    public async Task AViewerSeesAPlayersEventsButMayNeitherExportNorDelete()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var page = await site.SignedInAsync(ConsoleSite.ViewerName);
        await page.GotoAsync("/Leaderboard");
        await page.Locator("tbody tr:nth-child(8) a").ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("/Player/", StringComparison.Ordinal));
        var playerId = new Uri(page.Url).AbsolutePath["/Player/".Length..];

        Assert.Contains("An editor or an admin may export", await page.InnerTextAsync("main"));
        // Counting does not wait for elements to appear, so it follows a read of the main text
        // that shows the page is there.
        Assert.Equal(0, await page.GetByRole(AriaRole.Button, new() { Name = "Export everything stored about the player" }).CountAsync());
        // Opened by address, since leaving out a link would not keep anybody from typing it.
        await page.GotoAsync($"/DeletePlayer/{playerId}");
        Assert.Equal(0, await page.Locator("#confirm").CountAsync());

        // the export's form posted by hand is refused too
        await page.GotoAsync($"/Player/{playerId}");
        // Takes along whatever antiforgery token the page holds; a page without one gives an empty
        // value instead of a script error.
        var token = await page.EvaluateAsync<string>("() => document.querySelector('input[name=__RequestVerificationToken]')?.value ?? ''");
        var posted = await page.APIRequest.PostAsync($"/Player/{playerId}?handler=Export", new() { Form = page.APIRequest.CreateFormData().Set("__RequestVerificationToken", token) });
        // Judged by type alone, as a refusal may end in an ordinary page. Parameters are cut off
        // first, so "application/json; charset=utf-8" would still be recognised as an export, and
        // a missing header counts as none.
        Assert.NotEqual("application/json", posted.Headers.GetValueOrDefault("content-type")?.Split(';')[0]);
    }

    /// <summary>
    /// Creates activity for today, then checks each chart as text, as a picture drawn in the page
    /// and as a file.
    /// </summary>
    [SkippableFact]
    public async Task TheOverviewDrawsItsChartsForOperatorsAloneWithTheirFiguresAsText()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var page = await site.SignedInAsync(ConsoleSite.ViewerName);
        await page.GotoAsync("/Leaderboard");
        var name = (await page.InnerTextAsync("tbody tr:nth-child(12) td:nth-child(2)")).Trim();
        var session = await ProcessClient.LoginAsync(site.Server.Client, name, ConsoleSite.Password);
        await SendEventsAsync(session);
        // Deals a game so that today has one as well as events, the overview having a chart for
        // each of players and games.
        using (var deal = new HttpRequestMessage(HttpMethod.Post, "/v1/games") { Content = JsonContent.Create(new { }) })
        {
            deal.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
            using var dealt = await site.Server.Client.SendAsync(deal);
            Assert.Equal(HttpStatusCode.Created, dealt.StatusCode);
        }

        await page.GotoAsync("/");
        var today = DateTime.UtcNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        // The day is taken in UTC and expected in the first row of the second details block. Text
        // content is read because it also returns what a closed block hides, which inner text
        // would leave out.
        Assert.Contains(today, await page.Locator("details").Nth(1).Locator("tbody tr").First.TextContentAsync());

        foreach (var chart in new[] { "players", "games" })
        {
            var image = page.Locator($"img[src*='chart={chart}']");
            Assert.Contains("per day", await image.GetAttributeAsync("alt"));
            // A picture that failed to load has a natural width of 0, and one still loading is
            // given 0 here, so only a picture really drawn passes.
            Assert.True(await image.EvaluateAsync<int>("i => i.complete ? i.naturalWidth : 0") > 0, chart);
            var png = await page.APIRequest.GetAsync($"/?handler=Chart&chart={chart}");
            Assert.Equal("image/png", png.Headers["content-type"]);
            // The first four bytes of the PNG signature, checked because a header alone says
            // nothing about the body.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], (await png.BodyAsync())[..4]);
        }

        var main = await page.InnerTextAsync("main");
        Assert.Contains("active today", main);
        Assert.Contains("events a second now", main);
        Assert.Contains("Videos finished", main);
        Assert.Empty(await SeriousFaultsAsync(page));
        await site.PictureAsync(page, "overview");

        // without an operator's cookie a chart is no picture
        using var anonymous = new HttpClient { BaseAddress = site.Console };
        // This client follows redirects, so a refusal may well end in a page with status 200. The
        // media type tells them apart where the status would not.
        using var refused = await anonymous.GetAsync("/?handler=Chart&chart=players");
        Assert.NotEqual("image/png", refused.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// Sends two fixed events with fixed numbers under the shared installation id. Each test calls
    /// it once for its own player, which is what keeps the export's count at two.
    /// </summary>
    private async Task SendEventsAsync(string session)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/events")
        {
            Content = JsonContent.Create(new
            {
                installation = Installation,
                session = "run-1",
                events = new object[]
                {
                    new { seq = 1, name = "reach_9_level" },
                    new { seq = 2, name = "on_finish_ad_to_continue_game" },
                },
            }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        using var answer = await site.Server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    /// <summary>
    /// Calls an endpoint that needs a valid player token and hands back the response unjudged, as
    /// callers expect 200 before the deletion and 401 after it. The caller disposes of the
    /// response.
    /// </summary>
    private async Task<HttpResponseMessage> CallAsync(string session)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/players/me/statistics");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        return await site.Server.Client.SendAsync(request);
    }

    /// <summary>
    /// Lists only the serious and critical axe findings for the page as it is now, so it has to be
    /// called once the state to be judged is showing. An empty result is a pass.
    /// </summary>
    private static async Task<IEnumerable<string>> SeriousFaultsAsync(IPage page)
    {
        var result = await page.RunAxe();
        return result.Violations
            .Where(v => v.Impact is "serious" or "critical")
            .Select(v => $"{v.Id} ({v.Impact}): {v.Help} at {string.Join(", ", v.Nodes.Select(n => n.Target?.ToString()))}");
    }
}
