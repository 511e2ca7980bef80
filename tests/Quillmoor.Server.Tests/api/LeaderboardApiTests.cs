/*
 * Checks the order, paging, profile parts and around-me window of the leaderboard through the HTTP
 * API. Each test starts with an empty server, registers players and gives them chosen values
 * through SubmitAsync, so that every expected position can be worked out from the loop that
 * submitted it. RowsAsync then reads a page as a list of JSON rows. Positions count from zero, and
 * the last test reads the board while other submits are still running.
 */
using System.Text.Json.Nodes;

namespace Quillmoor.Server.Tests.Api;

public sealed class LeaderboardApiTests : IAsyncLifetime
{
    private const string Top = "/v1/leaderboards/HighScoreLog2?maxResultsCount=100&showDisplayName=true&showAvatarUrl=true&showLinkedAccounts=true";

    private InMemoryServer server = null!;

    public async Task InitializeAsync() => server = await InMemoryServer.StartAsync();

    [Fact]
    public async Task EachPlayerKeepsItsBestValueAndTiesGoToWhoReachedItFirst()
    {
        var a = await server.RegisterAsync("Guest1000000001");
        var b = await server.RegisterAsync("Guest1000000002");
        var c = await server.RegisterAsync("Guest1000000003");
        // The awaits matter: a must reach 30,000,000 before b does, because that order decides the
        // tie.
        await SubmitAsync(a, 30_000_000);
        await SubmitAsync(b, 30_000_000);
        await SubmitAsync(c, 10_000_000);

        // a running score below the best changes nothing, for the player or the board
        var kept = await SubmitAsync(a, 2_000_000);
        // The answer to a lower submit reports the best value kept, not the 2,000,000 just sent.
        Assert.Equal(30_000_000, (int)kept["statistics"]![0]!["value"]!);
        // Moves c from last to first, which shows that a better value does replace the old one.
        await SubmitAsync(c, 40_000_000);

        var rows = await RowsAsync(Top, a.SessionToken);

        Assert.Equal([c.PlayerId, a.PlayerId, b.PlayerId], rows.Select(r => (string)r["playerId"]!));
        // Tied players do not share a position: a has 1 and b has 2, though both hold 30,000,000.
        Assert.Equal([0, 1, 2], rows.Select(r => (int)r["position"]!));
        Assert.Equal([40_000_000, 30_000_000, 30_000_000], rows.Select(r => (int)r["statValue"]!));
    }

    [Fact]
    public async Task APageFromAStartPositionContinuesThePositionsWithoutGaps()
    {
        var players = new List<InMemoryServer.Player>();
        for (var i = 0; i < 7; i++)
        {
            var player = await server.RegisterAsync($"Guest100000000{i}");
            // Player i gets (i + 1) million and so stands at position 6 - i. Positions 3, 4 and 5
            // belong to players 3, 2 and 1, with 4, 3 and 2 million.
            await SubmitAsync(player, (i + 1) * 1_000_000);
            players.Add(player);
        }

        var page = await RowsAsync("/v1/leaderboards/HighScoreLog2?startPosition=3&maxResultsCount=3", players[0].SessionToken);
        // Seven rows fill positions 0 to 6, so 7 is the first start past the end; it must give an
        // empty page, not an error.
        var beyond = await RowsAsync("/v1/leaderboards/HighScoreLog2?startPosition=7&maxResultsCount=3", players[0].SessionToken);

        Assert.Equal([3, 4, 5], page.Select(r => (int)r["position"]!));
        Assert.Equal([4_000_000, 3_000_000, 2_000_000], page.Select(r => (int)r["statValue"]!));
        Assert.Empty(beyond);
    }

    [Fact]
    public async Task ARowCarriesTheProfilePartsAskedForAndNoOthers()
    {
        var player = await server.RegisterAsync("Guest1234567890");
        await player.SetDisplayNameAsync("Guest1234567890");
        await SubmitAsync(player, 20_000_000);

        // Single also asserts that the board has just this player's row.
        var full = (await RowsAsync(Top, player.SessionToken)).Single();
        var bare = (await RowsAsync("/v1/leaderboards/HighScoreLog2?showDisplayName=false&showAvatarUrl=false&showLinkedAccounts=false", player.SessionToken)).Single();

        var profile = full["profile"]!;
        Assert.Equal("Guest1234567890", (string)full["displayName"]!);
        Assert.Equal("Guest1234567890", (string)profile["displayName"]!);
        Assert.Equal($"/v1/avatars/{player.PlayerId}.png", (string)profile["avatarUrl"]!);
        var account = Assert.Single(profile["linkedAccounts"]!.AsArray())!;
        Assert.Equal(1, (int)account["platform"]!);
        Assert.Equal("Guest1234567890", (string)account["username"]!);
        // The indexer gives null both for a missing property and for a JSON null, so either form
        // passes. The linked accounts differ: they must still be there as an empty array.
        Assert.Null(bare["profile"]!["avatarUrl"]);
        Assert.Null(bare["profile"]!["displayName"]);
        Assert.Empty(bare["profile"]!["linkedAccounts"]!.AsArray());
        Assert.Equal(20_000_000, (int)bare["statValue"]!);
    }

    [Fact]
    public async Task AroundThePlayerIsItsOwnRowAtTheTopInTheMiddleAndWithoutAValue()
    {
        var players = new List<InMemoryServer.Player>();
        for (var i = 0; i < 5; i++)
        {
            var player = await server.RegisterAsync($"Guest100000000{i}");
            // Player i gets (5 - i) million, so its index in the list is also its position.
            await SubmitAsync(player, (5 - i) * 1_000_000);
            players.Add(player);
        }

        // Registered but without a submit, to see what the window shows for a player who has no
        // value.
        var newcomer = await server.RegisterAsync("Guest1000000009");

        var own = (await RowsAsync("/v1/leaderboards/HighScoreLog2/around-me?maxResultsCount=1", players[2].SessionToken)).Single();
        // The first player has nobody above, so the window of three cannot be centred and covers
        // positions 0 to 2. For the player at position 2 it is centred and covers 1 to 3.
        var atTop = await RowsAsync("/v1/leaderboards/HighScoreLog2/around-me?maxResultsCount=3", players[0].SessionToken);
        var middle = await RowsAsync("/v1/leaderboards/HighScoreLog2/around-me?maxResultsCount=3", players[2].SessionToken);
        var unranked = (await RowsAsync("/v1/leaderboards/HighScoreLog2/around-me?maxResultsCount=1", newcomer.SessionToken)).Single();

        Assert.Equal((2, players[2].PlayerId), ((int)own["position"]!, (string)own["playerId"]!));
        Assert.Equal([0, 1, 2], atTop.Select(r => (int)r["position"]!));
        Assert.Equal([1, 2, 3], middle.Select(r => (int)r["position"]!));
        Assert.Equal(newcomer.PlayerId, (string)unranked["playerId"]!);
        Assert.Equal(0, (int)unranked["statValue"]!);
        // An unranked player is shown with value 0 just after the last ranked row: five players
        // fill 0 to 4, so it gets 5.
        Assert.Equal(5, (int)unranked["position"]!);
    }

    [Fact]
    public async Task ThePlayersOwnRowAndTheTopRowsAgreeWhileSubmitsGoOn()
    {
        var players = new List<InMemoryServer.Player>();
        for (var i = 0; i < 6; i++)
        {
            players.Add(await server.RegisterAsync($"Guest100000000{i}"));
        }

        // Starts all six players at once, each submitting 20 rising values in turn. The value
        // round * 10 + i differs for every player and round, so no ties arise; player 2 in round
        // 3, for example, submits 32.
        var submits = Task.WhenAll(players.Select(async (p, i) =>
        {
            for (var round = 1; round <= 20; round++)
            {
                using var answer = await p.SubmitAsync((round * 10) + i);
                await Answers.ReadJsonAsync(answer, 200);
            }
        }));
        // Each pass reads the board in whatever state the submits have left it, so only rules that
        // hold at any moment are checked: values do not rise down the page, and positions run from
        // 0 without gaps.
        while (!submits.IsCompleted)
        {
            var top = await RowsAsync("/v1/leaderboards/HighScoreLog2?maxResultsCount=100", players[0].SessionToken);
            // Must be read after the top rows. A player's value only grows, so the later read can
            // be compared in one direction.
            var own = (await RowsAsync("/v1/leaderboards/HighScoreLog2/around-me?maxResultsCount=1", players[0].SessionToken)).Single();
            var values = top.Select(r => (int)r["statValue"]!).ToList();
            Assert.Equal(values.OrderDescending(), values);
            Assert.Equal(Enumerable.Range(0, top.Count), top.Select(r => (int)r["position"]!));

            // the own row may be newer than the top rows read before it, never older
            var ownInTop = top.FirstOrDefault(r => (string)r["playerId"]! == players[0].PlayerId);
            // The player may be absent from the top rows when they were read before its first
            // submit was ranked.
            Assert.True(ownInTop is null || (int)own["statValue"]! >= (int)ownInTop["statValue"]!);
        }

        // Brings out any failure inside the submits, which the loop does not notice, and makes
        // sure the board is at rest before the exact comparison.
        await submits;
        var final = await RowsAsync("/v1/leaderboards/HighScoreLog2?maxResultsCount=100", players[0].SessionToken);
        var last = (await RowsAsync("/v1/leaderboards/HighScoreLog2/around-me?maxResultsCount=1", players[0].SessionToken)).Single();
        var mine = final.Single(r => (string)r["playerId"]! == players[0].PlayerId);
        Assert.Equal(((int)mine["position"]!, (int)mine["statValue"]!), ((int)last["position"]!, (int)last["statValue"]!));
        // Player 0 ends with 20 * 10 + 0 = 200, its value from the last round.
        Assert.Equal(200, (int)mine["statValue"]!);
    }

    /// <summary>
    /// Submits through the player, which seeds a verified game first, and fails unless the answer
    /// is 200. The body is returned so that a test can look at the value kept.
    /// </summary>
    private async Task<JsonNode> SubmitAsync(InMemoryServer.Player player, int value)
    {
        using var answer = await player.SubmitAsync(value);
        return await Answers.ReadJsonAsync(answer, 200);
    }

    /// <summary>
    /// GetJsonAsync fails on any status but 200, so an empty list means an empty page and not a
    /// refused request.
    /// </summary>
    private async Task<IReadOnlyList<JsonNode>> RowsAsync(string path, string token) =>
        [.. (await server.GetJsonAsync(path, token))["leaderboard"]!.AsArray().Select(r => r!)];

    public async Task DisposeAsync() => await server.DisposeAsync();
}
