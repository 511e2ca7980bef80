using Quillmoor.Play;
using Quillmoor.Sim.Flow;
using Quillmoor.Sim.Run;
using Quillmoor.Tests.Game;

namespace Quillmoor.Tests.Sim;

/// <summary>
/// The simulator's game flow against the game's own: a game the simulator played and recorded
/// is played back through the real game controller and board on the headless host, with the
/// replay's draws, and after every step the board and the score must be those the simulator
/// recorded. The game chosen uses every answer the bots give: drops, rewards, doubles, the
/// removal of retired powers, the continue and the hammer.
/// </summary>
public class SimReplayPlaybackTests
{
    private static readonly ReplayInput[] EveryAnswer =
        [ReplayInput.START, ReplayInput.DROP, ReplayInput.CLAIM, ReplayInput.DOUBLE, ReplayInput.CLOSE, ReplayInput.CONTINUE, ReplayInput.HAMMER, ReplayInput.END];

    [Theory]
    [InlineData("greedy", 1)]
    [InlineData("random", 2)]
    public void ASimulatedGamePlaysBackThroughTheGameWithTheSameBoardAfterEveryStep(string bot, long seed)
    {
        var settings = ShippedBalance.Load();
        var replay = ShortestGameWithEveryAnswer(settings, Quillmoor.Sim.Options.SimCommandLine.ParseBot(bot), seed);

        using var game = Fixture(settings, replay);
        var player = PlayerIn(game, replay);
        game.Start();

        game.RunUntil(() => player.Finished, $"the playback stopped at step {player.StepsPlayed} of {replay.Steps.Count}", seconds: 40f * replay.Steps.Count);

        Assert.True(player.Mismatches.Count == 0, string.Join("\n", player.Mismatches));
        Assert.Equal(replay.Steps.Count, player.StepsPlayed);
        Assert.Equal(replay.Steps[^1].Score, game.Record.score);
        Assert.True(game.Record.gameFinished, "the replay's last step ends the game");
    }

    [Fact]
    public void ARecordingOfThePlaybackIsTheSimulatorsReplayAgain()
    {
        var settings = ShippedBalance.Load();
        var replay = ShortestGameWithEveryAnswer(settings, BotKind.Greedy, 3);
        using var game = Fixture(settings, replay);
        var player = PlayerIn(game, replay);
        var recordingElement = new Platform.UI.Element("ReplayRecording");
        var recording = recordingElement.AddComponent<ReplayRecording>();
        recordingElement.SetParent(game.Host.Root);
        game.Start();

        game.RunUntil(() => player.Finished, $"the playback stopped at step {player.StepsPlayed} of {replay.Steps.Count}", seconds: 40f * replay.Steps.Count);

        Assert.True(player.Mismatches.Count == 0, string.Join("\n", player.Mismatches));
        var recorded = recording.Recorded!;
        Assert.Equal(replay.Settings, recorded.Settings);
        Assert.Equal(replay.Start, recorded.Start with { OpenedBlocks = replay.Start.OpenedBlocks });
        Assert.Equal(replay.Start.OpenedBlocks, recorded.Start.OpenedBlocks);
        Assert.Equal(replay.Draws, recorded.Draws);
        Assert.Equal(replay.Steps.Select(Describe), recorded.Steps.Select(Describe));
    }

    [Fact]
    public void APlaybackWhoseDrawsDifferStopsAtTheFirstBoardThatDiffers()
    {
        var settings = ShippedBalance.Load();
        var replay = ShortestGameWithEveryAnswer(settings, BotKind.Greedy, 1);

        // the second block of the game is another one than the one the simulator drew
        var draws = replay.Draws.ToArray();
        draws[0] = draws[0] == 1 ? 2 : 1;
        var altered = replay with { Draws = draws };

        using var game = Fixture(settings, replay);
        var player = PlayerIn(game, altered);
        game.Start();
        game.RunUntil(() => player.Finished, "the playback never stopped", seconds: 600f);

        var mismatch = Assert.Single(player.Mismatches);
        Assert.Contains("the board is", mismatch, StringComparison.Ordinal);
        Assert.True(player.StepsPlayed < replay.Steps.Count);
    }

    [Fact]
    public void APlaybackUnderOtherPricesSaysSoBeforeItStarts()
    {
        var settings = ShippedBalance.Load();
        var replay = ShortestGameWithEveryAnswer(settings, BotKind.Greedy, 1);
        using var game = Fixture(settings, replay);
        game.Game.diamondsCostPerHammer = settings.Prices.DiamondsCostPerHammer + 1;
        var player = PlayerIn(game, replay);
        game.Start();
        game.Host.Step();

        Assert.Contains(game.Host.LogLines.Lines, l => l.Message.Contains("[ReplayPlayer] The replay was played with", StringComparison.Ordinal));
        Assert.False(player.Finished);
    }

    /// <summary>A game with the simulator's content and prices and the replay's starting balance, not started yet.</summary>
    private static GameFixture Fixture(GameBalance settings, Replay replay)
    {
        var game = new GameFixture(record => record.Diamonds = replay.Start.Diamonds, ranges: settings.BlocksRangeText, start: false);
        game.Game.diamondsCostPerHammer = settings.Prices.DiamondsCostPerHammer;
        game.Game.diamondsCostPerSwap = settings.Prices.DiamondsCostPerSwap;
        game.Game.diamondsCostPerReturnBlock = settings.Prices.DiamondsCostPerReturnBlock;

        // a playback watches no videos: the continue goes on as it does when none is ready
        game.AdProvider.RewardedReady = false;
        return game;
    }

    private static string Describe(ReplayStep s) => $"{s.Input} {s.Column} {s.Cell} {s.Other} {s.Power} {s.Price} {s.Board} {s.Score}";

    private static ReplayPlayer PlayerIn(GameFixture game, Replay replay)
    {
        var element = new Platform.UI.Element("ReplayPlayer");
        var player = element.AddComponent<ReplayPlayer>();
        player.Replay = replay;
        element.SetParent(game.Host.Root);
        return player;
    }

    /// <summary>Of a short run, the game with the fewest steps among those that use every answer, recorded.</summary>
    private static Replay ShortestGameWithEveryAnswer(GameBalance settings, BotKind bot, long seed)
    {
        var runner = new SimRunner(settings, bot);
        var (results, _) = runner.Run(40, seed, threads: 4);
        Replay? shortest = null;
        foreach (var result in results.Where(r => r.Eliminations > 0 && r.Doubles > 0 && r.Hammers > 0).OrderBy(r => r.Drops).Take(5))
        {
            var replay = runner.Record(seed, result);
            if (EveryAnswer.All(input => replay.Steps.Any(s => s.Input == input)) && (shortest is null || replay.Steps.Count < shortest.Steps.Count))
            {
                shortest = replay;
            }
        }

        return shortest ?? throw new InvalidOperationException($"no game of the run with the {bot} bot used every answer");
    }
}
