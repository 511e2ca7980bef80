/*
 * Plays the daily game through the HTTP API and compares the answers with the same game worked out
 * locally. A subclass supplies the store through StoreAsync; InitializeAsync adds a known secret
 * and a clock the tests can move, then starts the server. With that secret a test computes the
 * day's seed itself, plays it on a local GameVerifier to get inputs and an expected score, and
 * sends those inputs with PlayAsync. The verifier keeps its state, so it must be given the same
 * moves as the server's game, in the same order.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Quillmoor.Backend;
using Quillmoor.Play;
using Quillmoor.Server.Tests.Api;

namespace Quillmoor.Server.Tests.Games;

/// <summary>The day's game over HTTP, on each store: one seed a day for all, one ranked attempt, practice after it, and a board per day.</summary>
public abstract class DailyApiTests : IAsyncLifetime
{
    /// <summary>
    /// The bytes 1 to 32, fixed so that the seed a test computes with SeedFor equals the one the
    /// server deals.
    /// </summary>
    private static readonly byte[] Secret = [.. Enumerable.Range(1, 32).Select(b => (byte)b)];
    private static readonly DateOnly Day = new(2027, 1, 5);

    /// <summary>
    /// Stands at 08:00 UTC on the date in Day, so the two must change together; it is handed to the
    /// server, and a test changes day by setting Now.
    /// </summary>
    private readonly DayClock clock = new(new DateTimeOffset(2027, 1, 5, 8, 0, 0, TimeSpan.Zero));
    private InMemoryServer? started;

    /// <summary>
    /// Throws a SkipException when no server was started, which makes a skippable test count as
    /// skipped, with the reason why the store is missing.
    /// </summary>
    private InMemoryServer Server => started ?? throw new SkipException(MissingReason ?? "the server did not start");

    protected virtual string? MissingReason => null;

    public async Task InitializeAsync()
    {
        // With a reason present the store is not even asked for; the tests then skip on their
        // first use of Server.
        if (MissingReason is null)
        {
            started = await InMemoryServer.StartAsync(backendOptions: await StoreAsync() with { DailySecret = Secret, Clock = clock });
        }
    }

    public async Task DisposeAsync()
    {
        if (started is not null)
        {
            await started.DisposeAsync();
        }

        // Comes after the server is disposed, because the server uses the store. It also runs when
        // no server was started, so an override has to cope with a store that was never opened.
        await StopStoreAsync();
    }

    protected abstract Task<BackendOptions> StoreAsync();

    protected virtual Task StopStoreAsync() => Task.CompletedTask;

    [SkippableFact]
    public async Task EveryPlayerGetsTheDaysSeedAndTheFirstGameOfTheDayIsTheOneRankedAttempt()
    {
        var ada = await Server.RegisterAsync("Guest1000000001");
        var bea = await Server.RegisterAsync("Guest1000000002");
        var first = await DealAsync(ada, new { daily = true }, 201);
        var hers = await DealAsync(bea, new { daily = true }, 201);
        // Asking again while the attempt is open returns the same game, as the equal ids below
        // check, and not a second one.
        var again = await DealAsync(ada, new { daily = true }, 201);

        var seed = DailyChallenge.SeedFor(Secret, Day);
        Assert.Equal(seed.ToString(CultureInfo.InvariantCulture), (string)first["seed"]!);
        Assert.Equal((string)first["seed"]!, (string)hers["seed"]!);
        Assert.Equal(("2027-01-05", false), ((string)first["day"]!, (bool)first["practice"]!));
        Assert.Equal((string)first["gameId"]!, (string)again["gameId"]!);
        Assert.NotEqual((string)first["gameId"]!, (string)hers["gameId"]!);

        // the attempt, played to its end in batches, ranks on the day's board and nowhere else
        var local = new GameVerifier(HonestPlay.Balance, DailyChallenge.Rules(), seed);
        // The condition is never true, so play goes on to the end of the game; local then holds
        // the final score that the server has to reach from the same inputs.
        var inputs = HonestPlay.PlayUntil(local, _ => false);
        var progress = await PlayAsync(ada, (string)first["gameId"]!, inputs);
        Assert.Equal((local.Score, true, true, "2027-01-05", false), ((double)progress["score"]!, (bool)progress["finished"]!, (bool)progress["ranked"]!, (string)progress["day"]!, (bool)progress["practice"]!));
        var board = await Server.GetJsonAsync("/v1/daily/2027-01-05/leaderboard", ada.SessionToken);
        // The board holds the encoded score, so the local score is encoded before it is compared.
        Assert.Equal((1, ada.PlayerId, HighScoreLog2.Encode(local.Score)), ((int)board["rankedPlayers"]!, (string)board["leaderboard"]![0]!["playerId"]!, (int)board["leaderboard"]![0]!["statValue"]!));
        Assert.Empty((await Server.GetJsonAsync("/v1/leaderboards/HighScoreLog2", ada.SessionToken))["leaderboard"]!.AsArray());
        // The value is the one she really earned, yet posting it by hand is refused: only a
        // verified game may set it.
        await ErrorAsync(await ada.PostStatisticAsync(HighScoreLog2.Encode(local.Score)), HttpStatusCode.Forbidden, "ScoreNotVerified");

        // after it, the day is practice: the same blocks, never ranked, and the attempt cannot be had again
        var practice = await DealAsync(ada, new { daily = true }, 201);
        Assert.Equal(((string)first["seed"]!, true), ((string)practice["seed"]!, (bool)practice["practice"]!));
        Assert.NotEqual((string)first["gameId"]!, (string)practice["gameId"]!);
        // Needs a new verifier, because local has already played its game to the end.
        var better = HonestPlay.PlayUntil(new GameVerifier(HonestPlay.Balance, DailyChallenge.Rules(), seed), _ => false);
        var practiced = await PlayAsync(ada, (string)practice["gameId"]!, better);
        Assert.Equal((false, true), ((bool)practiced["ranked"]!, (bool)practiced["practice"]!));
        // Without ranked the same request is given a practice game, as above; with ranked it
        // insists on the attempt and gets 409.
        await ErrorAsync(await Server.SendAsync(HttpMethod.Post, "/v1/games", ada.SessionToken, new { daily = true, ranked = true }), HttpStatusCode.Conflict, "DailyAttemptUsed");
        Assert.Equal(1, (int)(await Server.GetJsonAsync("/v1/daily/2027-01-05/leaderboard", ada.SessionToken))["rankedPlayers"]!);
    }

    [SkippableFact]
    public async Task TheDaysBestGameIsWatchedOnlyOnceTheWatchersAttemptOrTheDayIsOverAndTheNextDayStartsEmpty()
    {
        var ada = await Server.RegisterAsync("Guest1000000001");
        var bea = await Server.RegisterAsync("Guest1000000002");
        var attempt = (string)(await DealAsync(ada, new { daily = true }, 201))["gameId"]!;
        var seed = DailyChallenge.SeedFor(Secret, Day);
        await PlayAsync(ada, attempt, HonestPlay.PlayUntil(new GameVerifier(HonestPlay.Balance, DailyChallenge.Rules(), seed), _ => false));
        var beas = (string)(await DealAsync(bea, new { daily = true }, 201))["gameId"]!;
        var beaLocal = new GameVerifier(HonestPlay.Balance, DailyChallenge.Rules(), seed);
        // Stops after at least five drops, with a score and no popup waiting, so Bea has a place
        // on the board while her attempt is still open. beaLocal stays at that point and is played
        // on further below.
        var beaInputs = HonestPlay.PlayUntil(beaLocal, g => g.Drops >= 5 && g.Score > 0 && g.WaitingPopup is null);
        await PlayAsync(bea, beas, beaInputs);

        // while Bea's attempt is open, Ada's game is not hers to watch
        var row = (await Server.GetJsonAsync("/v1/daily/2027-01-05/leaderboard", bea.SessionToken))["leaderboard"]![0]!;
        Assert.Equal((ada.PlayerId, null), ((string)row["playerId"]!, (string?)row["gameId"]));
        // Answered as if there were no such game, although the board shows its player.
        await ErrorAsync(await Server.SendAsync(HttpMethod.Get, $"/v1/games/{attempt}/replay", bea.SessionToken), HttpStatusCode.NotFound, "GameNotFound");
        var around = await Server.GetJsonAsync("/v1/daily/2027-01-05/leaderboard/around-me?maxResultsCount=3", bea.SessionToken);
        Assert.Equal(new[] { ada.PlayerId, bea.PlayerId }, around["leaderboard"]!.AsArray().Select(r => (string)r!["playerId"]!));
        // Her own game id is shown to her even while the attempt is open.
        Assert.Equal(beas, (string?)around["leaderboard"]![1]!["gameId"]);

        // the next day: a new seed and an empty board; the past day is kept, and open to all once closed
        clock.Now = clock.Now.Date.AddDays(1).AddMinutes(11);
        var today = await Server.GetJsonAsync("/v1/daily/today", bea.SessionToken);
        Assert.Equal(("2027-01-06", 0L, DailyChallenge.SeedFor(Secret, Day.AddDays(1)).ToString(CultureInfo.InvariantCulture)), ((string)today["day"]!, (long)today["rankedPlayers"]!, (string)today["seed"]!));
        Assert.Empty((await Server.GetJsonAsync("/v1/daily/2027-01-06/leaderboard", bea.SessionToken))["leaderboard"]!.AsArray());
        var past = (await Server.GetJsonAsync("/v1/daily/2027-01-05/leaderboard", bea.SessionToken))["leaderboard"]!.AsArray();
        // Bea's unfinished attempt keeps its row, which makes two, and the id of Ada's game, null
        // before, is now given.
        Assert.Equal((2, attempt), (past.Count, (string?)past[0]!["gameId"]));
        using var replay = await Server.SendAsync(HttpMethod.Get, $"/v1/games/{attempt}/replay", bea.SessionToken);
        Assert.Equal(HttpStatusCode.OK, replay.StatusCode);
        // Plays the downloaded replay through the verifier under the day's rules, so the file has
        // to be a valid game and not merely be served.
        var watched = GameVerifier.FromReplay(ReplayFile.Parse(await replay.Content.ReadAsStringAsync()), HonestPlay.Balance, DailyChallenge.Rules(), out var result);
        Assert.False(result.IsRefused, result.ToString());

        // and the day's open attempt takes nothing after its board closed
        var late = HonestPlay.PlayUntil(beaLocal, g => g.Drops >= 8);
        await ErrorAsync(await SendInputsAsync(bea, beas, beaInputs.Count, late), HttpStatusCode.Gone, "GameExpired");
    }

    [SkippableFact]
    public async Task TheDayTellsItsTimesItsParAndThePlayersPlace()
    {
        var ada = await Server.RegisterAsync("Guest1000000001");
        var empty = await Server.GetJsonAsync("/v1/daily/2027-01-05", ada.SessionToken);
        // Read before any game is dealt, so there is no attempt to name and none that is over.
        Assert.Equal((500, false, null), ((int)empty["allowance"]!, (bool)empty["attemptOver"]!, (string?)empty["attemptGameId"]));
        Assert.Equal(DailyPar.Score(HonestPlay.Balance, DailyChallenge.SeedFor(Secret, Day)), (double)empty["par"]!);
        Assert.Equal((DateTimeOffset.Parse("2027-01-05T00:00:00Z", CultureInfo.InvariantCulture), DateTimeOffset.Parse("2027-01-06T00:00:00Z", CultureInfo.InvariantCulture)), ((DateTimeOffset)empty["startsAt"]!, (DateTimeOffset)empty["endsAt"]!));

        var attempt = (string)(await DealAsync(ada, new { daily = true }, 201))["gameId"]!;
        var local = new GameVerifier(HonestPlay.Balance, DailyChallenge.Rules(), DailyChallenge.SeedFor(Secret, Day));
        // Stops in mid-game, so the day must report a value and a place for an attempt that is not
        // over.
        await PlayAsync(ada, attempt, HonestPlay.PlayUntil(local, g => g.Drops >= 10 && g.Score > 0 && g.WaitingPopup is null));
        var day = await Server.GetJsonAsync("/v1/daily/today", ada.SessionToken);
        // Positions count from zero: the only ranked player stands at 0 while rankedPlayers is 1.
        Assert.Equal((attempt, HighScoreLog2.Encode(local.Score), 0, false, 1L), ((string)day["attemptGameId"]!, (int)day["attemptValue"]!, (int)day["attemptPosition"]!, (bool)day["attemptOver"]!, (long)day["rankedPlayers"]!));
    }

    [SkippableFact]
    public async Task AnOldDaysBoardIsKeptButItsParIsNotPlayedAgainOnRequest()
    {
        var ada = await Server.RegisterAsync("Guest1000000001");
        // These dates are 30 and 31 days before the clock's 5 January, the two sides of the limit:
        // the first still gets a par, the second gets null but keeps its seed and board.
        var recent = await Server.GetJsonAsync("/v1/daily/2026-12-06", ada.SessionToken);
        var old = await Server.GetJsonAsync("/v1/daily/2026-12-05", ada.SessionToken);

        Assert.Equal(DailyPar.Score(HonestPlay.Balance, DailyChallenge.SeedFor(Secret, new DateOnly(2026, 12, 6))), (double)recent["par"]!);
        Assert.Null(old["par"]);
        Assert.Equal(DailyChallenge.SeedFor(Secret, new DateOnly(2026, 12, 5)).ToString(CultureInfo.InvariantCulture), (string)old["seed"]!);
        Assert.Empty((await Server.GetJsonAsync("/v1/daily/2026-12-05/leaderboard", ada.SessionToken))["leaderboard"]!.AsArray());
    }

    /// <summary>
    /// The text of a row is also the key of the switch in the test below, so a new or renamed row
    /// needs a matching arm there or the test throws.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> Cheats() => new()
    {
        { "a second ranked attempt forced", HttpStatusCode.Conflict, "DailyAttemptUsed" },
        { "another allowance than the day's", HttpStatusCode.BadRequest, "InvalidParams" },
        { "a continue in the day's game", HttpStatusCode.UnprocessableEntity, "GameRefused" },
        { "a bought starting block", HttpStatusCode.UnprocessableEntity, "GameRefused" },
        { "a day that has not begun", HttpStatusCode.BadRequest, "InvalidParams" },
        { "a date that is not one", HttpStatusCode.BadRequest, "InvalidParams" },
        { "ranked outside the day's game", HttpStatusCode.BadRequest, "InvalidParams" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cheats))]
    public async Task EachCheatOfTheDayIsRefusedWithItsCodeAndLeavesTheBoardAsItWas(string cheat, HttpStatusCode status, string code)
    {
        var ada = await Server.RegisterAsync("Guest1000000001");
        var attempt = (string)(await DealAsync(ada, new { daily = true }, 201))["gameId"]!;
        var local = new GameVerifier(HonestPlay.Balance, DailyChallenge.Rules(), DailyChallenge.SeedFor(Secret, Day));
        // The inputs are otherwise plausible, so that the cheat decides the answer: 20,000
        // diamonds stand against the day's allowance of 500, and the continue comes after honest
        // play up to the game-over popup. Its time is read from local once that play has run, as
        // the elements of the list are evaluated in order.
        HttpResponseMessage answer = cheat switch
        {
            "a second ranked attempt forced" => await UseAttemptThenAsync(ada, attempt, local),
            "another allowance than the day's" => await Server.SendAsync(HttpMethod.Post, $"/v1/games/{attempt}/inputs", ada.SessionToken, new { from = 0, startingDiamonds = 20_000, inputs = new[] { GameInput.Start(1).ToWire() } }),
            "a continue in the day's game" => await SendInputsAsync(ada, attempt, 0, [.. HonestPlay.PlayUntil(local, g => g.WaitingPopup?.Id == FlowPopupIds.GameOverAd), GameInput.Answer(ReplayInput.CONTINUE, local.LastTimeMs)]),
            "a bought starting block" => await SendInputsAsync(ada, attempt, 0, [GameInput.Start(10)]),
            "a day that has not begun" => await Server.SendAsync(HttpMethod.Get, "/v1/daily/2027-01-06/leaderboard", ada.SessionToken),
            "a date that is not one" => await Server.SendAsync(HttpMethod.Get, "/v1/daily/2027-02-30", ada.SessionToken),
            "ranked outside the day's game" => await Server.SendAsync(HttpMethod.Post, "/v1/games", ada.SessionToken, new { ranked = true }),
            _ => throw new ArgumentOutOfRangeException(nameof(cheat), cheat, "no such case"),
        };

        await ErrorAsync(answer, status, code);
        var board = await Server.GetJsonAsync("/v1/daily/2027-01-05/leaderboard", ada.SessionToken);
        // Only the forced second attempt plays a ranked game first, which leaves one player. The
        // continue case sends its honest moves in the same request as the cheat, so 0 there shows
        // that none of them counted.
        var expected = cheat == "a second ranked attempt forced" ? 1 : 0;
        Assert.Equal(expected, (int)board["rankedPlayers"]!);
    }

    /// <summary>
    /// Finishes the attempt so that it is used up, then asks for another ranked one; the caller
    /// checks and disposes the answer.
    /// </summary>
    private async Task<HttpResponseMessage> UseAttemptThenAsync(InMemoryServer.Player player, string attempt, GameVerifier local)
    {
        await PlayAsync(player, attempt, HonestPlay.PlayUntil(local, _ => false));
        return await Server.SendAsync(HttpMethod.Post, "/v1/games", player.SessionToken, new { daily = true, ranked = true });
    }

    private async Task<JsonNode> DealAsync(InMemoryServer.Player player, object body, int status)
    {
        using var answer = await Server.SendAsync(HttpMethod.Post, "/v1/games", player.SessionToken, body);
        return await Answers.ReadJsonAsync(answer, status);
    }

    /// <summary>
    /// from is the index of the first input within the whole game, not within the batch. The caller
    /// owns the answer.
    /// </summary>
    private Task<HttpResponseMessage> SendInputsAsync(InMemoryServer.Player player, string id, int from, IEnumerable<GameInput> inputs) =>
        Server.SendAsync(HttpMethod.Post, $"/v1/games/{id}/inputs", player.SessionToken, new { from, inputs = HonestPlay.Wire(inputs) });

    /// <summary>Sends the inputs in batches of 20, the day's way: no starting diamonds; the last answer.</summary>
    private async Task<JsonNode> PlayAsync(InMemoryServer.Player player, string id, List<GameInput> inputs)
    {
        // Stays null when there are no inputs, so callers must pass at least one.
        JsonNode progress = null!;
        // 45 inputs go out from 0, 20 and 40, the last batch holding 5. A batch not answered with
        // 200 fails the test before the next is sent.
        for (var from = 0; from < inputs.Count; from += 20)
        {
            using var answer = await SendInputsAsync(player, id, from, inputs.Skip(from).Take(20));
            progress = await Answers.ReadJsonAsync(answer, 200);
        }

        return progress;
    }

    /// <summary>
    /// Takes over the answer and disposes it, so callers can pass the result of a request straight
    /// in.
    /// </summary>
    private static async Task ErrorAsync(HttpResponseMessage answer, HttpStatusCode status, string code)
    {
        using (answer)
        {
            var text = await answer.Content.ReadAsStringAsync();
            // Puts the status and the body in the message, so a mismatch shows what the server
            // said.
            Assert.True(answer.StatusCode == status, $"{(int)answer.StatusCode} {text}");
            Assert.Equal(code, (string)JsonNode.Parse(text)!["errorName"]!);
        }
    }
}
