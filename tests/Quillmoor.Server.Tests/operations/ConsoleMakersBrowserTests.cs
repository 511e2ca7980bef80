/*
 * Drives the console's configuration, events and messages pages in a browser and checks what they
 * did from two sides: what the page then shows an operator, and what the game API then answers a
 * player. A typical test registers players through the API, signs an operator in, works a form,
 * and reads the result back over both routes. The tests share one fixture, and with it one server
 * and its stored data, so whatever one of them publishes or sends is still there for the next.
 * They therefore read version numbers and counts before acting instead of assuming a fresh server,
 * and use a different player name in each test. The private helpers hold the API calls, the
 * reading of the published version and the accessibility scan.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Deque.AxeCore.Playwright;
using Microsoft.Playwright;
using Quillmoor.Server.Tests.Process;

namespace Quillmoor.Server.Tests.Operations;

/// <summary>The makers' pages of the console (configuration, events, messages) in Chromium, against the real server process.</summary>
public sealed class ConsoleMakersBrowserTests(ConsoleSite site) : IClassFixture<ConsoleSite>
{
    /// <summary>
    /// Walks one configuration through its life: refused, published, replaced by a version with
    /// test groups, compared, rolled back. The steps build on each other, since the version numbers
    /// kept in first and second feed the comparison, the rollback check and the audit check.
    /// </summary>
    [SkippableFact]
    public async Task EditorPublishesAConfigurationThePlayerIsServedAndRollsItBack()
    {
        // Must come before anything touches the site: when a reason is given, this throws and the
        // test is reported as skipped, not failed.
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var token = await NewPlayerAsync("config-reader");
        var page = await site.SignedInByKeyboardAsync(ConsoleSite.EditorName);
        // Taken before the refused save because an earlier test may have published already; the
        // check after the refusal is that the value did not move, whatever it was.
        var servedBefore = await ServedAsync(token, "hammer_cost_factor");

        // one field out of range: the message names it and nothing is published
        await page.GotoAsync("/Configuration");
        // 7 is acceptable and -3 is not, so this shows that one bad field holds back the whole
        // form, the good value included.
        await page.FillAsync("#f-values-hammer_cost_factor", "7");
        await page.FillAsync("#f-values-swap_cost_factor", "-3");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save and publish" }).ClickAsync();
        // Reading the text waits for the error element to appear, which makes this the wait for
        // the refused form. The count of the other error does not wait, so it has to come after.
        var refusal = await page.InnerTextAsync("#f-values-swap_cost_factor-error");
        Assert.Contains("values.swap_cost_factor", refusal);
        Assert.Contains("outside 0 to 1000", refusal);
        Assert.Equal(0, await page.Locator("#f-values-hammer_cost_factor-error").CountAsync());
        Assert.Equal("7", await page.InputValueAsync("#f-values-hammer_cost_factor"));
        Assert.Equal(servedBefore, await ServedAsync(token, "hammer_cost_factor"));

        // Only the bad field is mended; the 7 is still in the form from the refused attempt and is
        // published with it.
        await page.FillAsync("#f-values-swap_cost_factor", "4");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save and publish" }).ClickAsync();
        // The marker in the address shows that the save has been answered. Asking the API before
        // this could still give the old values.
        await page.WaitForURLAsync(url => url.Contains("done=published", StringComparison.Ordinal));
        // ServedAsync returns the value as JSON text, so the number 7 compares equal to "7" while
        // a JSON string would come back with its quotes.
        Assert.Equal("7", await ServedAsync(token, "hammer_cost_factor"));
        Assert.Equal("4", await ServedAsync(token, "swap_cost_factor"));
        var first = await PublishedAsync(page);

        // a second version, with test groups, published
        await page.FillAsync("#f-values-hammer_cost_factor", "12");
        await page.FillAsync("#f-experiment", "prices");
        // The numbers are weights, not percentages: dear holds 3 of 1 + 3, which is the 75.0%
        // looked for on the page further down.
        await page.FillAsync("#f-groups", "cheap=1\ndear=3");
        // The group name is valid and the value is not a number. The error speaks of groups[0]
        // because cheap is the first group listed above.
        await page.FillAsync("#f-group-values", "cheap:hammer_cost_factor=lots");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save and publish" }).ClickAsync();
        Assert.Contains("'groups[0].values.hammer_cost_factor' is not a number", await page.InnerTextAsync("#f-group-values-error"));
        // The refused save must leave the earlier version published, so the number is still the
        // one kept in first.
        Assert.Equal(first, await PublishedAsync(page));
        await page.FillAsync("#f-group-values", "cheap:hammer_cost_factor=3");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save and publish" }).ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("done=published", StringComparison.Ordinal));
        // The server decides which group the player falls in, so the test asks and then expects
        // accordingly: a player in cheap gets that group's own 3, one in dear has no value of its
        // own and gets the version's 12.
        var group = (string)(await ProcessClient.GetAsync(site.Server.Client, "/v1/config", token))["group"]!;
        Assert.Equal(group == "cheap" ? "3" : "12", await ServedAsync(token, "hammer_cost_factor"));
        var second = await PublishedAsync(page);
        Assert.NotEqual(first, second);
        var groups = await page.InnerTextAsync("main");
        Assert.Contains("cheap", groups);
        Assert.Contains("75.0%", groups);

        // the player's events count for their group, and only theirs
        await SendEventsAsync(token, ["game_over", "game_over", "game_over", "on_finish_ad_to_get_x3_diamonds"]);
        await page.GotoAsync("/Configuration");
        var figures = page.Locator("table.figures tbody tr");
        Assert.Equal(
            ["group " + group, "1", "none yet", "none yet", "3.00", "1", "1.00"],
            (await figures.Filter(new() { HasText = "group " + group }).Locator("th, td").AllInnerTextsAsync()).Select(t => t.Trim()));
        var otherGroup = group == "cheap" ? "dear" : "cheap";
        // The group without players must show 0 in its counts and "none yet" in the other cells,
        // not a figure worked out from nothing.
        Assert.Equal(
            ["group " + otherGroup, "0", "none yet", "none yet", "none yet", "0", "none yet"],
            (await figures.Filter(new() { HasText = "group " + otherGroup }).Locator("th, td").AllInnerTextsAsync()).Select(t => t.Trim()));

        // the events page shows the group's counts alone, its funnel too
        await page.GotoAsync("/Events");
        await page.SelectOptionAsync("#group", group);
        await page.GetByRole(AriaRole.Button, new() { Name = "Show" }).ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("group=" + group, StringComparison.Ordinal));
        // The row is found by its exact header, and its last cell holds the total. Only this
        // player's events belong to the group, so the total is exactly 3 however many game_over
        // events other tests have sent.
        var gameOvers = page.Locator("tbody tr").Filter(new() { Has = page.GetByRole(AriaRole.Rowheader, new() { Name = "game_over", Exact = true }) });
        Assert.Equal("3", (await gameOvers.Locator("td:last-child").InnerTextAsync()).Trim());
        // The chart is a separate request, so the chosen group has to travel in the picture's own
        // address or the funnel would cover other players than the table does.
        var chart = await page.Locator("img.chart").GetAttributeAsync("src");
        Assert.EndsWith("&group=" + group, chart);
        // The context's request object carries the browser's cookies, so the picture is fetched as
        // the signed-in editor.
        await using (var picture = await page.Context.APIRequest.GetAsync(chart!))
        {
            Assert.Equal("image/png", picture.Headers["content-type"]);
        }

        // side by side, the changed key marked
        await page.GotoAsync($"/Configuration?a={first}&b={second}");
        // Returns a row's cells in order: key, value in a, value in b, verdict. The exact match
        // matters because "hammer_cost_factor" is also part of the header "group cheap:
        // hammer_cost_factor", and a loose match would collect both rows.
        async Task<IEnumerable<string>> CompareRowAsync(string what) =>
            (await page.Locator("table.compare tr").Filter(new() { Has = page.GetByRole(AriaRole.Rowheader, new() { Name = what, Exact = true }) }).Locator("th, td").AllInnerTextsAsync()).Select(t => t.Trim());
        Assert.Equal(["hammer_cost_factor", "7", "12", "differs"], await CompareRowAsync("hammer_cost_factor"));
        Assert.Equal(["swap_cost_factor", "4", "4", "same"], await CompareRowAsync("swap_cost_factor"));
        // The first version was published without groups, so its side reads "not set", and that
        // counts as a difference from 3.
        Assert.Equal(["group cheap: hammer_cost_factor", "not set", "3", "differs"], await CompareRowAsync("group cheap: hammer_cost_factor"));
        await site.PictureAsync(page, "configuration");

        await page.GetByRole(AriaRole.Button, new() { Name = "Roll back" }).ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("done=rolledback", StringComparison.Ordinal));
        // Rolling back makes the earlier version the published one again under its old number; it
        // does not publish a copy under a new one.
        Assert.Equal(first, await PublishedAsync(page));
        // 7 is expected whichever group the player was in, since the restored version has no
        // groups to override it.
        Assert.Equal("7", await ServedAsync(token, "hammer_cost_factor"));

        await page.GotoAsync("/Audit");
        var audit = await page.InnerTextAsync("tbody");
        Assert.Contains("config.save", audit);
        Assert.Contains("config.publish", audit);
        Assert.Contains("config.rollback", audit);
        // The inner text of a table row separates its cells with tabs, so this matches two
        // neighbouring cells: the version before the rollback and the one after it.
        Assert.Contains($"version {second}\tversion {first}", audit);
        Assert.Contains("\"swap_cost_factor\":4", audit);
    }

    /// <summary>
    /// Sends a message to one player after a refused attempt, then follows it to that player's API
    /// and back to the console's count of who was shown it.
    /// </summary>
    [SkippableFact]
    public async Task EditorSendsAMessageThatThePlayerIsThenGiven()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var (player, token) = await NewPlayerWithIdAsync("message-reader");
        // A second player who must not receive the message; without one, a message sent to
        // everybody would pass as well.
        var other = await NewPlayerAsync("message-bystander");
        var page = await site.SignedInByKeyboardAsync(ConsoleSite.EditorName);
        await page.GotoAsync("/Messages");

        // a player id that is none: refused with the field named, nothing sent
        await page.FillAsync("#title", "Double diamonds weekend");
        await page.FillAsync("#text", "Every milestone pays twice until Monday.");
        await page.FillAsync("#link", "https://quillmoor.example/weekend");
        await page.CheckAsync("input[name=Target][value=Player]");
        await page.FillAsync("#player", "not-a-player");
        await page.GetByRole(AriaRole.Button, new() { Name = "Send the message" }).ClickAsync();
        // Waits for the alert, so the title is then read from the refused form and not from the
        // one just filled in.
        Assert.Contains("'target'", await page.InnerTextAsync("[role=alert]"));
        Assert.Equal("Double diamonds weekend", await page.InputValueAsync("#title"));

        // Only the player id is corrected. Title, text, link and the chosen target are carried by
        // the refused form, and the link is checked later in what the player receives.
        await page.FillAsync("#player", player);
        await page.GetByRole(AriaRole.Button, new() { Name = "Send the message" }).ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("done=sent", StringComparison.Ordinal));
        // A locator is looked up anew each time it is used, so this same variable finds the row
        // again after the page is reloaded further down.
        var row = page.Locator("tbody tr").Filter(new() { HasText = "Double diamonds weekend" });
        Assert.Contains("player " + player, await row.InnerTextAsync());
        // The last cell counts how often the message was shown. It is 0 until the player's client
        // reports it, which the test does below, and 1 afterwards.
        Assert.Equal("0", (await row.Locator("td:last-child").InnerTextAsync()).Trim());

        var due = (await ProcessClient.GetAsync(site.Server.Client, "/v1/messages", token))["messages"]!.AsArray();
        // Picks by title, so other messages due to the player do no harm, yet fails if this one is
        // delivered twice.
        var message = Assert.Single(due, m => (string)m!["title"]! == "Double diamonds weekend")!;
        Assert.Equal("https://quillmoor.example/weekend", (string)message["link"]!);
        Assert.DoesNotContain((await ProcessClient.GetAsync(site.Server.Client, "/v1/messages", other))["messages"]!.AsArray(), m => (string)m!["title"]! == "Double diamonds weekend");

        using (var shown = new HttpRequestMessage(HttpMethod.Post, $"/v1/messages/{(string)message["id"]!}/shown"))
        {
            // The report is made with the player's own token, as a game client would do it, not
            // with the operator's cookie.
            shown.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var answer = await site.Server.Client.SendAsync(shown);
            Assert.True(answer.IsSuccessStatusCode, answer.StatusCode.ToString());
        }

        await page.GotoAsync("/Messages");
        Assert.Equal("1", (await row.Locator("td:last-child").InnerTextAsync()).Trim());
        await site.PictureAsync(page, "messages");

        await page.GotoAsync("/Audit");
        var audit = await page.InnerTextAsync("tbody");
        Assert.Contains("message.send", audit);
        Assert.Contains("Double diamonds weekend", audit);
    }

    /// <summary>
    /// Measures how far the totals move between two readings, because other tests on the shared
    /// server send events too.
    /// </summary>
    [SkippableFact]
    public async Task TheEventsPageCountsTheCatalogueAndDrawsTheFunnel()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var token = await NewPlayerAsync("event-sender");
        var page = await site.SignedInByKeyboardAsync(ConsoleSite.ViewerName);
        await page.GotoAsync("/Events");
        // Reads the total in the last cell of the row with exactly this header. Totals may carry
        // separators, so "1,234" is parsed as 1234 with the invariant culture, whatever the
        // machine's own settings.
        async Task<long> TotalAsync(string name) => long.Parse(
            (await page.Locator("tbody tr").Filter(new() { Has = page.GetByRole(AriaRole.Rowheader, new() { Name = name, Exact = true }) }).Locator("td:last-child").InnerTextAsync()).Trim(),
            System.Globalization.NumberStyles.AllowThousands,
            System.Globalization.CultureInfo.InvariantCulture);
        // Besides two plain names there are two collecting rows, one for the reach events and one
        // for names outside the catalogue. show_leaderboard is never sent here and serves as the
        // control that must not move.
        string[] rows = ["game_over", Quillmoor.Server.Operations.Pages.EventsModel.ReachRow, "hammer_applied", "other names", "show_leaderboard"];
        var before = new List<long>();
        foreach (var row in rows)
        {
            before.Add(await TotalAsync(row));
        }

        // By row: two game_over, two reach events that land together in the reach row, one
        // hammer_applied, made_up_event under "other names", and nothing for show_leaderboard.
        // That is the 2, 2, 1, 1, 0 asserted below.
        await SendEventsAsync(token, ["game_over", "game_over", "reach_8_level", "reach_9_level", "hammer_applied", "made_up_event"]);
        await page.GotoAsync("/Events");
        var after = new List<long>();
        foreach (var row in rows)
        {
            after.Add(await TotalAsync(row));
        }

        // Zip pairs the readings by position, so both loops must go through rows in the same
        // order.
        Assert.Equal([2L, 2, 1, 1, 0], after.Zip(before, (a, b) => a - b));

        var chart = page.Locator("img.chart");
        // The numbers depend on which tests ran before, so only the wording is fixed; the optional
        // s allows for a single player.
        Assert.Matches("^Bar chart: [0-9,]+ players? reached power 1, falling to [0-9,]+ at power 9;", await chart.GetAttributeAsync("alt"));
        await using (var picture = await page.Context.APIRequest.GetAsync("/Events?handler=Funnel"))
        {
            Assert.Equal(200, picture.Status);
            Assert.Equal("image/png", picture.Headers["content-type"]);
            // These are the first four bytes of the PNG signature, so the body is checked and not
            // just its declared type.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], (await picture.BodyAsync())[..4]);
        }

        Assert.Contains("1", await page.InnerTextAsync("main h2:has-text('Retention') + table tbody"));
        await site.PictureAsync(page, "events");

        // the picture is the console's: no cookie, no chart
        using var stranger = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = site.Console };
        // Redirects are not followed by this client. If they were, the status seen would be that
        // of the page at the end of the redirect.
        using var refused = await stranger.GetAsync("/Events?handler=Funnel");
        Assert.Equal(HttpStatusCode.Redirect, refused.StatusCode);
    }

    /// <summary>
    /// Has a viewer press the buttons that save, publish, roll back and send, and checks after the
    /// refusals that page, API and audit are as before.
    /// </summary>
    [SkippableFact]
    public async Task AViewerSeesTheMakersPagesButChangesNothing()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var token = await NewPlayerAsync("viewer-watched");

        // a published version and a draft after it, so that there is something to publish and to roll back
        var editor = await site.SignedInByKeyboardAsync(ConsoleSite.EditorName);
        await editor.GotoAsync("/Configuration");
        await editor.FillAsync("#f-values-initial_diamonds_amount", "650");
        await editor.GetByRole(AriaRole.Button, new() { Name = "Save and publish" }).ClickAsync();
        await editor.WaitForURLAsync(url => url.Contains("done=published", StringComparison.Ordinal));
        // The draft differs from what is published, so a publish that slipped through would show
        // up as 900 where 650 is expected at the end.
        await editor.FillAsync("#f-values-initial_diamonds_amount", "900");
        await editor.GetByRole(AriaRole.Button, new() { Name = "Save as a draft" }).ClickAsync();
        await editor.WaitForURLAsync(url => url.Contains("done=saved", StringComparison.Ordinal));

        var page = await site.SignedInByKeyboardAsync(ConsoleSite.ViewerName);
        await page.GotoAsync("/Configuration");
        // The paragraph is kept as text and compared whole after the refused attempts, which also
        // catches a new draft that changes nothing for players.
        var state = await page.InnerTextAsync("main > p:has-text('Latest')");
        var published = await PublishedAsync(page);
        // The draft's number is part of its button's name. Other tests may leave drafts behind,
        // hence the first matching row; more than one match would make the read throw.
        var draft = await page.Locator("tbody tr").Filter(new() { HasText = "draft" }).First.Locator("td:first-child").InnerTextAsync();
        await page.FillAsync("#f-values-hammer_cost_factor", "99");
        foreach (var button in new[] { "Save as a draft", "Save and publish", "Publish version " + draft.Trim(), "Roll back" })
        {
            // A refused click leaves the browser on the refusal page, so the form has to be opened
            // again for the next button.
            await page.GotoAsync("/Configuration");
            // The wait is set up before the click, so a quick answer cannot be missed. It matches
            // the response from the Denied address, the one whose status is checked.
            var denied = await page.RunAndWaitForResponseAsync(() => page.GetByRole(AriaRole.Button, new() { Name = button, Exact = true }).ClickAsync(), r => r.Url.Contains("/Denied", StringComparison.Ordinal));
            Assert.Equal(403, denied.Status);
            Assert.Contains("Not allowed", await page.InnerTextAsync("main"));
        }

        await page.GotoAsync("/Configuration");
        Assert.Equal(state, await page.InnerTextAsync("main > p:has-text('Latest')"));
        Assert.Equal(published, await PublishedAsync(page));
        Assert.Equal("650", await ServedAsync(token, "initial_diamonds_amount"));

        await page.GotoAsync("/Messages");
        await page.FillAsync("#title", "A viewer's message");
        await page.FillAsync("#text", "Never sent.");
        var refused = await page.RunAndWaitForResponseAsync(() => page.GetByRole(AriaRole.Button, new() { Name = "Send the message" }).ClickAsync(), r => r.Url.Contains("/Denied", StringComparison.Ordinal));
        Assert.Equal(403, refused.Status);
        await page.GotoAsync("/Messages");
        Assert.DoesNotContain("A viewer's message", await page.InnerTextAsync("main"));
        // Asks the API as well, since a message could be sent without being listed on the page.
        Assert.DoesNotContain((await ProcessClient.GetAsync(site.Server.Client, "/v1/messages", token))["messages"]!.AsArray(), m => (string)m!["title"]! == "A viewer's message");

        await page.GotoAsync("/Audit");
        // Refused attempts leave no entry under the viewer's name, and neither does signing in.
        Assert.DoesNotContain(ConsoleSite.ViewerName, await page.InnerTextAsync("main"));
    }

    /// <summary>
    /// Scans the pages in their ordinary state and again with refusals showing, since error texts
    /// and alerts are markup that a plain visit never renders.
    /// </summary>
    [SkippableFact]
    public async Task TheMakersPagesHaveNoSeriousAccessibilityFault()
    {
        Skip.If(ConsoleSite.MissingReason is not null, ConsoleSite.MissingReason);
        var page = await site.SignedInByKeyboardAsync(ConsoleSite.EditorName);
        await page.GotoAsync("/Configuration");
        await page.FillAsync("#f-values-difficult", "easy");
        // Saving a draft gives the configuration page at least one version to list while leaving
        // what players are served untouched.
        await page.GetByRole(AriaRole.Button, new() { Name = "Save as a draft" }).ClickAsync();
        await page.WaitForURLAsync(url => url.Contains("done=saved", StringComparison.Ordinal));
        // Faults are gathered with the page they came from and asserted once at the end, so one
        // run reports them all.
        var faults = new List<string>();
        foreach (var path in new[] { "/Configuration", "/Configuration?a=1&b=1", "/Events", "/Events?from=2026-12-01&to=2026-12-31", "/Messages" })
        {
            await page.GotoAsync(path);
            faults.AddRange((await SeriousFaultsAsync(page)).Select(f => path + ": " + f));
        }

        // the forms with their refusals shown
        await page.GotoAsync("/Configuration");
        await page.FillAsync("#f-values-interstitial_period", "0");
        await page.GetByRole(AriaRole.Button, new() { Name = "Save as a draft" }).ClickAsync();
        // Waits for the alert, so the scan that follows sees the refused form.
        Assert.Contains("values.interstitial_period", await page.InnerTextAsync("[role=alert]"));
        faults.AddRange((await SeriousFaultsAsync(page)).Select(f => "refused configuration: " + f));
        await page.GotoAsync("/Messages");
        // Nothing has been filled in, so the missing title is what brings up the refusal.
        await page.GetByRole(AriaRole.Button, new() { Name = "Send the message" }).ClickAsync();
        Assert.Contains("'title'", await page.InnerTextAsync("[role=alert]"));
        faults.AddRange((await SeriousFaultsAsync(page)).Select(f => "refused message: " + f));
        Assert.Empty(faults);
    }

    /// <summary>
    /// Posts the names as one batch under the player's token, numbered from 0 in list order. The
    /// numbers restart with each call, but the installation id is new each time, so two calls never
    /// send the same pair of id and number.
    /// </summary>
    private async Task SendEventsAsync(string token, IReadOnlyList<string> names)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/events")
        {
            Content = JsonContent.Create(new JsonObject
            {
                ["installation"] = "console-" + Guid.NewGuid().ToString("N"),
                ["session"] = "run",
                ["events"] = new JsonArray([.. names.Select((name, seq) => (JsonNode)new JsonObject { ["seq"] = seq, ["name"] = name })]),
            }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await site.Server.Client.SendAsync(request);
        // A rejected batch fails here with its status, not later as a puzzling wrong count.
        Assert.True(answer.IsSuccessStatusCode, answer.StatusCode.ToString());
    }

    /// <summary>
    /// Reads the published version's number from the configuration page, which must already be
    /// open: "version 12" becomes 12. Any other wording makes the parse throw.
    /// </summary>
    private static async Task<long> PublishedAsync(IPage page)
    {
        var text = await page.InnerTextAsync("main > p:has-text('Published:') strong");
        return long.Parse(text.Replace("version ", string.Empty, StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The value of a key as GET /v1/config gives it the player, or null when it sets none.</summary>
    private async Task<string?> ServedAsync(string token, string key) =>
        (await ProcessClient.GetAsync(site.Server.Client, "/v1/config", token))["values"]?[key]?.ToJsonString();

    /// <summary>
    /// For tests that need only the bearer token and not the player's id.
    /// </summary>
    private async Task<string> NewPlayerAsync(string name) => (await NewPlayerWithIdAsync(name)).Token;

    /// <summary>
    /// Registers and then logs in, because the id comes from the first call and the token from the
    /// second. Each name is used once in this class, as its tests share one server.
    /// </summary>
    private async Task<(string Player, string Token)> NewPlayerWithIdAsync(string name)
    {
        var player = await ProcessClient.RegisterAsync(site.Server.Client, name, "1234567890");
        return (player, await ProcessClient.LoginAsync(site.Server.Client, name, "1234567890"));
    }

    /// <summary>
    /// Runs axe on the page as it stands and keeps only serious and critical findings, so lesser
    /// ones do not fail a test. Each is turned into a line with rule, impact, help text and the
    /// elements concerned.
    /// </summary>
    private static async Task<IEnumerable<string>> SeriousFaultsAsync(IPage page)
    {
        var result = await page.RunAxe();
        return result.Violations
            .Where(v => v.Impact is "serious" or "critical")
            .Select(v => $"{v.Id} ({v.Impact}): {v.Help} at {string.Join(", ", v.Nodes.Select(n => n.Target?.ToString()))}");
    }
}
