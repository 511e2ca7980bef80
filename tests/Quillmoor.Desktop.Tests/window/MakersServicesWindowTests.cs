using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Platform.Storage;
using Quillmoor.Server.Tests.Process;
using static Quillmoor.Desktop.Tests.Window.PlayTests;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// The makers' services with the real game in its window: the events of real play reach the
/// store and its counts with none lost or doubled across a kill -9 of the game and of the server,
/// the published configuration gives a new player the starting balance, and a message sent with
/// the server's command line is shown once in the window.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class MakersServicesWindowTests : IClassFixture<TestDisplay>, IDisposable
{
    private const int PublishedStartingBalance = 777;
    private const string Group = "only";
    private readonly TestDisplay display;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-makers-test-" + Guid.NewGuid().ToString("N"));

    public MakersServicesWindowTests(TestDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(scratch);
    }

    [PlayFact]
    public async Task PlayAgainstTheServerLosesNoEventAcrossAKill9OfTheGameAndOfTheServerAndShowsTheMakersMessageOnce()
    {
        var serverData = Path.Combine(scratch, "server");
        var data = Path.Combine(scratch, "data");
        var store = Path.Combine(serverData, "backend.db");
        await ToolAsync(serverData, "config", "set", $"initial_diamonds_amount={PublishedStartingBalance}", "--experiment", "trial", "--group", Group + "=1");
        await ToolAsync(serverData, "config", "publish");
        var port = ServerProcess.FreePort();
        string[] online = ["--server", $"http://127.0.0.1:{port}"];

        // the first run: played online until the server has some of its events, then the server dies
        await using (var server = await ServerProcess.StartAsync(serverData, [], ServerProcess.Unlimited, port: port))
        {
            using var game = new FirstRunWindow(data, display.Name!, online);
            WaitFor(() => Diamonds(data) == PublishedStartingBalance, "the published starting balance");
            Click(game.Xdo, game.Window, 540f, 1560f);
            Thread.Sleep(400);
            Press(game.Xdo, "1");
            WaitFor(() => TopRow(data)[0] > 0, "the drop into column 1");
            ShowLeaderboard(game);
            WaitFor(() => Stored(store).Count > 0, "the first events on the server");
            await server.KillHardAsync();
            ShowLeaderboard(game);
            Settle();
        }

        // the second run starts with the server down: its events wait on disk when it is killed
        using (var game = new FirstRunWindow(data, display.Name!, online))
        {
            ShowLeaderboard(game);
            Settle();
        }

        var waiting = Queued(data);
        Assert.NotEmpty(waiting);
        var sent = await ToolAsync(serverData, "messages", "send", "--title", "Weekend", "--text", "Double diamonds", "--to", "group:" + Group);

        string shown;

        // the third run, with the server back where it was: everything on disk arrives, and the message shows
        await using (var server = await ServerProcess.StartAsync(serverData, [], ServerProcess.Unlimited, port: port))
        {
            using (var game = new FirstRunWindow(data, display.Name!, online))
            {
                WaitFor(() => Stored(store).Select(e => e.Seq).ToHashSet().IsSupersetOf(waiting), "every waiting event on the server");
                var log = Path.Combine(data, LogFiles.FileName);
                WaitFor(() => File.Exists(Path.Combine(data, "messages-shown.json")) && ReadShared(Path.Combine(data, "messages-shown.json")).Contains('"'), "the message shown");
                Assert.Single(ReadShared(log).Split('\n'), l => l.Contains("Received a new message from: makers", StringComparison.Ordinal));
                shown = ReadShared(Path.Combine(data, "messages-shown.json"));
                Settle();
            }

            var token = await SignInAsGameAsync(server.Client, data);
            var pending = await GetAsync(server.Client, "/v1/messages", token);
            Assert.Empty(pending["messages"]!.AsArray());
            Assert.Equal(Group, (string?)(await GetAsync(server.Client, "/v1/config", token))["group"]);
            Assert.Equal(0, await server.TerminateAsync(TimeSpan.FromSeconds(30)));
        }

        var list = await ToolAsync(serverData, "messages", "list");
        Assert.Contains("shown 1", list.Output, StringComparison.Ordinal);
        var id = System.Text.RegularExpressions.Regex.Match(sent.Output, @"message (\d+) sent").Groups[1].Value;
        Assert.Equal($"[\"{id}\"]", shown.Trim());
        AssertEachEventOnceAndCounted(store, Group);
    }

    [PlayFact]
    public void PlayOnTheGamesOwnServerLosesNoEventAcrossAKill9OfTheGame()
    {
        var data = Path.Combine(scratch, "data");
        var store = Path.Combine(data, "backend.db");
        using (var game = new FirstRunWindow(data, display.Name!))
        {
            Click(game.Xdo, game.Window, 540f, 1560f);
            Thread.Sleep(400);
            Press(game.Xdo, "1");
            WaitFor(() => TopRow(data)[0] > 0, "the drop into column 1");
            ShowLeaderboard(game);
            WaitFor(() => File.Exists(store) && Stored(store).Count > 0, "the first events in the game's own store");
            ShowLeaderboard(game);
            Settle();
        }

        var waiting = Queued(data);
        using (var game = new FirstRunWindow(data, display.Name!))
        {
            WaitFor(() => Stored(store).Select(e => e.Seq).ToHashSet().IsSupersetOf(waiting), "every waiting event in the store");
            ShowLeaderboard(game);
            Settle();
            var made = Queued(data);
            WaitFor(() => Stored(store).Select(e => e.Seq).ToHashSet().IsSupersetOf(made), "the second run's events in the store");
        }

        AssertEachEventOnceAndCounted(store, string.Empty);
    }

    /// <summary>
    /// Every sequence number of the one installation is stored exactly once, with no gap, all of
    /// one player and group, and the counts of the group are those of its analytics copies.
    /// </summary>
    private static void AssertEachEventOnceAndCounted(string store, string group)
    {
        var events = Stored(store);
        Assert.NotEmpty(events);
        Assert.Single(events.Select(e => e.Installation).Distinct());
        Assert.Single(events.Select(e => e.Player).Distinct());
        Assert.All(events, e => Assert.Equal(group, e.Group));
        var seqs = events.Select(e => e.Seq).Order().ToList();
        Assert.Equal(seqs.Distinct().Count(), seqs.Count);
        Assert.Equal(Enumerable.Range(0, seqs.Count).Select(k => seqs[0] + k), seqs);
        Assert.Contains(events, e => e.Service == "attribution");
        Assert.Contains(events, e => e.Service == "social");

        var counted = events.Where(e => e.Service is null or "analytics").GroupBy(e => e.Name).ToDictionary(g => g.Key, g => (long)g.Count());
        Assert.NotEmpty(counted);
        Assert.Equal(counted.OrderBy(c => c.Key, StringComparer.Ordinal), Counts(store, group).OrderBy(c => c.Key, StringComparer.Ordinal));
    }

    private sealed record StoredEvent(string Installation, long Seq, long Player, string Group, string Name, string? Service);

    private static List<StoredEvent> Stored(string store)
    {
        using var connection = Open(store);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT installation, seq, player_id, test_group, name, json_extract(params, '$.service') FROM events";
        using var reader = command.ExecuteReader();
        var all = new List<StoredEvent>();
        while (reader.Read())
        {
            all.Add(new StoredEvent(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetString(3), reader.GetString(4), reader.IsDBNull(5) ? null : reader.GetString(5)));
        }

        return all;
    }

    private static Dictionary<string, long> Counts(string store, string group)
    {
        using var connection = Open(store);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, SUM(events) FROM event_counts WHERE test_group = $group GROUP BY name";
        command.Parameters.AddWithValue("$group", group);
        using var reader = command.ExecuteReader();
        var counts = new Dictionary<string, long>();
        while (reader.Read())
        {
            counts[reader.GetString(0)] = reader.GetInt64(1);
        }

        return counts;
    }

    private static SqliteConnection Open(string store)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 10 }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>The sequence numbers waiting in the game's queue on disk (a line a kill cut short is left out, as the game does).</summary>
    private static List<long> Queued(string data)
    {
        var folder = Path.Combine(data, UsageReporting.QueueFolder);
        var seqs = new List<long>();
        foreach (var file in Directory.Exists(folder) ? Directory.GetFiles(folder, "*.jsonl") : [])
        {
            foreach (var line in ReadShared(file).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                try
                {
                    seqs.Add(JsonNode.Parse(line)!["seq"]!.GetValue<long>());
                }
                catch (JsonException)
                {
                    // cut short
                }
            }
        }

        return seqs;
    }

    private static int Diamonds(string data)
    {
        try
        {
            using var save = JsonDocument.Parse(ReadShared(Path.Combine(data, "save.json")));
            return save.RootElement.GetProperty("Diamonds").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return -1;
        }
    }

    /// <summary>Opens the leaderboard from the HUD and closes it again; each opening is an event for each of the three services.</summary>
    private static void ShowLeaderboard(FirstRunWindow game)
    {
        game.Click(PopupButtons.CentreOf("LeaderboardButton"));
        Thread.Sleep(1000);
        Press(game.Xdo, "Escape");
        Thread.Sleep(600);
    }

    /// <summary>Gives the game a moment with nothing happening, so what it made is on disk before it is killed.</summary>
    private static void Settle() => Thread.Sleep(1500);

    private static async Task<ServerProcess.Outcome> ToolAsync(string serverData, params string[] args)
    {
        var outcome = await ServerProcess.RunAsync([.. args, "--data-dir", serverData], TimeSpan.FromSeconds(60));
        Assert.True(outcome.ExitCode == 0, $"{string.Join(' ', args)} failed: {outcome.Error}");
        return outcome;
    }

    /// <summary>Signs in with the account the game made for itself, kept in its data folder.</summary>
    internal static async Task<string> SignInAsGameAsync(HttpClient client, string data)
    {
        var credentials = new FileCredentialStore(Path.Combine(data, "credentials.json"));
        var username = credentials.Get("PFUsername") ?? throw new InvalidOperationException("the game keeps no user name");
        var password = credentials.Get("PFPassword:" + username) ?? credentials.Get("PFPassword") ?? throw new InvalidOperationException("the game keeps no password");
        using var answer = await client.PostAsJsonAsync("/v1/accounts/login", new { username, password });
        answer.EnsureSuccessStatusCode();
        return (string)(await answer.Content.ReadFromJsonAsync<JsonNode>())!["sessionToken"]!;
    }

    internal static async Task<JsonNode> GetAsync(HttpClient client, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var answer = await client.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<JsonNode>())!;
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);
}
