namespace Quillmoor.Backend.Tests;

/// <summary>
/// What the store keeps of dealt games when their writes come grouped, as the group commits send
/// them: each batch of a group stands or falls on its own, and a verified game's new best marks it
/// as the player's ranked game in the submit's own transaction.
/// </summary>
public abstract class GameStoreTests : BackendSuite
{
    protected GameStoreTests(IStoreFactory store)
        : base(store)
    {
    }

    [SkippableFact]
    public async Task EachBatchOfAGroupIsKeptOnlyWhenItFollowsWhatTheStoreHolds()
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        var a = (await backend.Games.DealAsync(player)).GameId;
        var b = (await backend.Games.DealAsync(player)).GameId;
        var c = (await backend.Games.DealAsync(player)).GameId;

        var kept = await backend.Store.SaveProgressAsync(
            [
                Write(a, held: 0, inputs: 3, first: 1),
                Write(b, held: 5, inputs: 2, first: 1),
                Write(c, held: 0, inputs: 2, first: 40),
                Write(a, held: 0, inputs: 4, first: 20),
            ],
            CancellationToken.None);

        // one of the two batches that follow a's empty start is kept, never both
        Assert.Equal([false, true], new[] { kept[1], kept[2] });
        Assert.True(kept[0] ^ kept[3]);
        var storedA = await backend.Store.FindGameAsync(a, CancellationToken.None);
        var keptA = kept[0] ? Write(a, 0, 3, 1) : Write(a, 0, 4, 20);
        Assert.Equal(keptA.NewInputs, storedA!.Inputs);
        Assert.Equal((keptA.InputCount, keptA.Value, 7), (storedA.InputCount, storedA.Value, storedA.StartingDiamonds));
        Assert.Equal(0, (await backend.Store.FindGameAsync(b, CancellationToken.None))!.InputCount);

        var next = await backend.Store.SaveProgressAsync([Write(c, held: 2, inputs: 1, first: 60), Write(c, held: 0, inputs: 1, first: 70)], CancellationToken.None);
        Assert.Equal([true, false], next);
        var storedC = await backend.Store.FindGameAsync(c, CancellationToken.None);
        Assert.Equal([.. Write(c, 0, 2, 40).NewInputs, .. Write(c, 2, 1, 60).NewInputs], storedC!.Inputs);
        Assert.Equal(3, storedC.InputCount);
    }

    [SkippableFact]
    public async Task AnImprovingSubmitMarksItsGameAsTheRankedOneAndNoOther()
    {
        var backend = await OpenAsync();
        var first = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        var second = (await RegisterAsync(backend, "Guest1000000002")).PlayerId;
        var one = await backend.Games.SeedVerifiedAsync(first, 100, rank: false);
        var two = await backend.Games.SeedVerifiedAsync(first, 200, rank: false);
        var other = await backend.Games.SeedVerifiedAsync(second, 300, rank: false);
        var p1 = PlayerIds.Parse(first);
        var p2 = PlayerIds.Parse(second);

        async Task<SubmitOutcome[]> SubmitAsync(params SubmitWrite[] writes) =>
            [.. await backend.Store.SubmitBestAsync(writes, Clock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None)];

        async Task<string?> RankedAsync(long player) =>
            (await backend.Store.GetRankedGamesAsync([player], CancellationToken.None)).GetValueOrDefault(player);

        var outcomes = await SubmitAsync(new SubmitWrite(p1, StatisticNames.HighScoreLog2, 100, RankedGame: one), new SubmitWrite(p2, StatisticNames.HighScoreLog2, 300, RankedGame: other));
        Assert.All(outcomes, o => Assert.True(o.Improved));
        Assert.Equal((one, other), (await RankedAsync(p1), await RankedAsync(p2)));

        // not above the kept value: the mark stays where it was
        Assert.False((await SubmitAsync(new SubmitWrite(p1, StatisticNames.HighScoreLog2, 100, RankedGame: two)))[0].Improved);
        Assert.Equal(one, await RankedAsync(p1));

        // two writes of one player in a group: the higher is stored and its game is the one marked
        outcomes = await SubmitAsync(new SubmitWrite(p1, StatisticNames.HighScoreLog2, 200, RankedGame: two), new SubmitWrite(p1, StatisticNames.HighScoreLog2, 150, RankedGame: one));
        Assert.Equal([true, false], outcomes.Select(o => o.Improved));
        Assert.Equal((two, other), (await RankedAsync(p1), await RankedAsync(p2)));

        // the statistic route's writes name no game and move no mark
        Assert.True((await SubmitAsync(new SubmitWrite(p2, StatisticNames.HighScoreLog2, 300 + 1)))[0].Improved);
        Assert.Equal(other, await RankedAsync(p2));
        Assert.Equal(1L, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM games WHERE ranked = 1 AND player_id = @p", ("p", p1))));
    }

    [SkippableFact]
    public async Task AGroupOfDealsCountsEachPlayersBoundInOrderAndOneBadDealSpoilsNoOther()
    {
        var backend = await OpenAsync();
        var ann = PlayerIds.Parse((await RegisterAsync(backend, "Guest1000000001")).PlayerId);
        var ben = PlayerIds.Parse((await RegisterAsync(backend, "Guest1000000002")).PlayerId);
        var day = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        GameDeal Deal(long player, int n) => new(new NewGame($"game-{player}-{n}", player, (ulong)n, day + n, day + 1_000_000), day, DailyLimit: 2);

        // Ann's third deal is past her bound of two; a player that does not exist is told so; Ben's deals stand
        var outcomes = await backend.Store.InsertGamesAsync([Deal(ben, 1), Deal(ann, 1), Deal(ann, 2), Deal(999_999, 1), Deal(ann, 3), Deal(ben, 2)], CancellationToken.None);

        Assert.Equal([DealOutcome.Stored, DealOutcome.Stored, DealOutcome.Stored, DealOutcome.NoSuchPlayer, DealOutcome.OverDailyLimit, DealOutcome.Stored], outcomes);
        Assert.Null(await backend.Store.FindGameAsync($"game-{ann}-3", CancellationToken.None));
        Assert.Equal(2UL, (await backend.Store.FindGameAsync($"game-{ben}-2", CancellationToken.None))!.Seed);
        Assert.Equal(4L, Convert.ToInt64(await Store.ScalarAsync("SELECT COUNT(*) FROM games")));
    }

    private static GameProgressWrite Write(string gameId, int held, int inputs, int first)
    {
        var packed = new byte[inputs * 8];
        for (var k = 0; k < inputs; k++)
        {
            packed[k * 8] = (byte)(first + k);
        }

        return new GameProgressWrite(gameId, 7, held, packed, held + inputs, first * 10.0, first, 3, held + inputs - 1, false, 1_000 + first);
    }
}
