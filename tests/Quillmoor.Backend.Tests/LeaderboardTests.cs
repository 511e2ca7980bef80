/*
 * Pins down the high-score board: which values are kept, which are refused, how rows are ordered
 * and paged, and what survives closing and opening the store. Tests register players, submit
 * values, and read back through TopAsync, AroundAsync, GetStatisticsAsync and the counters. Where
 * the limit set by verified games matters, a test seeds a game with rank: false and posts
 * directly, so that the seeding itself makes no row. Ties go to whoever reached the value first,
 * so the order of the awaited calls is part of many expectations. The two comparers at the end let
 * rows and profiles be compared by content.
 */
namespace Quillmoor.Backend.Tests;

public abstract class LeaderboardTests : BackendSuite
{
    protected LeaderboardTests(IStoreFactory store)
        : base(store)
    {
    }

    [SkippableFact]
    public async Task ALowerValueNeverReplacesAHigherOne()
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        (int Submitted, int Kept)[] steps = [(100, 100), (50, 100), (100, 100), (150, 150), (0, 150), (1_000_000_000, 1_000_000_000)];

        // Each submit answers the value kept and not the value sent: after 100, submitting 50
        // answers 100, and after 150, submitting 0 answers 150.
        foreach (var (submitted, kept) in steps)
        {
            Assert.Equal(kept, Assert.Single(await SubmitAsync(backend, player, submitted)).Value);
        }

        Assert.Equal([new StatisticValue(StatisticNames.HighScoreLog2, 1_000_000_000)], await backend.Leaderboards.GetStatisticsAsync(player));
        var counters = await backend.GetCountersAsync();
        // All six submits are counted, but only 100, 150 and 1,000,000,000 raise the value. The
        // first 100 is an improvement because nothing was there before; the second 100 is not.
        Assert.Equal((6L, 3L), (counters.Submits, counters.Improvements));
    }

    [SkippableFact]
    public async Task SeveralValuesInOneCallCommitTogetherAndEachAnswersTheValueKept()
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;
        var rival = (await RegisterAsync(backend, "Guest1000000002")).PlayerId;
        // The rival has to reach 9 before the player does, because the tie at the end is decided
        // by that order.
        await SubmitAsync(backend, player, 6);
        await SubmitAsync(backend, rival, 9);

        // Allows the player to post 9 but leaves the board alone. If this game were ranked, the
        // player would already hold 9 before the call under test.
        await backend.Games.SeedVerifiedAsync(player, 9, rank: false);
        var kept = await backend.Leaderboards.UpdateStatisticsAsync(player, [.. new[] { 5, 9, 7, 9 }.Select(v => new StatisticUpdate(StatisticNames.HighScoreLog2, v))]);

        // Even the leading 5 answers 9, so the answers are taken after the whole call has been
        // applied and not value by value.
        Assert.Equal([9, 9, 9, 9], kept.Select(k => k.Value));
        var counters = await backend.GetCountersAsync();
        // Submits are 2 single ones plus 4 values in one call. Improvements are the player's 6,
        // the rival's 9 and the player's 9; the values 5, 7 and the second 9 add none.
        Assert.Equal((6L, 3L), (counters.Submits, counters.Improvements));

        // the rival reached 9 first; the call's second 9 is no new reaching of it
        Assert.Equal([(rival, 9), (player, 9)], (await TopAsync(backend)).Select(e => (e.PlayerId, e.StatValue)));
        Assert.Equal([new StatisticValue(StatisticNames.HighScoreLog2, 9)], await backend.Leaderboards.GetStatisticsAsync(player));
    }

    /// <summary>
    /// The names are matched exactly, including case. The two values lie one step outside the
    /// accepted range of 0 to 1,000,000,000.
    /// </summary>
    [SkippableTheory]
    [InlineData("HighScore", 10)]
    [InlineData("highscorelog2", 10)]
    [InlineData("", 10)]
    [InlineData(StatisticNames.HighScoreLog2, -1)]
    [InlineData(StatisticNames.HighScoreLog2, 1_000_000_001)]
    public async Task UnknownStatisticsAndValuesOutOfRangeAreRefused(string statistic, int value)
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;

        Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Leaderboards.UpdateStatisticsAsync(player, [new StatisticUpdate(statistic, value)])));
        // Reading takes no value, so the two rows with a good name and a bad value would succeed
        // here; they ask for an unknown name instead to make the refusal hold for reads too.
        Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Leaderboards.GetLeaderboardAsync(new LeaderboardRequest(statistic == StatisticNames.HighScoreLog2 ? "Nope" : statistic, 0, 10, ProfileConstraints.All))));
        // A refused update leaves no statistic behind, not even one with a clipped value.
        Assert.Empty(await backend.Leaderboards.GetStatisticsAsync(player));
    }

    [SkippableFact]
    public async Task ASubmitForAPlayerThatDoesNotExistIsRefusedAndRanksNobody()
    {
        var backend = await OpenAsync();
        var player = (await RegisterAsync(backend, "Guest1000000001")).PlayerId;

        // Neither call is awaited before the other starts, so they may be committed together. The
        // failure of the missing player must not take the real player's value with it.
        var missing = SubmitAsync(backend, "00000000000000FF", 100);
        var real = SubmitAsync(backend, player, 100);

        Assert.Equal(BackendErrorCode.AccountNotFound, await Errors.CodeOf(() => missing));
        Assert.Equal(100, Assert.Single(await real).Value);
        Assert.Equal([player], (await TopAsync(backend)).Select(e => e.PlayerId));
        // An id that cannot be parsed gives the same code as a well-formed id that nobody has.
        Assert.Equal(BackendErrorCode.AccountNotFound, await Errors.CodeOf(() => SubmitAsync(backend, "not an id", 100)));
    }

    [SkippableFact]
    public async Task EqualValuesRankByWhoReachedThemFirst()
    {
        var backend = await OpenAsync();
        var a = (await RegisterAsync(backend, "PlayerA")).PlayerId;
        var b = (await RegisterAsync(backend, "PlayerB")).PlayerId;
        var c = (await RegisterAsync(backend, "PlayerC")).PlayerId;
        await SubmitAsync(backend, a, 500);
        await SubmitAsync(backend, b, 500);
        await SubmitAsync(backend, c, 700);
        // Neither repeating 500 nor sending a lower 400 changes when the value was first reached,
        // so a stays ahead of b.
        await SubmitAsync(backend, a, 500);
        await SubmitAsync(backend, b, 400);
        Assert.Equal([c, a, b], (await TopAsync(backend)).Select(e => e.PlayerId));

        await SubmitAsync(backend, b, 700);
        // b now ties with c at 700 but arrived later, so it lands behind c and passes a.
        Assert.Equal([c, b, a], (await TopAsync(backend)).Select(e => e.PlayerId));
    }

    [SkippableFact]
    public async Task SubmitsArrivingTogetherKeepEachPlayersBestAndTheOrderTheyCameIn()
    {
        var backend = await OpenAsync();
        var a = (await RegisterAsync(backend, "PlayerA")).PlayerId;
        var b = (await RegisterAsync(backend, "PlayerB")).PlayerId;
        var c = (await RegisterAsync(backend, "PlayerC")).PlayerId;

        // Each player needs a verified 300 before posting, and none of them may have a row yet, or
        // the order of arrival would be settled here and not by the posts below.
        foreach (var player in new[] { a, b, c })
        {
            await backend.Games.SeedVerifiedAsync(player, 300, rank: false);
        }

        // not awaited one by one, so they share the store's transactions
        Task<IReadOnlyList<StatisticValue>> Post(string player, int value) => backend.Leaderboards.UpdateStatisticsAsync(player, [new StatisticUpdate(StatisticNames.HighScoreLog2, value)]);
        // The arguments are evaluated from left to right, so the calls start in this order and a
        // reaches 300 before b, and b before c. The expected ranking rests on it.
        var answers = await Task.WhenAll(Post(a, 100), Post(a, 300), Post(a, 200), Post(b, 300), Post(c, 300), Post(b, 250));

        // Covers the answers at indexes 1 to 4: a's 300, a's 200 that answers 300, b's 300 and c's
        // 300. What the first and the last call answer is left open.
        Assert.Equal([300, 300, 300, 300], answers.Skip(1).Take(4).Select(kept => Assert.Single(kept).Value));
        Assert.Equal([(a, 300), (b, 300), (c, 300)], (await TopAsync(backend)).Select(e => (e.PlayerId, e.StatValue)));
        await CloseAsync(backend);
        // The order among equal values has to be stored as well, since the reopened backend must
        // give the same a, b, c.
        Assert.Equal([a, b, c], (await TopAsync(await OpenAsync())).Select(e => e.PlayerId));
    }

    [SkippableFact]
    public async Task AValueAboveTheBestVerifiedGameIsRefusedInTheBatchWithoutTakingWhatCameWithIt()
    {
        var backend = await OpenAsync();
        var a = (await RegisterAsync(backend, "PlayerA")).PlayerId;
        var b = (await RegisterAsync(backend, "PlayerB")).PlayerId;
        // Sets the limits used below: a may post up to 300 and b up to 350, with no rows made yet.
        await backend.Games.SeedVerifiedAsync(a, 300, rank: false);
        await backend.Games.SeedVerifiedAsync(b, 350, rank: false);

        // in one batch: a's honest value counts though a's forged one beside it is refused
        Task<IReadOnlyList<StatisticValue>> Post(string player, params int[] values) => backend.Leaderboards.UpdateStatisticsAsync(player, [.. values.Select(v => new StatisticUpdate(StatisticNames.HighScoreLog2, v))]);
        // The three posts are started without awaiting, so the refused one can share a batch with
        // two good ones.
        var honest = Post(a, 200);
        var forged = Post(a, 400);
        var rival = Post(b, 350);

        Assert.Equal(200, Assert.Single(await honest).Value);
        Assert.Equal(BackendErrorCode.ScoreNotVerified, await Errors.CodeOf(() => forged));
        Assert.Equal(350, Assert.Single(await rival).Value);

        // a call with one value too high keeps none of its values
        Assert.Equal(BackendErrorCode.ScoreNotVerified, await Errors.CodeOf(() => Post(a, 250, 301)));
        // The 250 alone would have been allowed and would have raised a's 200, but it came in the
        // same call as 301 and is dropped with it.
        Assert.Equal([new StatisticValue(StatisticNames.HighScoreLog2, 200)], await backend.Leaderboards.GetStatisticsAsync(a));
        Assert.Equal([(b, 350), (a, 200)], (await TopAsync(backend)).Select(e => (e.PlayerId, e.StatValue)));
        var counters = await backend.GetCountersAsync();
        // Just the 200 and the 350 count. Refused values add neither to the submits nor to the
        // improvements.
        Assert.Equal((2L, 2L), (counters.Submits, counters.Improvements));
    }

    [SkippableFact]
    public async Task PositionsCountFromZeroWithoutGapsAndPagesCutTheSameOrder()
    {
        var backend = await OpenAsync();
        // The fixed seed makes each run draw the same values. With 8 possible values for 30
        // players, ties are certain, which is what the check for gapless positions needs.
        var random = new Random(7);
        for (var k = 0; k < 30; k++)
        {
            var player = (await RegisterAsync(backend, "Player" + k)).PlayerId;
            await SubmitAsync(backend, player, random.Next(0, 8) * 1000);
        }

        var top = await TopAsync(backend);
        Assert.Equal(Enumerable.Range(0, 30), top.Select(e => e.Position));
        // Pairs each row with the next one, so values may stay equal or fall but not rise down the
        // board.
        Assert.True(top.Zip(top.Skip(1)).All(pair => pair.First.StatValue >= pair.Second.StatValue));

        // A page has to be a plain cut of the full order: start 10 and count 5 give positions 10
        // to 14, ties included.
        var page = await TopAsync(backend, start: 10, count: 5);
        Assert.Equal(top.Skip(10).Take(5), page, new EntryComparer());
        // Position 29 is the last, so a start of 30 lies just past the end and gives an empty
        // page, not an error.
        Assert.Empty(await TopAsync(backend, start: 30));
    }

    /// <summary>
    /// The arguments come as count and then start, the reverse of the request's own order. The
    /// first row has a start of -1 with a count of 0, the second a count of -1 with a start of 0.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, -1)]
    [InlineData(-1, 0)]
    public async Task ABadPageIsRefused(int count, int start)
    {
        var backend = await OpenAsync();

        Assert.Equal(BackendErrorCode.InvalidParams, await Errors.CodeOf(() => backend.Leaderboards.GetLeaderboardAsync(new LeaderboardRequest(StatisticNames.HighScoreLog2, start, count, ProfileConstraints.All))));
    }

    /// <summary>
    /// The window is centred on the player and pushed back inside the board at the ends. Rank 9
    /// with count 3 would reach 8 to 10 and slides to 7 to 9; rank 1 with count 4 starts at 0; a
    /// count of 20 on ten rows gives the whole board.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, 3, new[] { 0, 1, 2 })]
    [InlineData(9, 3, new[] { 7, 8, 9 })]
    [InlineData(5, 3, new[] { 4, 5, 6 })]
    [InlineData(5, 1, new[] { 5 })]
    [InlineData(1, 4, new[] { 0, 1, 2, 3 })]
    [InlineData(4, 20, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public async Task AroundThePlayerKeepsItsRowInsideTheBoardAndAgreesWithTheTop(int rank, int count, int[] positions)
    {
        var backend = await OpenAsync();
        var players = new List<string>();
        for (var k = 0; k < 10; k++)
        {
            players.Add((await RegisterAsync(backend, "Player" + k)).PlayerId);
            // Values fall by one for each player, so players[k] stands at position k and the rank
            // argument can be used as an index.
            await SubmitAsync(backend, players[k], 1000 - k);
        }

        var around = await AroundAsync(backend, players[rank], count);

        Assert.Equal(positions, around.Select(e => e.Position));
        var top = await TopAsync(backend);
        Assert.Equal(top.Where(e => positions.Contains(e.Position)), around, new EntryComparer());
        Assert.Contains(around, e => e.PlayerId == players[rank] && e.Position == rank);
    }

    [SkippableFact]
    public async Task APlayerWithoutAValueGetsItsOwnRowAfterEveryone()
    {
        var backend = await OpenAsync();
        for (var k = 0; k < 4; k++)
        {
            await SubmitAsync(backend, (await RegisterAsync(backend, "Player" + k)).PlayerId, 100 + k);
        }

        var newcomer = (await RegisterAsync(backend, "Newcomer")).PlayerId;
        var alone = Assert.Single(await AroundAsync(backend, newcomer, 1));
        // Four players hold positions 0 to 3, so the newcomer is shown at 4 with a value of 0,
        // though it never submitted anything.
        Assert.Equal((4, 0, newcomer), (alone.Position, alone.StatValue, alone.PlayerId));

        // The newcomer's row is the last one, so a window of three slides up to end with it and
        // the player ahead of it stands at 3.
        var around = await AroundAsync(backend, newcomer, 3);
        Assert.Equal([2, 3, 4], around.Select(e => e.Position));
        Assert.Equal(newcomer, around[^1].PlayerId);
    }

    [SkippableFact]
    public async Task RowsCarryOnlyTheProfilePartsAskedFor()
    {
        var backend = await OpenAsync();
        var guest = (await RegisterAsync(backend, "Guest1234567890")).PlayerId;
        await backend.Players.SetDisplayNameAsync(guest, "Guest1234567890");
        await SubmitAsync(backend, guest, 300);
        var social = await backend.Social.SignInAsync(new SocialSignInRequest("Ada Lovelace", Password, CreateAccount: true));
        var linked = (await backend.Accounts.LoginWithSocialAsync(new SocialLoginRequest(social.AccessToken, CreateAccount: true))).PlayerId;
        // The display name is set to the social user id while the linked account is called Ada
        // Lovelace, so a row that mixed up the two names would be noticed.
        await backend.Players.SetDisplayNameAsync(linked, social.UserId);
        await SubmitAsync(backend, linked, 200);

        var full = await TopAsync(backend, constraints: ProfileConstraints.All);
        Assert.Equal(
            [
                new PlayerProfile(guest, "Guest1234567890", "/v1/avatars/" + guest + ".png", [new LinkedAccount(LinkedAccountPlatform.UserName, "Guest1234567890")]),
                new PlayerProfile(linked, social.UserId, "/v1/avatars/" + linked + ".png", [new LinkedAccount(LinkedAccountPlatform.Social, "Ada Lovelace")]),
            ],
            full.Select(e => e.Profile),
            new ProfileComparer());

        var bare = await TopAsync(backend, constraints: ProfileConstraints.None);
        // Without constraints the profile is stripped of its name, picture and accounts, but the
        // row keeps its own DisplayName, as the next check shows.
        Assert.All(bare, e => Assert.Equal((null, null, 0), (e.Profile.DisplayName, e.Profile.AvatarUrl, e.Profile.LinkedAccounts.Count)));
        Assert.Equal(["Guest1234567890", social.UserId], bare.Select(e => e.DisplayName));
    }

    [SkippableFact]
    public async Task TheIndexBuiltFromTheStoreEqualsTheOneKeptLive()
    {
        var backend = await OpenAsync();
        var players = new List<string>();
        for (var k = 0; k < 40; k++)
        {
            players.Add((await RegisterAsync(backend, "Player" + k)).PlayerId);
        }

        // 300 submits over 40 players with 50 possible values bring many ties, repeats and lower
        // values, the cases in which a live index and a rebuilt one could drift apart. The fixed
        // seed makes a failure repeatable.
        var random = new Random(11);
        for (var k = 0; k < 300; k++)
        {
            await SubmitAsync(backend, players[random.Next(players.Count)], random.Next(0, 50) * 10);
        }

        // Both readings have to be taken before the backend is closed; they are what the rebuilt
        // index is measured against.
        var live = await TopAsync(backend);
        var liveAround = await AroundAsync(backend, players[3], 5);
        await CloseAsync(backend);

        var reopened = await OpenAsync();
        Assert.Equal(live, await TopAsync(reopened), new EntryComparer());
        Assert.Equal(liveAround, await AroundAsync(reopened, players[3], 5), new EntryComparer());
    }

    [SkippableFact]
    public async Task SeededPlayersAreRankedLogInWithTheSharedPasswordAndPagesStopAtOneHundred()
    {
        var backend = await OpenAsync();
        // The password is hashed once here and the hash is handed to the seeding, so the 150
        // players share it and any of them can log in with the plain password.
        var result = await backend.SeedPlayersAsync(new SeedRequest(150, Accounts.HashPassword("seed-password"), RandomSeed: 3));

        Assert.Equal(150, result.Created);
        var counters = await backend.GetCountersAsync();
        Assert.Equal((150L, 150L), (counters.Players, counters.RankIndexSize));
        // A count above the limit is cut down to MaxResults and not refused, unlike the negative
        // count in ABadPageIsRefused.
        Assert.Equal(LeaderboardRequest.MaxResults, (await TopAsync(backend, count: 1000)).Count);
        var login = await backend.Accounts.LoginAsync(new LoginRequest("Seed1", "seed-password"));
        Assert.Single(await AroundAsync(backend, login.PlayerId, 1));

        var newcomer = (await RegisterAsync(backend, "AfterSeed")).PlayerId;
        Assert.Equal(151L, (await backend.GetCountersAsync()).Players);
        // The 150 seeded players fill positions 0 to 149, so a player without a value is placed at
        // 150. It counts as a player straight away, which makes 151.
        Assert.Equal(150, Assert.Single(await AroundAsync(backend, newcomer, 1)).Position);
    }

    /// <summary>
    /// The headroom says how far the seeded verified game lies above the seeded value. With 5,000 a
    /// raise of 5,000 just fits and 5,001 is one too many; with 0 or with none given, even a raise
    /// of 1 is refused.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, 1, false)]
    [InlineData(5_000, 5_000, true)]
    [InlineData(5_000, 5_001, false)]
    [InlineData(0, 1, false)]
    public async Task SeededPlayersMayRaiseTheirValueUpToTheirSeededVerifiedGame(int? headroom, int raise, bool accepted)
    {
        var backend = await OpenAsync();
        await backend.SeedPlayersAsync(new SeedRequest(20, Accounts.HashPassword("seed-password"), RandomSeed: 5, VerifiedHeadroom: headroom));
        var player = (await backend.Accounts.LoginAsync(new LoginRequest("Seed7", "seed-password"))).PlayerId;
        // The seeded value is drawn by the seeding, so it is read back and the raise is added to
        // it, not to a fixed number.
        var seeded = Assert.Single(await backend.Leaderboards.GetStatisticsAsync(player)).Value;
        Task<IReadOnlyList<StatisticValue>> Post() => backend.Leaderboards.UpdateStatisticsAsync(player, [new StatisticUpdate(StatisticNames.HighScoreLog2, seeded + raise)]);

        if (accepted)
        {
            Assert.Equal(seeded + raise, Assert.Single(await Post()).Value);
        }
        else
        {
            Assert.Equal(BackendErrorCode.ScoreNotVerified, await Errors.CodeOf(Post));
            Assert.Equal(seeded, Assert.Single(await backend.Leaderboards.GetStatisticsAsync(player)).Value);
        }

        // the seeded games stand in for played ones: none is ranked, so no row links a replay
        Assert.All(await TopAsync(backend), entry => Assert.Null(entry.GameId));
    }

    /// <summary>Profiles compared by their members, the accounts list by its items.</summary>
    private sealed class ProfileComparer : IEqualityComparer<PlayerProfile>
    {
        /// <summary>
        /// Both sides get an empty accounts list so that the record's own equality judges the other
        /// members alone; the real lists are then compared item by item and in order. Comparing the
        /// records directly would compare the lists as objects. A null on either side counts as
        /// unequal, even when both are null.
        /// </summary>
        public bool Equals(PlayerProfile? x, PlayerProfile? y) =>
            x is not null && y is not null && x with { LinkedAccounts = [] } == y with { LinkedAccounts = [] } && x.LinkedAccounts.SequenceEqual(y.LinkedAccounts);

        /// <summary>
        /// Equal profiles share their PlayerId, so hashing that one member agrees with Equals.
        /// </summary>
        public int GetHashCode(PlayerProfile obj) => obj.PlayerId.GetHashCode(StringComparison.Ordinal);
    }

    /// <summary>Rows compared by position, value, name and player.</summary>
    private sealed class EntryComparer : IEqualityComparer<LeaderboardEntry>
    {
        /// <summary>
        /// The game id and the profile are left out, so two rows can be equal here and still differ
        /// in those.
        /// </summary>
        public bool Equals(LeaderboardEntry? x, LeaderboardEntry? y) =>
            x is not null && y is not null && (x.Position, x.StatValue, x.DisplayName, x.PlayerId) == (y.Position, y.StatValue, y.DisplayName, y.PlayerId);

        public int GetHashCode(LeaderboardEntry obj) => obj.Position;
    }
}
