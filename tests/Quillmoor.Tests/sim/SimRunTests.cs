/*
 * Runs batches of simulated games with fixed seeds and compares the results, mostly as text made
 * by Describe, so that sequences are checked game by game and a failure shows the fields that
 * differ. One balance, loaded once, serves all the tests. Besides repeatability, the tests check
 * that each bot's games end with consistent totals, and that the two planned bots reach a higher
 * median power than random drops.
 */
using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Run;

namespace Quillmoor.Tests.Sim;

/// <summary>A run's results depend on its seed and the games' numbers alone, never on the threads that played them.</summary>
public class SimRunTests
{
    private static readonly GameBalance Settings = ShippedBalance.Load();

    /// <summary>
    /// The rows include thread counts that do not divide the games evenly, such as 24 games on 5
    /// threads, and one with as many threads as games. The look-ahead bot gets just 6 games.
    /// </summary>
    public static TheoryData<string, int, int> BotsAndThreads() => new()
    {
        { "greedy", 24, 2 },
        { "greedy", 24, 5 },
        { "greedy", 24, 24 },
        { "random", 30, 3 },
        { "random", 30, 8 },
        { "lookahead", 6, 4 },
    };

    [Theory]
    [MemberData(nameof(BotsAndThreads))]
    public void TheSameSeedGivesTheSameResultsOnAnyNumberOfThreads(string bot, int games, int threads)
    {
        var kind = Quillmoor.Sim.Options.SimCommandLine.ParseBot(bot);
        var (alone, _) = new SimRunner(Settings, kind).Run(games, seed: 7, threads: 1);
        var (shared, _) = new SimRunner(Settings, kind).Run(games, seed: 7, threads: threads);

        Assert.Equal(alone.Select(Describe), shared.Select(Describe));
        // Results must come back in the order of their game numbers, whichever thread finishes
        // first.
        Assert.Equal(Enumerable.Range(0, games), shared.Select(g => g.Index));
    }

    [Fact]
    public void AGameIsTheSameWhateverTheSizeOfTheRunAndOtherSeedsGiveOtherGames()
    {
        var runner = new SimRunner(Settings, BotKind.Greedy);
        var (short_, _) = runner.Run(8, seed: 3, threads: 4);
        var (long_, _) = runner.Run(20, seed: 3, threads: 4);
        var (other, _) = runner.Run(8, seed: 4, threads: 4);

        // The first 8 games of a run of 20 must equal a run of 8, so a game's seed may not depend
        // on how many games were asked for.
        Assert.Equal(short_.Select(Describe), long_.Take(8).Select(Describe));
        Assert.NotEqual(short_.Select(g => g.Score), other.Select(g => g.Score));
        Assert.Equal(20, long_.Select(g => g.Seed).Distinct().Count());
    }

    [Theory]
    [InlineData("random")]
    [InlineData("greedy")]
    [InlineData("lookahead")]
    public void EveryBotPlaysWholeGamesThatEndAndNeverTriesARefusedDrop(string bot)
    {
        var (games, _) = new SimRunner(Settings, Quillmoor.Sim.Options.SimCommandLine.ParseBot(bot)).Run(bot == "lookahead" ? 4 : 20, seed: 11, threads: 4);

        Assert.All(games, g =>
        {
            Assert.Equal(0, g.RefusedDrops);
            Assert.False(g.Capped);
            Assert.Equal(1, g.Continues);
            Assert.True(g.Score > 0);
            Assert.InRange(g.HighestPower, GameController.FirstLevel, BoardModel.MaxPowerNumber);
            Assert.True(g.DiamondsLeft >= 0, $"game {g.Index} spent more diamonds than it had");
            // The diamonds have to balance: a game that starts with 100, earns 60 and spends 40
            // must end with 120.
            Assert.Equal(InitialDiamonds() + g.DiamondsEarned - g.DiamondsSpent, g.DiamondsLeft);
        });
    }

    [Fact]
    public void TheBetterBotsGetFurtherThanRandomDrops()
    {
        int Median(BotKind bot, int games)
        {
            var (results, _) = new SimRunner(Settings, bot).Run(games, seed: 5, threads: 4);
            // With an even count this takes the upper of the two middle values: index 15 of 30
            // sorted results, or index 3 of 6.
            return results.Select(r => r.HighestPower).Order().ElementAt(games / 2);
        }

        var random = Median(BotKind.Random, 30);
        Assert.True(Median(BotKind.Greedy, 30) > random, "greedy does no better than random drops");
        Assert.True(Median(BotKind.LookAhead, 6) > random, "looking ahead does no better than random drops");
    }

    private static int InitialDiamonds() => Settings.InitialDiamonds;

    /// <summary>
    /// The comparisons between runs see just the fields listed here, so a new result field has to
    /// be added to be covered.
    /// </summary>
    private static string Describe(GameResult g) =>
        $"{g.Index} {g.Seed} {g.Score} {g.HighestPower} {g.Drops} {g.Eliminations} {g.DiamondsEarned} {g.DiamondsSpent} {g.DiamondsLeft} {g.Hammers} {g.Doubles} {g.Continues} {g.Capped}";
}
