/*
 * Plays dealt games over HTTP and checks that the leaderboard carries the score the server worked
 * out and that cheats are refused. A derived class chooses the store through StoreAsync; xUnit
 * builds a new instance for each test, so InitializeAsync gives each its own server. A typical
 * test deals a game, plays it on a local GameVerifier made from the dealt seed, posts the inputs
 * and compares the answer with the local result. SendAsync hands back the raw answer; AppendAsync
 * reads progress from it and ErrorAsync checks a refusal, and both of those dispose it.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Fernhollow;
using Quillmoor.Backend;
using Quillmoor.Server.Tests.Api;

namespace Quillmoor.Server.Tests.Games;

/// <summary>Dealt games over HTTP, on each store: the same table of cheats refused on SQLite and on PostgreSQL.</summary>
public abstract class GameApiTests : IAsyncLifetime
{
    /// <summary>
    /// Declared to the server with a game's first batch and given to the local FairPlayRules, so
    /// both sides judge a game from the same starting amount.
    /// </summary>
    private const int Diamonds = 500;

    /// <summary>
    /// Stays null when the store is missing; the Server property then turns the first use into a
    /// skip.
    /// </summary>
    private InMemoryServer? started;

    /// <summary>The server on this class's store; the test is skipped when the store is not installed.</summary>
    private InMemoryServer Server => started ?? throw new SkipException(MissingReason ?? "the server did not start");

    /// <summary>Why this class's store cannot run here, or null.</summary>
    protected virtual string? MissingReason => null;

    public async Task InitializeAsync()
    {
        // Nothing is thrown here when the store is missing: an exception from this method would
        // fail the test instead of skipping it.
        if (MissingReason is null)
        {
            started = await InMemoryServer.StartAsync(backendOptions: await StoreAsync());
        }
    }

    public async Task DisposeAsync()
    {
        // The server goes before the store it works on. StopStoreAsync runs for skipped tests too,
        // so an override must cope with a store that was never started.
        if (started is not null)
        {
            await started.DisposeAsync();
        }

        await StopStoreAsync();
    }

    /// <summary>The backend options that choose the store; null for the embedded SQLite.</summary>
    protected abstract Task<BackendOptions?> StoreAsync();

    protected virtual Task StopStoreAsync() => Task.CompletedTask;

    [SkippableFact]
    public async Task AGamePlayedInBatchesIsRankedWithTheScoreTheServerComputedAndItsReplayIsOpenToOthers()
    {
        var player = await Server.RegisterAsync("Guest1000000001");
        var other = await Server.RegisterAsync("Guest1000000002");
        var (id, seed) = await DealAsync(player);
        // The same seed, balance and rules as the server's game, so the expected score comes from
        // a replay made here and not from the server's own answer.
        var local = new GameVerifier(HonestPlay.Balance, new FairPlayRules(Diamonds), seed);
        // A condition that never holds makes PlayUntil go on to the game's end.
        var inputs = HonestPlay.PlayUntil(local, _ => false);
        Assert.True(local.Finished);

        JsonNode progress = null!;
        // The from value is the position of a batch's first input in the whole game. With 45
        // inputs the batches start at 0, 20 and 40, and the last one holds 5. The diamonds go with
        // the first batch and are null after it.
        for (var from = 0; from < inputs.Count; from += 20)
        {
            progress = await AppendAsync(player, id, from, from == 0 ? Diamonds : null, inputs.Skip(from).Take(20), 200);
        }

        Assert.Equal(inputs.Count, (int)progress["inputs"]!);
        // Compared without a tolerance: both sides replay the same inputs, so the doubles must
        // match exactly.
        Assert.Equal(local.Score, (double)progress["score"]!);
        Assert.Equal((local.Level, local.Drops, true, true), ((int)progress["level"]!, (int)progress["drops"]!, (bool)progress["finished"]!, (bool)progress["ranked"]!));
        // Read with the other player's session, which shows that the ranked row and its game id
        // are visible to others.
        var row = (await Server.GetJsonAsync("/v1/leaderboards/HighScoreLog2", other.SessionToken))["leaderboard"]![0]!;
        Assert.Equal((player.PlayerId, HighScoreLog2.Encode(local.Score), id), ((string)row["playerId"]!, (int)row["statValue"]!, (string?)row["gameId"]));

        using var replay = await Server.SendAsync(HttpMethod.Get, $"/v1/games/{id}/replay", other.SessionToken);
        Assert.Equal(HttpStatusCode.OK, replay.StatusCode);
        // The downloaded replay is run again from its text alone; reaching the same score shows
        // that it holds the whole game.
        var again = GameVerifier.FromReplay(ReplayFile.Parse(await replay.Content.ReadAsStringAsync()), HonestPlay.Balance, new FairPlayRules(Diamonds), out var result);
        Assert.False(result.IsRefused, result.ToString());
        Assert.Equal(local.Score, again.Score);
    }

    [SkippableFact]
    public async Task ABatchSentAgainIsCountedOnceAndOneThatDoesNotFollowIsAConflict()
    {
        var player = await Server.RegisterAsync("Guest1000000001");
        var (id, seed) = await DealAsync(player);
        // Twelve drops and the start make at least 13 inputs, so Take(12) below is always full and
        // Skip(12) is never empty.
        var inputs = HonestPlay.PlayUntil(new GameVerifier(HonestPlay.Balance, new FairPlayRules(Diamonds), seed), g => g.Drops >= 12);
        var first = await AppendAsync(player, id, 0, Diamonds, inputs.Take(8), 200);
        var again = await AppendAsync(player, id, 0, Diamonds, inputs.Take(8), 200);
        // Covers positions 4 to 11. The server already holds 4 to 7, so just 8 to 11 are new and
        // the total becomes 12, not 16.
        var overlapping = await AppendAsync(player, id, 4, null, inputs.Skip(4).Take(8), 200);

        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        Assert.Equal(12, (int)overlapping["inputs"]!);
        // The server holds 12 inputs, so a batch starting at 20 would leave positions 12 to 19
        // unknown.
        await ErrorAsync(await SendAsync(player, id, 20, null, inputs.Skip(12)), HttpStatusCode.Conflict, "GameInputsConflict");
        var changed = inputs.Take(12).ToList();
        // Alters the last input held by one millisecond. Inputs are 10 ms apart, so the order
        // still stands and the conflict comes from the difference with what the server holds at
        // that position.
        changed[11] = changed[11] with { TimeMs = changed[11].TimeMs + 1 };
        await ErrorAsync(await SendAsync(player, id, 0, Diamonds, changed), HttpStatusCode.Conflict, "GameInputsConflict");
        // An empty batch changes nothing and reads the progress; 12 shows that neither conflict
        // added an input.
        Assert.Equal(12, (int)(await AppendAsync(player, id, 12, null, [], 200))["inputs"]!);
    }

    /// <summary>
    /// The first value is also the key of the switch in the test below. A row added here needs an
    /// arm with the same text there, or the test throws ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> Cheats() => new()
    {
        { "a hammer the diamonds do not pay", HttpStatusCode.UnprocessableEntity, "GameRefused" },
        { "more diamonds brought in than any game may", HttpStatusCode.UnprocessableEntity, "GameRefused" },
        { "a drop after the game's end", HttpStatusCode.UnprocessableEntity, "GameRefused" },
        { "another seed's game", HttpStatusCode.UnprocessableEntity, "GameRefused" },
        { "another player's game", HttpStatusCode.NotFound, "GameNotFound" },
        { "a made-up game id", HttpStatusCode.NotFound, "GameNotFound" },
        { "more inputs than a batch takes", HttpStatusCode.UnprocessableEntity, "InvalidParams" },
        { "a body over the size bound", HttpStatusCode.RequestEntityTooLarge, "InvalidParams" },
        { "a forged statistic", HttpStatusCode.Forbidden, "ScoreNotVerified" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cheats))]
    public async Task EachCheatIsRefusedWithItsCodeAndNothingOfItIsRanked(string cheat, HttpStatusCode status, string code)
    {
        var player = await Server.RegisterAsync("Guest1000000001");
        var rival = await Server.RegisterAsync("Guest1000000002");
        var (id, seed) = await DealAsync(player);
        var honest = new GameVerifier(HonestPlay.Balance, new FairPlayRules(Diamonds), seed);
        // Stops with no popup waiting, so the hammer added in the first case meets an open board.
        var played = HonestPlay.PlayUntil(honest, g => g.Drops >= 6 && g.WaitingPopup is null);
        var (rivalId, rivalSeed) = await DealAsync(rival);
        // The rival's game is played to its end and serves twice: with one drop too many under its
        // own id, and under the player's id as inputs that belong to another seed.
        var ended = new GameVerifier(HonestPlay.Balance, new FairPlayRules(Diamonds), rivalSeed);
        var wholeGame = HonestPlay.PlayUntil(ended, _ => false);
        // Just the matching arm runs, so one request is sent per case. The hammer case declares 0
        // diamonds, leaving nothing to pay with. The batch case takes its size from the limit plus
        // one and so follows a change of that limit. The oversized body repeats an array of 23
        // characters and a comma 3000 times, about 72,000 bytes.
        HttpResponseMessage answer = cheat switch
        {
            "a hammer the diamonds do not pay" => await SendAsync(player, id, 0, 0, [.. played, GameInput.Hammer(Block(honest), honest.LastTimeMs)]),
            "more diamonds brought in than any game may" => await SendAsync(player, id, 0, 1_000_000, played),
            "a drop after the game's end" => await SendRivalsAsync(rival, rivalId, [.. wholeGame, GameInput.Drop(0, ended.LastTimeMs)]),
            "another seed's game" => await SendAsync(player, id, 0, Diamonds, wholeGame),
            "another player's game" => await SendAsync(player, rivalId, 0, Diamonds, played),
            "a made-up game id" => await SendAsync(player, "AAAAAAAAAAAAAAAAAAAAAA", 0, Diamonds, played),
            "more inputs than a batch takes" => await SendAsync(player, id, 0, Diamonds, Enumerable.Repeat(GameInput.Drop(0), Contracts.Limits.MaxInputsPerBatch + 1)),
            "a body over the size bound" => await Server.SendAsync(HttpMethod.Post, $"/v1/games/{id}/inputs", player.SessionToken, new { from = 0, inputs = Enumerable.Repeat(new long[] { 10, 1_000_000_000, 0, 0, 1, 1 }, 3000) }),
            "a forged statistic" => await player.PostStatisticAsync(1_000_000_000),
            _ => throw new ArgumentOutOfRangeException(nameof(cheat), cheat, "no such case"),
        };

        await ErrorAsync(answer, status, code);
        var board = (await Server.GetJsonAsync("/v1/leaderboards/HighScoreLog2", player.SessionToken))["leaderboard"]!.AsArray();
        Assert.DoesNotContain(board, r => (string)r!["playerId"]! == player.PlayerId);
        if (code == "GameRefused")
        {
            // refused for good: the honest rest of it is not taken either
            var refusedId = cheat == "a drop after the game's end" ? rivalId : id;
            // The late drop was sent to the rival's game, so the honest inputs must go back under
            // the rival's session; the player's would be answered with GameNotFound, as for
            // another player's game.
            var owner = cheat == "a drop after the game's end" ? rival : player;
            await ErrorAsync(await SendAsync(owner, refusedId, 0, Diamonds, cheat == "a drop after the game's end" ? wholeGame : played), HttpStatusCode.UnprocessableEntity, "GameRefused");
        }
    }

    [SkippableFact]
    public async Task ARefusedGameWithdrawsItsScoreAndTheBestFallsBackToThePlayersOtherGame()
    {
        var player = await Server.RegisterAsync("Guest1000000001");
        var (shortId, shortSeed) = await DealAsync(player);
        var shortGame = HonestPlay.PlayUntil(new GameVerifier(HonestPlay.Balance, new FairPlayRules(Diamonds), shortSeed), g => g.Drops >= 3);
        var shortProgress = await AppendAsync(player, shortId, 0, Diamonds, shortGame, 200);
        var (longId, longSeed) = await DealAsync(player);
        var longVerifier = new GameVerifier(HonestPlay.Balance, new FairPlayRules(Diamonds), longSeed);
        // The long game must outscore the short one, or its refusal would not change which game is
        // the best. No popup may be waiting, since a hammer follows.
        var longGame = HonestPlay.PlayUntil(longVerifier, g => g.Drops >= 40 && g.WaitingPopup is null && g.Score > (double)shortProgress["score"]!);
        Assert.True((bool)(await AppendAsync(player, longId, 0, Diamonds, longGame, 200))["ranked"]!);

        // a forged statistic up to the best verified is taken, above it not
        await ErrorAsync(await player.PostStatisticAsync(HighScoreLog2.Encode(longVerifier.Score) + 1), HttpStatusCode.Forbidden, "ScoreNotVerified");
        // Starts at longGame.Count, right after the inputs held, so the batch is judged by the
        // game's rules and not as a conflict. Its last input starts a game that has already
        // started.
        await ErrorAsync(await SendAsync(player, longId, longGame.Count, null, [GameInput.Hammer(Block(longVerifier), longVerifier.LastTimeMs), GameInput.Start(1, longVerifier.LastTimeMs)]), HttpStatusCode.UnprocessableEntity, "GameRefused");

        var row = (await Server.GetJsonAsync("/v1/leaderboards/HighScoreLog2", player.SessionToken))["leaderboard"]![0]!;
        // The row must name the short game as well as its score, which shows that the best was
        // chosen again and not merely lowered.
        Assert.Equal((HighScoreLog2.Encode((double)shortProgress["score"]!), shortId), ((int)row["statValue"]!, (string?)row["gameId"]));
        var statistics = await Server.GetJsonAsync("/v1/players/me/statistics", player.SessionToken);
        Assert.Equal(HighScoreLog2.Encode((double)shortProgress["score"]!), (int)statistics["statistics"]![0]!["value"]!);
    }

    [SkippableFact]
    public async Task TheDealsOfADayAreBoundedAndAnUnrankedGamesReplayIsItsOwnersOnly()
    {
        // A server of its own with a limit of two deals, so that the third request is already over
        // it.
        await using var bounded = await InMemoryServer.StartAsync(backendOptions: new Backend.BackendOptions { DailyGameLimit = 2 });
        var player = await bounded.RegisterAsync("Guest1000000001");
        var other = await bounded.RegisterAsync("Guest1000000002");
        var ids = new List<string>();
        for (var k = 0; k < 2; k++)
        {
            using var dealt = await bounded.SendAsync(HttpMethod.Post, "/v1/games", player.SessionToken, new { });
            ids.Add((string)(await Answers.ReadJsonAsync(dealt, 201))["gameId"]!);
        }

        using var third = await bounded.SendAsync(HttpMethod.Post, "/v1/games", player.SessionToken, new { });
        await ErrorAsync(third, HttpStatusCode.TooManyRequests, "GameTicketsExhausted");
        // The refusal must also tell the client when to try again.
        Assert.NotNull(third.Headers.RetryAfter);
        Assert.NotEqual(ids[0], ids[1]);
        // Sends the start and no drop, which leaves a game that exists but is not ranked.
        using (var start = await bounded.SendAsync(HttpMethod.Post, $"/v1/games/{ids[0]}/inputs", player.SessionToken, new { from = 0, startingDiamonds = 0, inputs = new[] { GameInput.Start(1).ToWire() } }))
        {
            Assert.False((bool)(await Answers.ReadJsonAsync(start, 200))["ranked"]!);
        }

        using var own = await bounded.SendAsync(HttpMethod.Get, $"/v1/games/{ids[0]}/replay", player.SessionToken);
        using var others = await bounded.SendAsync(HttpMethod.Get, $"/v1/games/{ids[0]}/replay", other.SessionToken);
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        // Answered like an id that does not exist, so the answer does not reveal that the game is
        // there.
        await ErrorAsync(others, HttpStatusCode.NotFound, "GameNotFound");
    }

    /// <summary>A cell that holds a block.</summary>
    private static CellIndex Block(GameVerifier game)
    {
        // Scans row by row and takes the first cell that is not 0. An empty board throws, as a
        // hammer test without a target would prove nothing.
        var grid = game.Grid();
        for (var i = 0; i < grid.GetLength(0); i++)
        {
            for (var j = 0; j < grid.GetLength(1); j++)
            {
                if (grid[i, j] != 0)
                {
                    return new CellIndex(i, j);
                }
            }
        }

        throw new InvalidOperationException("the board is empty");
    }

    private async Task<(string Id, ulong Seed)> DealAsync(InMemoryServer.Player player)
    {
        using var answer = await Server.SendAsync(HttpMethod.Post, "/v1/games", player.SessionToken, new { });
        var body = await Answers.ReadJsonAsync(answer, 201);
        // The seed travels as text: a ulong can pass 2^53, beyond which a reader that keeps JSON
        // numbers as doubles loses digits.
        return ((string)body["gameId"]!, ulong.Parse((string)body["seed"]!, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The caller owns the answer and must dispose it, or pass it to ErrorAsync, which does.
    /// </summary>
    private Task<HttpResponseMessage> SendAsync(InMemoryServer.Player player, string id, int from, int? diamonds, IEnumerable<GameInput> inputs) =>
        Server.SendAsync(HttpMethod.Post, $"/v1/games/{id}/inputs", player.SessionToken, new { from, startingDiamonds = diamonds, inputs = HonestPlay.Wire(inputs) });

    private Task<HttpResponseMessage> SendRivalsAsync(InMemoryServer.Player rival, string id, IEnumerable<GameInput> inputs) => SendAsync(rival, id, 0, Diamonds, inputs);

    private async Task<JsonNode> AppendAsync(InMemoryServer.Player player, string id, int from, int? diamonds, IEnumerable<GameInput> inputs, int status)
    {
        using var answer = await SendAsync(player, id, from, diamonds, inputs);
        return await Answers.ReadJsonAsync(answer, status);
    }

    private static async Task ErrorAsync(HttpResponseMessage answer, HttpStatusCode status, string code)
    {
        using (answer)
        {
            // The body is read before the status is checked, so a failed assertion can show what
            // the server said.
            var text = await answer.Content.ReadAsStringAsync();
            Assert.True(answer.StatusCode == status, $"{(int)answer.StatusCode} {text}");
            Assert.Equal(code, (string)JsonNode.Parse(text)!["errorName"]!);
        }
    }
}
