using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Run;

namespace Quillmoor.Tests.Sim;

/// <summary>
/// The verifier against the simulator, which plays the game's flow as the window does: games of
/// every bot over many seeds, their inputs recorded and given to a verifier of the same seed,
/// verify to the simulator's score, level, drops and diamonds, and the draws that come from the
/// seed are those the simulator drew, at every step.
/// </summary>
public class VerifierAgreementTests
{
    private static readonly GameBalance Balance = ShippedBalance.Load();

    [Theory]
    [InlineData(BotKind.Random, 60)]
    [InlineData(BotKind.Greedy, 60)]
    [InlineData(BotKind.LookAhead, 12)]
    public void EverySimulatedGameVerifiesToTheSimulatorsResult(BotKind bot, int games)
    {
        var runner = new SimRunner(Balance, bot);
        var (results, _) = runner.Run(games, seed: 11, threads: 4);
        var kinds = new HashSet<ReplayInput>();
        foreach (var result in results)
        {
            var replay = runner.Record(11, result);
            kinds.UnionWith(replay.Steps.Select(s => s.Input));
            var inputs = replay.Steps.Select(GameInput.Of).ToArray();

            var verifier = GameVerifier.Replayed(Balance, new FairPlayRules(Balance.InitialDiamonds), result.Seed, inputs, out var verified);

            var game = $"game {result.Index} of the {bot} bot";
            Assert.False(verified.IsRefused, $"{game}: {verified}");
            Assert.Equal(result.Score, verifier.Score);
            Assert.Equal(result.HighestPower, verifier.Level);
            Assert.Equal(result.Drops, verifier.Drops);
            Assert.Equal(result.DiamondsLeft, verifier.Diamonds);
            Assert.Equal(replay.Steps[^1].Input == ReplayInput.END, verifier.Finished);
        }

        // the bots give every input but the tripled reward, which needs a video
        Assert.Superset(
            new HashSet<ReplayInput> { ReplayInput.START, ReplayInput.DROP, ReplayInput.CLAIM, ReplayInput.DOUBLE, ReplayInput.CLOSE, ReplayInput.CONTINUE, ReplayInput.HAMMER, ReplayInput.END },
            kinds);
    }

    [Theory]
    [InlineData(BotKind.Greedy, 3)]
    [InlineData(BotKind.Random, 4)]
    public void TheSeedsDrawsAreTheSimulatorsAndEveryBoardIsAsTheSimulatorLeftIt(BotKind bot, long seed)
    {
        var runner = new SimRunner(Balance, bot);
        var (results, _) = runner.Run(300, seed, threads: 4);
        var rules = new FairPlayRules(Balance.InitialDiamonds);
        foreach (var result in results)
        {
            var replay = runner.Record(seed, result);
            var dealt = new GameVerifier(Balance, rules, result.Seed);
            var recorded = GameVerifier.WithRecordedDraws(Balance, rules, replay.Draws);
            for (var k = 0; k < replay.Steps.Count; k++)
            {
                var step = replay.Steps[k];
                var input = GameInput.Of(step);
                Assert.False(dealt.Append(input).IsRefused);
                Assert.False(recorded.Append(input).IsRefused);

                // every draw shows as the block after the next the moment it is drawn
                var where = $"seed {result.Seed}, step {k} ({step.Input})";
                Assert.True((dealt.NextPower, dealt.FollowingPower) == (recorded.NextPower, recorded.FollowingPower), $"{where}: the seed drew other blocks than the simulator");
                Assert.True(step.Board == ReplayBoard.Write(dealt.Grid()), $"{where}: the board is {ReplayBoard.Write(dealt.Grid())}, the simulator left {step.Board}");
                Assert.Equal(step.Score, dealt.Score);
            }
        }
    }
}
