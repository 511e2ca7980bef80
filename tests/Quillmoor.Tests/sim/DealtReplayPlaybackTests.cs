using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Run;
using Quillmoor.Tests.Game;

namespace Quillmoor.Tests.Sim;

/// <summary>
/// The verifier and the window on the same games: a dealt game's replay, which has only its seed
/// and inputs, plays back in the real game controller and board with every board as the verifier
/// computed it, its draws made from the seed on the client as on the server; and a game played
/// by hand in the window, with the power-ups the bots never use, verifies to the window's boards.
/// </summary>
public class DealtReplayPlaybackTests
{
    private static readonly GameBalance Balance = ShippedBalance.Load();

    [Theory]
    [InlineData(BotKind.Greedy, 1)]
    [InlineData(BotKind.Random, 2)]
    public void ADealtGamesReplayPlaysBackInTheWindowWithItsDrawsFromTheSeed(BotKind bot, long seed)
    {
        var runner = new SimRunner(Balance, bot);
        var (results, _) = runner.Run(40, seed, threads: 4);
        var shortest = results.Where(r => r.Eliminations > 0 && r.Doubles > 0 && r.Hammers > 0).OrderBy(r => r.Drops).First();
        var inputs = runner.Record(seed, shortest).Steps.Select((s, k) => GameInput.Of(s) with { TimeMs = k * 700L }).ToArray();
        var verifier = GameVerifier.Replayed(Balance, new FairPlayRules(Balance.InitialDiamonds), shortest.Seed, inputs, out var verified);
        Assert.False(verified.IsRefused, verified.ToString());

        // through the file, as the server would serve it
        var replay = ReplayFile.Parse(ReplayFile.ToJson(verifier.ToReplay("a test")));
        Assert.True(replay.Dealt);
        Assert.Empty(replay.Draws);

        using var game = new GameFixture(record => record.Diamonds = replay.Start.Diamonds, ranges: Balance.BlocksRangeText, start: false);
        game.Game.diamondsCostPerHammer = Balance.Prices.DiamondsCostPerHammer;
        game.Game.diamondsCostPerSwap = Balance.Prices.DiamondsCostPerSwap;
        game.Game.diamondsCostPerReturnBlock = Balance.Prices.DiamondsCostPerReturnBlock;
        game.AdProvider.RewardedReady = false;
        var player = new Platform.UI.Element("ReplayPlayer").AddComponent<ReplayPlayer>();
        player.Replay = replay;
        player.Element.SetParent(game.Host.Root);
        game.Start();
        game.RunUntil(() => player.Finished, $"the playback stopped at step {player.StepsPlayed} of {replay.Steps.Count}", seconds: 40f * replay.Steps.Count);

        Assert.True(player.Mismatches.Count == 0, string.Join("\n", player.Mismatches));
        Assert.Equal(replay.Steps.Count, player.StepsPlayed);
        Assert.Equal(verifier.Score, game.Record.score);
        Assert.Equal(verifier.Diamonds, (int)game.Game.GetDiamondsAmount());
    }

    [Fact]
    public void AGamePlayedByHandInTheWindowVerifiesToEveryBoardTheWindowRecorded()
    {
        var recorded = RecordedGameTests.RecordHandPlayedGame(Balance);
        var rules = new FairPlayRules(recorded.Start.Diamonds);
        var verifier = GameVerifier.WithRecordedDraws(Balance, rules, recorded.Draws);
        for (var k = 0; k < recorded.Steps.Count; k++)
        {
            var step = recorded.Steps[k];
            var result = verifier.Append(GameInput.Of(step));
            Assert.False(result.IsRefused, $"step {k}: {result}");
            Assert.True(step.Board == ReplayBoard.Write(verifier.Grid()), $"after step {k} ({step.Input}) the board is {ReplayBoard.Write(verifier.Grid())}, the window's was {step.Board}");
            Assert.Equal(step.Score, verifier.Score);
        }

        Assert.Contains(recorded.Steps, s => s.Input == ReplayInput.RETURN);
        Assert.Contains(recorded.Steps, s => s.Input == ReplayInput.SWAP);
    }

    [Fact]
    public void TheVerifierOffersTheStartingBlocksTheStartPopupOffersAtTheSamePrices()
    {
        Assert.Equal(StartGamePopup.Offers.Select(o => (o.PowerNumber, o.Cost)), FairPlayRules.DefaultStartOffers.Select(o => (o.Power, o.Price)));
    }
}
