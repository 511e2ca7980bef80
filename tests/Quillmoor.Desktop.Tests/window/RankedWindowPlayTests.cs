using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmoor.Server.Tests.Process;
using static Quillmoor.Desktop.Tests.Window.MakersServicesWindowTests;
using static Quillmoor.Desktop.Tests.Window.PlayTests;

namespace Quillmoor.Desktop.Tests.Window;

/// <summary>
/// A game dealt by the real server, played with keys in the real window until it scores: once
/// the game says its inputs are all on the server, the server's leaderboard ranks the game's own
/// player with the score the window showed, the server having played the inputs again itself.
/// </summary>
[Collection(RealWindow.Name)]
public sealed class RankedWindowPlayTests : IClassFixture<TestDisplay>, IDisposable
{
    private const string Board = "HighScoreLog2";
    private readonly TestDisplay display;
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "quillmoor-ranked-test-" + Guid.NewGuid().ToString("N"));

    public RankedWindowPlayTests(TestDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(scratch);
    }

    [PlayFact]
    public async Task ADealtGamePlayedInTheWindowIsRankedByTheServerWithTheScoreTheWindowShowed()
    {
        var data = Path.Combine(scratch, "data");
        var port = ServerProcess.FreePort();
        string[] online = ["--server", $"http://127.0.0.1:{port}"];
        await using var server = await ServerProcess.StartAsync(Path.Combine(scratch, "server"), [], ServerProcess.Unlimited, port: port);

        var shown = PlayADealtGame(data, online);

        var token = await SignInAsGameAsync(server.Client, data);
        var own = (await GetAsync(server.Client, $"/v1/leaderboards/{Board}/around-me?maxResultsCount=1", token))["leaderboard"]![0]!;
        var player = (string)own["playerId"]!;
        var expected = HighScoreLog2.Encode(shown);
        Assert.True(expected > 0, $"the score {shown} encodes to {expected}");

        // a ranked score reaches the board within seconds of the batch that made it
        var clock = Stopwatch.StartNew();
        JsonNode? row;
        while (true)
        {
            var rows = (await GetAsync(server.Client, $"/v1/leaderboards/{Board}?maxResultsCount=100", token))["leaderboard"]!.AsArray();
            row = rows.FirstOrDefault(r => (string?)r!["playerId"] == player);
            if (row is not null && (int)row["statValue"]! == expected)
            {
                break;
            }

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"the board ranks the player with {row?["statValue"]?.ToJsonString() ?? "nothing"}, not {expected} (score {shown})");
            await Task.Delay(200);
        }

        Assert.Equal(0, (int)row["position"]!);
        Assert.Contains(ReadShared(Path.Combine(data, LogFiles.FileName)).Split('\n'), l => l.Contains("[DealtGames] The server holds", StringComparison.Ordinal) && l.Contains(", ranked", StringComparison.Ordinal));
    }

    /// <summary>Plays a dealt game in the window with keys until it scores and every input is sent; the score the window showed.</summary>
    private double PlayADealtGame(string data, IReadOnlyList<string> extraArgs)
    {
        // the first game's starting block is chosen once the dealt games are at hand: chosen
        // before, the game would have been begun with none, and not ranked
        using (var game = new FirstRunWindow(data, display.Name!, extraArgs, chooseStart: false))
        {
            Told(data, () => WaitFor(() => Tickets(data) == 3, "the dealt games at hand"));
            game.Click(PopupButtons.CentreOf("StartGamePlayButton", PopupIds.StartGame));
            Thread.Sleep(400);
            var log = Path.Combine(data, LogFiles.FileName);
            Told(data, () => WaitFor(() => ReadShared(log).Contains("[DealtGames] This game is ranked", StringComparison.Ordinal), "a ranked game"));
            Click(game.Xdo, game.Window, 540f, 1560f);
            Thread.Sleep(400);
            var shown = PlayUntilItScores(game);
            Told(data, () => WaitFor(() => AllSent(data), "every input on the server"));
            Assert.Equal(shown, Score(data));
            return shown;
        }

    }

    /// <summary>Runs a wait, and when it fails tells what the game logged of its dealt games.</summary>
    private static void Told(string data, Action wait)
    {
        try
        {
            wait();
        }
        catch (Xunit.Sdk.XunitException e)
        {
            var log = Path.Combine(data, LogFiles.FileName);
            var told = File.Exists(log) ? ReadShared(log).Split('\n').TakeLast(40) : [];
            throw new Xunit.Sdk.XunitException(e.Message + "; the game logged:\n" + string.Join('\n', told));
        }
    }

    /// <summary>
    /// Drops blocks with the number keys where the next block meets its equal (the server deals
    /// a new seed each run, so a fixed pattern might never merge), until the saved score has grown.
    /// </summary>
    private static double PlayUntilItScores(FirstRunWindow game)
    {
        for (var drop = 0; drop < 30; drop++)
        {
            var before = Snapshot(game.Data);
            Assert.NotNull(before);
            if (before.Value.Score > 0)
            {
                return before.Value.Score;
            }

            var column = MergingColumn(before.Value.Grid, before.Value.Next);
            Press(game.Xdo, (column + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            WaitFor(() => Snapshot(game.Data) is { } now && now.Grid != before.Value.Grid, $"drop {drop + 1} into column {column + 1}");
            Settled(game.Data);
        }

        Assert.Fail("no merge came in thirty drops");
        return 0;
    }

    /// <summary>Waits until the save has stayed the same for a while: the merges of the drop are over.</summary>
    private static void Settled(string data)
    {
        var last = Snapshot(data);
        var still = Stopwatch.StartNew();
        WaitFor(
            () =>
            {
                var now = Snapshot(data);
                if (now != last)
                {
                    (last, still) = (now, Stopwatch.StartNew());
                }

                return still.Elapsed > TimeSpan.FromMilliseconds(900);
            },
            "the end of the turn");
    }

    /// <summary>A column where the block lands beside one of its power, or else the emptiest one; the saved grid's last row is where a column's first block lands.</summary>
    private static int MergingColumn(string grid, int next)
    {
        var g = JsonSerializer.Deserialize<int[][]>(grid)!;
        var (emptiest, mostEmpty) = (0, -1);
        for (var j = 0; j < g[0].Length; j++)
        {
            var i = g.Length - 1;
            while (i >= 0 && g[i][j] != 0)
            {
                i--;
            }

            if (i < 0)
            {
                continue;
            }

            foreach (var (ni, nj) in new[] { (i + 1, j), (i, j - 1), (i, j + 1) })
            {
                if (ni < g.Length && nj >= 0 && nj < g[0].Length && g[ni][nj] == next)
                {
                    return j;
                }
            }

            if (i > mostEmpty)
            {
                (emptiest, mostEmpty) = (j, i);
            }
        }

        return emptiest;
    }

    /// <summary>The saved board: its grid (as text, to compare), next block and score; null while the file is missing or being replaced.</summary>
    private static (string Grid, int Next, double Score)? Snapshot(string data)
    {
        try
        {
            using var save = JsonDocument.Parse(ReadShared(Path.Combine(data, "save.json")));
            var board = save.RootElement.GetProperty("BoardData");
            return (board.GetProperty("blockGrid").GetRawText(), board.GetProperty("nextBlockPower").GetInt32(), board.GetProperty("score").GetDouble());
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    private static double Score(string data) => Snapshot(data)?.Score ?? -1;

    private static int Tickets(string data)
    {
        var file = Path.Combine(data, DealtGameFiles.TicketsFile);
        return File.Exists(file) && JsonNode.Parse(ReadShared(file))?["tickets"] is JsonArray tickets ? tickets.Count : 0;
    }

    /// <summary>The game being played has inputs, and every queued game has all of them on the server.</summary>
    private static bool AllSent(string data)
    {
        var file = Path.Combine(data, DealtGameFiles.InputsFile);
        if (!File.Exists(file) || JsonNode.Parse(ReadShared(file)) is not { } queue || queue["games"] is not JsonArray games)
        {
            return false;
        }

        var current = (string?)queue["current"];
        return games.Any(g => (string?)g!["gameId"] == current && g["inputs"]!.AsArray().Count > 0)
            && games.All(g => (int)g!["sent"]! == g["inputs"]!.AsArray().Count);
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);
}
