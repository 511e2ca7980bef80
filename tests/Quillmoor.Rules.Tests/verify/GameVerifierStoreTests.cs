/*
 * These tests take a GameVerifier out of memory in each form it has (wire numbers, packed inputs,
 * a snapshot's bytes, a replay's JSON), bring it back and compare the two. VerifiedPlay.PlayUntil
 * drives the game it is given and returns the accepted inputs, so the same list can be fed to a
 * second verifier. VerifiedPlay.State turns a game into one string, and equal strings stand for
 * equal games. The refusal tests pin down the error texts as well, so a reworded message breaks
 * them.
 */
namespace Quillmoor.Rules.Tests.Verify;

/// <summary>
/// An open game between batches and in its store: the inputs on the wire, the snapshot an evicted
/// game resumes from, and the replay of a verified game, whose draws come from its seed.
/// </summary>
public class GameVerifierStoreTests
{
    /// <summary>
    /// The same digits stand in the first row of ABrokenDealtReplayIsRefusedWithWhatIsWrong, so
    /// both must change together.
    /// </summary>
    private const ulong Seed = 987_654_321_123UL;

    /// <summary>
    /// Each row fails at a later check than a shorter one would: [] and [1] lack even a kind and a
    /// time, [1, 0] has both but no column, and the last row has the drop's three numbers, so it
    /// reaches the range check with 2^40 = 1099511627776.
    /// </summary>
    public static TheoryData<long[], string> BadWires() => new()
    {
        { [], "an input is [kind, time, ...], not 0 numbers" },
        { [1], "an input is [kind, time, ...], not 1 numbers" },
        { [12, 0], "12 is no kind of input" },
        { [-1, 0], "-1 is no kind of input" },
        { [1, 0], "a drop takes 3 numbers, not 2" },
        { [10, 0, 6, 1, 6], "a swap takes 6 numbers, not 5" },
        { [2, 0, 1], "a claim takes 2 numbers, not 3" },
        { [1, 0, 1L << 40], "a drop has 1099511627776, out of range" },
    };

    [Fact]
    public void EveryKindOfInputGoesOverTheWireAndBackTheSame()
    {
        // The answers' times run down from MaxTimeMs (CLAIM) to MaxTimeMs - 6 (RETURN) while the
        // start has time 0, so both ends of the time range make the round trip.
        GameInput[] inputs =
        [
            GameInput.Start(10, 0), GameInput.Drop(4, 17), GameInput.Double(12, 18), GameInput.Hammer(new Fernhollow.CellIndex(6, 3), 19),
            GameInput.Swap(new Fernhollow.CellIndex(6, 0), new Fernhollow.CellIndex(5, 1), 20),
            .. new[] { ReplayInput.CLAIM, ReplayInput.TRIPLE, ReplayInput.DECLINE, ReplayInput.CLOSE, ReplayInput.CONTINUE, ReplayInput.END, ReplayInput.RETURN }
                .Select((kind, k) => GameInput.Answer(kind, FairPlayRules.MaxTimeMs - k)),
        ];

        foreach (var input in inputs)
        {
            var wire = input.ToWire();
            // WireLength must agree with what ToWire writes for the kind.
            Assert.Equal(GameInput.WireLength(input.Kind), wire.Length);
            Assert.True(GameInput.TryFromWire(wire, out var back, out var error), error);
            Assert.Equal(input, back);
            Assert.Equal(input, GameInput.Unpack(input.Pack()));
        }
    }

    [Theory]
    [MemberData(nameof(BadWires))]
    public void NumbersThatAreNoInputAreRefusedWithWhy(long[] wire, string expected)
    {
        Assert.False(GameInput.TryFromWire(wire, out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void AnEvictedGameResumesFromItsSnapshotAndPlaysOnAsIfItHadStayed()
    {
        // FromSnapshot is given a balance but no rules, so 800 and 3 can reach the resumed game
        // only through the snapshot.
        var stayed = new GameVerifier(VerifiedPlay.Balance, new FairPlayRules(800, maxTripledRewards: 3), Seed);
        // PlayUntil asks the condition before each input, so it stops with the popup still
        // unanswered and the snapshot has to carry it.
        VerifiedPlay.PlayUntil(stayed, g => g.Drops >= 300 && g.WaitingPopup is not null);
        var snapshot = stayed.ToSnapshot();
        var resumed = GameVerifier.FromSnapshot(VerifiedPlay.Balance, snapshot);

        Assert.Equal(VerifiedPlay.State(stayed), VerifiedPlay.State(resumed));
        Assert.Equal(stayed.Rules.MaxTripledRewards, resumed.Rules.MaxTripledRewards);
        Assert.Equal(stayed.Rules.StartingDiamonds, resumed.Rules.StartingDiamonds);

        // a few bytes of header, then eight bytes an input
        Assert.InRange(snapshot.Length - (8 * stayed.InputCount), 40, 120);

        // The snapshot must be taken before this call, which plays the stayed game to its end. A
        // started game gets no second start, so the list holds just the inputs after the snapshot
        // and fits the resumed game as one batch.
        var rest = VerifiedPlay.PlayUntil(stayed, _ => false);
        Assert.False(resumed.Append(rest).IsRefused);
        Assert.True(resumed.Finished);
        Assert.Equal(VerifiedPlay.State(stayed), VerifiedPlay.State(resumed));
    }

    [Fact]
    public void ASnapshotIsRefusedUnderAnotherBalanceOrWhenCutShort()
    {
        var game = new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, Seed);
        VerifiedPlay.PlayUntil(game, g => g.Drops >= 20);
        var snapshot = game.ToSnapshot();
        // One changed price is enough to make the snapshot foreign.
        var dearer = VerifiedPlay.Balance with { Prices = VerifiedPlay.Balance.Prices with { DiamondsCostPerHammer = 101 } };

        Assert.Contains("another balance", Assert.Throws<FormatException>(() => GameVerifier.FromSnapshot(dearer, snapshot)).Message, StringComparison.Ordinal);
        // The length must be exact: three bytes too few and one byte too many both throw, as do
        // seven bytes of plain text.
        Assert.Throws<FormatException>(() => GameVerifier.FromSnapshot(VerifiedPlay.Balance, snapshot.AsSpan(0, snapshot.Length - 3)));
        Assert.Throws<FormatException>(() => GameVerifier.FromSnapshot(VerifiedPlay.Balance, [.. snapshot, 0]));
        Assert.Throws<FormatException>(() => GameVerifier.FromSnapshot(VerifiedPlay.Balance, "not one"u8));
    }

    [Fact]
    public void AVerifiedGamesReplayHasItsSeedAndInputsAndVerifiesAgainFromTheFile()
    {
        var game = new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, Seed);
        var inputs = VerifiedPlay.PlayUntil(game, _ => false);
        Assert.True(game.Finished);

        // Going through the JSON text, not the replay object, makes the file format part of what
        // is checked.
        var json = ReplayFile.ToJson(game.ToReplay("the server"));
        var replay = ReplayFile.Parse(json);

        Assert.Contains("\"version\":2", json, StringComparison.Ordinal);
        Assert.DoesNotContain("\"draws\"", json, StringComparison.Ordinal);
        Assert.True(replay.Dealt);
        Assert.Equal(Seed, replay.DealtSeed);
        // The start is among the inputs PlayUntil returns, so the steps must match from the first
        // one on, in order.
        Assert.Equal(inputs, replay.Steps.Select(GameInput.Of));
        Assert.Equal(game.Score, replay.Steps[^1].Score);
        // FromReplay plays the steps again and reports through the out result; the state is
        // compared only once nothing was refused.
        var again = GameVerifier.FromReplay(replay, VerifiedPlay.Balance, VerifiedPlay.Rules, out var result);
        Assert.False(result.IsRefused, result.ToString());
        Assert.Equal(VerifiedPlay.State(game), VerifiedPlay.State(again));
    }

    [Fact]
    public void TheReplayFileWrittenBeforeDealtGamesStillReadsWithItsDraws()
    {
        using var file = File.OpenRead(Path.Combine(AppContext.BaseDirectory, "replay", "fixtures", "sample-v1.replay.json"));
        var replay = ReplayFile.Read(file, "the sample");

        Assert.False(replay.Dealt);
        // The older format lists the drawn values instead of a seed and gives its steps no times,
        // so asking for DealtSeed throws rather than returning a default.
        Assert.Equal([3, 1, 6], replay.Draws);
        Assert.All(replay.Steps, s => Assert.Null(s.TimeMs));
        Assert.Throws<InvalidOperationException>(() => replay.DealtSeed);
    }

    /// <summary>
    /// Each row swaps one piece of valid JSON for a broken one. Inputs are 10 ms apart, so time 10
    /// occurs in one step, and the comma in the pattern keeps a time such as 100 from matching.
    /// </summary>
    [Theory]
    [InlineData("\"seed\":\"987654321123\"", "\"seed\":\"-4\"", "the seed \"-4\", not a whole number")]
    [InlineData("\"time\":10,", "\"time\":-10,", "step 1: \"time\" is -10")]
    [InlineData("\"time\":10,", "", "step 1: \"time\" is missing")]
    [InlineData("\"nextBlockPower\":0", "\"nextBlockPower\":3", "starts in progress")]
    public void ABrokenDealtReplayIsRefusedWithWhatIsWrong(string good, string bad, string expected)
    {
        var game = new GameVerifier(VerifiedPlay.Balance, VerifiedPlay.Rules, Seed);
        VerifiedPlay.PlayUntil(game, g => g.Drops >= 3);
        var json = ReplayFile.ToJson(game.ToReplay("the server"));
        // Replace returns the text unchanged when it finds nothing, so this check tells a changed
        // file format from a parser that accepts broken text.
        Assert.Contains(good, json, StringComparison.Ordinal);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(json.Replace(good, bad, StringComparison.Ordinal)));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheDealtDrawsAreTheSeedsFirstWordsGeneratorAndTheSameForTheSameSeed()
    {
        // The 286 seeds are 0, 7, ... 1995 times a large odd constant; the ulong product wraps
        // around by default, which spreads them over 64 bits, while 0 stays 0.
        for (var seed = 0UL; seed < 2000; seed += 7)
        {
            var dealt = new DealtDraws(seed * 0x9E3779B97F4A7C15UL);
            // Built on seed 0 and then reseeded, it must draw as if it had been built on the other
            // seed.
            var again = new DealtDraws(0);
            again.Reseed(dealt.GameSeed);
            var state = dealt.GameSeed;
            // Mix changes the state it is given by reference, hence the local copy; its first
            // result seeds the plain generator.
            var plain = new SeededRandom(GameSeeds.Mix(ref state));
            for (var k = 0; k < 50; k++)
            {
                // The minimum runs over 1 to 5 and the maximum over 7 to 15, so the range is never
                // empty: k = 13 gives 4 and 11. All three generators must be asked for the same
                // ranges in the same order to stay in step.
                var (min, max) = (1 + (k % 5), 7 + (k % 9));
                var drawn = dealt.Range(min, max);
                Assert.Equal(plain.Range(min, max), drawn);
                Assert.Equal(drawn, again.Range(min, max));
            }

            Assert.Equal(50, dealt.Count);
        }
    }
}
