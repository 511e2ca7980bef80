/*
 * Starts the built server as a child process and checks from outside what reaches its store and
 * what it serves. The tests drive it over HTTP, and two of them also run the same program as a
 * short-lived command-line tool on the live server's data folder. Both crash tests go through
 * KillMidStreamAsync: send batches, kill, restart, send all again, then open the store directly
 * and count. The experiment test instead shares one database between servers with separate data
 * folders.
 */
using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Quillmoor.Backend;
using Quillmoor.Server.Tests.Api;

namespace Quillmoor.Server.Tests.Process;

/// <summary>The makers' services of a server running as a process: batches that survive a kill -9, and the command line changing what it serves.</summary>
public sealed class EventsProcessTests : IDisposable
{
    private const int Senders = 6;
    /// <summary>
    /// Also fixes the numbering: batch b of a sender holds seq b * 50 to b * 50 + 49, so batches of
    /// one sender never overlap.
    /// </summary>
    private const int PerBatch = 50;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the fixed names below it, such as
    /// "data", belong to one test alone.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The options must name the folder KillMidStreamAsync gives the server, because the last count
    /// opens that store without the server.
    /// </summary>
    [Fact]
    public async Task OnSqliteEveryBatchAcknowledgedBeforeAKill9IsKeptAndSendingAllAgainStoresEachEventOnce() =>
        await KillMidStreamAsync([], new BackendOptions { DataDirectory = temp.Combine("data") });

    [SkippableFact]
    public async Task OnPostgresEveryBatchAcknowledgedBeforeAKill9IsKeptAndSendingAllAgainStoresEachEventOnce()
    {
        // Skip.If ends the test by throwing, so it has to come before the database server is
        // started.
        Skip.If(PostgresServer.MissingReason is not null, PostgresServer.MissingReason);
        await using var postgres = await PostgresServer.StartAsync();
        var database = await postgres.CreateDatabaseAsync();
        // The same database goes in twice: as an argument for the server process and as options
        // for the direct count at the end.
        await KillMidStreamAsync(["--postgres", database], new BackendOptions { PostgresConnectionString = database });
    }

    [SkippableFact]
    public async Task TwoInstancesOnOneStorePutEachPlayerInTheSameTestGroupAsDoesTheNextStart()
    {
        Skip.If(PostgresServer.MissingReason is not null, PostgresServer.MissingReason);
        await using var postgres = await PostgresServer.StartAsync();
        var database = await postgres.CreateDatabaseAsync();
        // Only "dear" sets the factor to 9, which lets GroupsAsync tell the groups apart by a
        // served value as well as by name.
        var experiment = await ServerProcess.RunAsync(["config", "set", "--experiment", "prices", "--group", "cheap=1", "--group", "dear=1", "dear:hammer_cost_factor=9", "--postgres", database], TimeSpan.FromSeconds(60));
        Assert.Equal(0, experiment.ExitCode);
        // Published before a server starts, so GroupsAsync can compare at once, without the
        // polling ServedHammerFactorAsync does.
        Assert.Equal(0, (await ServerProcess.RunAsync(["config", "publish", "--postgres", database], TimeSpan.FromSeconds(60))).ExitCode);

        async Task<List<string>> GroupsAsync(ServerProcess server, IReadOnlyList<string> tokens)
        {
            var groups = new List<string>();
            foreach (var token in tokens)
            {
                var config = await ProcessClient.GetAsync(server.Client, "/v1/config", token);
                Assert.Equal((string)config["group"]!, (string)config["values"]!["cohort_name"]!);
                // Compares two booleans: "dear" must be served 9, and "cheap" anything else; a
                // missing value counts as not 9, since null == 9 is false.
                Assert.Equal((string)config["group"]! == "dear", (int?)config["values"]!["hammer_cost_factor"] == 9);
                groups.Add((string)config["group"]!);
            }

            return groups;
        }

        // Declared outside the block because the third server is asked with the same tokens,
        // issued by the first one.
        var tokens = new List<string>();
        List<string> first;
        await using (var one = await ServerProcess.StartAsync(temp.Combine("one"), ["--postgres", database], ServerProcess.Unlimited))
        await using (var two = await ServerProcess.StartAsync(temp.Combine("two"), ["--postgres", database], ServerProcess.Unlimited))
        {
            for (var k = 0; k < 12; k++)
            {
                // D2 keeps the names equally long: Guest1000000000 to Guest1000000011.
                var name = $"Guest10000000{k:D2}";
                await ProcessClient.RegisterAsync(one.Client, name, "1234567890");
                tokens.Add(await ProcessClient.LoginAsync(one.Client, name, "1234567890"));
            }

            first = await GroupsAsync(one, tokens);
            Assert.Equal(first, await GroupsAsync(two, tokens));
            // Both groups must occur among the twelve players; if all fell into one, the
            // comparisons between servers would prove nothing.
            Assert.Equal(["cheap", "dear"], first.Distinct().Order(StringComparer.Ordinal));
        }

        // Both earlier servers have ended by now and this one has a new data folder, so equal
        // groups can only come from the database or be worked out again from it.
        await using var again = await ServerProcess.StartAsync(temp.Combine("again"), ["--postgres", database], ServerProcess.Unlimited);
        Assert.Equal(first, await GroupsAsync(again, tokens));
    }

    [Fact]
    public async Task AVersionPublishedWithTheCommandLineIsServedByTheRunningServerAndARollbackRestoresTheOneBefore()
    {
        var data = temp.Combine("data");
        await using var server = await ServerProcess.StartAsync(data, [], ServerProcess.Unlimited);
        await ProcessClient.RegisterAsync(server.Client, "Guest1000000001", "1234567890");
        var token = await ProcessClient.LoginAsync(server.Client, "Guest1000000001", "1234567890");

        // The three refused commands must leave no trace: the version numbers and the history
        // length checked below depend on it.
        var refused = await ToolAsync(data, "config", "set", "hammer_cost_factor=-1");
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("values.hammer_cost_factor", refused.Error, StringComparison.Ordinal);
        Assert.Equal(2, (await ToolAsync(data, "config", "set", "interstitialIntervalSeconds=0")).ExitCode);
        Assert.Equal(2, (await ToolAsync(data, "config", "rollback")).ExitCode);

        Assert.Equal(0, (await ToolAsync(data, "config", "set", "hammer_cost_factor=10", "--by", "alice")).ExitCode);
        Assert.Equal(0, (await ToolAsync(data, "config", "publish", "--by", "alice")).ExitCode);
        Assert.Equal(10, await ServedHammerFactorAsync(server.Client, token, 10));

        Assert.Equal(0, (await ToolAsync(data, "config", "set", "hammer_cost_factor=20", "--by", "bob")).ExitCode);
        // Publishes by number: the first accepted set made version 1, this one version 2.
        Assert.Equal(0, (await ToolAsync(data, "config", "publish", "2", "--by", "bob")).ExitCode);
        Assert.Equal(20, await ServedHammerFactorAsync(server.Client, token, 20));
        Assert.Equal(0, (await ToolAsync(data, "config", "rollback", "--by", "carol")).ExitCode);
        Assert.Equal(10, await ServedHammerFactorAsync(server.Client, token, 10));

        var history = await ToolAsync(data, "config", "history");
        Assert.Equal(0, history.ExitCode);
        // The history lists the newest entry first, so the rollback is at index 0.
        var lines = history.Output.Trim().Split('\n');
        Assert.Contains("carol  rolled back version 1 (before: 2)", lines[0], StringComparison.Ordinal);
        Assert.Contains("bob  published version 2 (before: 1)", lines[1], StringComparison.Ordinal);
        // Two sets, two publishes and one rollback make five.
        Assert.Equal(5, lines.Length);

        var show = await ToolAsync(data, "config", "show", "--published");
        // A rollback puts version 1 back under its own number and maker: alice is named, though
        // carol rolled back.
        Assert.Contains("version 1, published, made by alice", show.Output, StringComparison.Ordinal);
        Assert.Contains("\"hammer_cost_factor\": 10", show.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AMessageSentWithTheCommandLineReachesThePlayerAndItsShownCountIsListed()
    {
        var data = temp.Combine("data");
        await using var server = await ServerProcess.StartAsync(data, [], ServerProcess.Unlimited);
        var player = await ProcessClient.RegisterAsync(server.Client, "Guest1000000001", "1234567890");
        var token = await ProcessClient.LoginAsync(server.Client, "Guest1000000001", "1234567890");

        Assert.Equal(2, (await ToolAsync(data, "messages", "send", "--title", "Hi", "--text", "x", "--link", "file:///etc/passwd")).ExitCode);
        var sent = await ToolAsync(data, "messages", "send", "--title", "Weekend", "--text", "Double diamonds", "--to", "player:" + player);
        Assert.Equal(0, sent.ExitCode);

        // Read once without waiting, so a message sent by the tool must be visible to the running
        // server at once.
        var message = Assert.Single((await ProcessClient.GetAsync(server.Client, "/v1/messages", token))["messages"]!.AsArray())!;
        Assert.Equal("Weekend", (string)message["title"]!);
        using (var shown = new HttpRequestMessage(HttpMethod.Post, $"/v1/messages/{(string)message["id"]!}/shown"))
        {
            shown.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            // Waits for the 204 before the tool lists the messages, so the count is read only
            // after the server has answered.
            await Answers.ReadJsonAsync(await server.Client.SendAsync(shown), 204);
        }

        var list = await ToolAsync(data, "messages", "list");
        Assert.Contains($"player:{player}", list.Output, StringComparison.Ordinal);
        Assert.Contains("shown 1", list.Output, StringComparison.Ordinal);
    }

    private static async Task<int> ServedHammerFactorAsync(HttpClient client, string token, int expected)
    {
        // a running server reads the published version again within seconds
        var deadline = DateTime.UtcNow + RemoteConfiguration.RereadAfter + TimeSpan.FromSeconds(5);
        while (true)
        {
            var value = (int?)(await ProcessClient.GetAsync(client, "/v1/config", token))["values"]?["hammer_cost_factor"];
            // Checked after a read, so the value is fetched at least once. At the deadline the
            // last value is returned rather than thrown, and the caller's Assert.Equal shows what
            // was served.
            if (value == expected || DateTime.UtcNow > deadline)
            {
                return value ?? -1;
            }

            await Task.Delay(200);
        }
    }

    /// <summary>
    /// A run that takes over 60 seconds is killed and throws instead of giving an exit code.
    /// </summary>
    private static Task<ServerProcess.Outcome> ToolAsync(string data, params string[] args) =>
        ServerProcess.RunAsync([.. args, "--data-dir", data], TimeSpan.FromSeconds(60));

    private async Task KillMidStreamAsync(string[] store, BackendOptions options)
    {
        var data = temp.Combine("data");
        var server = await ServerProcess.StartAsync(data, store, ServerProcess.Unlimited);
        string token;
        var acknowledged = new ConcurrentBag<(int Sender, int Batch)>();
        var sent = new ConcurrentDictionary<(int, int), bool>();
        try
        {
            await ProcessClient.RegisterAsync(server.Client, "Guest1000000001", "1234567890");
            token = await ProcessClient.LoginAsync(server.Client, "Guest1000000001", "1234567890");
            using var stop = new CancellationTokenSource();
            var senders = Enumerable.Range(0, Senders).Select(sender => Task.Run(async () =>
            {
                for (var batch = 0; !stop.IsCancellationRequested; batch++)
                {
                    // Noted before the request leaves, so a batch stored just before the kill but
                    // never answered is still in the set that is sent again and counted.
                    sent[(sender, batch)] = true;
                    try
                    {
                        using var answer = await PostAsync(server.Client, token, sender, batch);
                        if (answer.IsSuccessStatusCode)
                        {
                            acknowledged.Add((sender, batch));
                        }
                    }
                    catch (HttpRequestException)
                    {
                        // The kill breaks the connection; the batch stays in sent without being
                        // acknowledged.
                        return;
                    }
                }
            })).ToList();

            while (acknowledged.Count < 40)
            {
                await Task.Delay(20);
            }

            // Killed while the senders are still posting; stopping them first would let open
            // requests finish and leave nothing to interrupt.
            await server.KillHardAsync();
            await stop.CancelAsync();
            // After this neither collection changes, so the loops and counts below work on final
            // sets.
            await Task.WhenAll(senders);
        }
        finally
        {
            await server.DisposeAsync();
        }

        await using (var restarted = await ServerProcess.StartAsync(data, store, ServerProcess.Unlimited))
        {
            token = await ProcessClient.LoginAsync(restarted.Client, "Guest1000000001", "1234567890");
            // Batches without an acknowledgement need only a 200 here, as they may or may not have
            // been stored; the totals below settle them.
            foreach (var (sender, batch) in sent.Keys)
            {
                using var answer = await PostAsync(restarted.Client, token, sender, batch);
                var body = await Answers.ReadJsonAsync(answer, 200);
                if (acknowledged.Contains((sender, batch)))
                {
                    // nothing acknowledged was lost: all of it is already there
                    Assert.Equal((0, PerBatch), ((int)body["accepted"]!, (int)body["duplicates"]!));
                }
            }

            // Ends the server in an orderly way before the test opens the same store itself.
            Assert.Equal(0, await restarted.TerminateAsync(TimeSpan.FromSeconds(30)));
        }

        await using var backend = await GameBackend.OpenAsync(options, Program.AdaptersFor(options));
        // With 46 batches sent and 40 acknowledged, 46 * 50 = 2300 events must be stored: fewer
        // means a loss, more a double.
        Assert.Equal(sent.Count * PerBatch, await backend.Events.CountStoredAsync());
        var today = DateOnly.FromDateTime(DateTime.UtcNow);
        // Starts a day early so that a run crossing midnight UTC is still counted whole.
        var counted = await backend.Stats.EventsPerDayAsync(today.AddDays(-1), today);
        Assert.Equal(sent.Count * PerBatch, counted.Sum(c => c.Events));
        Assert.True(acknowledged.Count >= 40);
    }

    /// <summary>
    /// The body depends only on sender and batch, which is what makes a repeat recognisable: sender
    /// 2, batch 3 gives install-2 with seq 150 to 199 each time.
    /// </summary>
    private static async Task<HttpResponseMessage> PostAsync(HttpClient client, string token, int sender, int batch)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "/v1/events")
        {
            Content = JsonContent.Create(new JsonObject
            {
                ["installation"] = $"install-{sender}",
                ["session"] = "run",
                ["events"] = new JsonArray([.. Enumerable.Range(batch * PerBatch, PerBatch).Select(seq => (JsonNode)new JsonObject { ["seq"] = seq, ["name"] = "game_over" })]),
            }),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using (request)
        {
            // Awaited inside the using, so the request is not disposed while it is being sent; the
            // caller disposes the answer.
            return await client.SendAsync(request);
        }
    }
}
