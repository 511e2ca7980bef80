using Quillmoor.Sim.Flow;
using Quillmoor.Tests.Game;

namespace Quillmoor.Tests.Sim;

/// <summary>
/// A game played by hand with every kind of input the bots never give (the return, the swap, the
/// hammer from the HUD) is recorded, and the recording plays back in a fresh game to the same
/// board and score after every step.
/// </summary>
public class RecordedGameTests
{
    [Fact]
    public void AGamePlayedWithEveryPowerUpIsRecordedAndPlaysBackTheSame()
    {
        var settings = ShippedBalance.Load();
        var recorded = RecordHandPlayedGame(settings);

        Assert.Equal(
            [ReplayInput.START, ReplayInput.RETURN, ReplayInput.SWAP, ReplayInput.HAMMER],
            recorded.Steps.Select(s => s.Input).Where(i => i != ReplayInput.DROP && i != ReplayInput.CLAIM && i != ReplayInput.CLOSE && i != ReplayInput.DOUBLE && i != ReplayInput.DECLINE).ToArray());
        Assert.Equal(new Fernhollow.CellIndex(6, 1), recorded.Steps.Single(s => s.Input == ReplayInput.HAMMER).Cell);

        using var again = Fixture(settings);
        var player = new Platform.UI.Element("ReplayPlayer").AddComponent<ReplayPlayer>();
        player.Replay = recorded;
        player.Element.SetParent(again.Host.Root);
        again.Start();
        again.RunUntil(() => player.Finished, $"the playback stopped at step {player.StepsPlayed} of {recorded.Steps.Count}", seconds: 600f);

        Assert.True(player.Mismatches.Count == 0, string.Join("\n", player.Mismatches));
        Assert.Equal(recorded.Steps.Count, player.StepsPlayed);
    }

    /// <summary>The hand-played game with the return, the swap and the hammer, as the window recorded it.</summary>
    internal static Replay RecordHandPlayedGame(GameBalance settings)
    {
        using var game = Fixture(settings);
        var recording = new Platform.UI.Element("ReplayRecording").AddComponent<ReplayRecording>();
        recording.Element.SetParent(game.Host.Root);
        game.Start();
        game.Host.Step();
        game.Popup(PopupIds.StartGame).Close();
        game.Game.OnStartGame(1, 0);
        game.Game.OnTapToStartTutorial();
        var random = new Random(4);
        for (var drop = 0; drop < 14; drop++)
        {
            HandPlay.DropAndSettle(game, random.Next(BoardData.COLUMNS));
        }

        game.Game.OnReturnBlockButtonClick();
        HandPlay.Settle(game);
        HandPlay.DropAndSettle(game, 2);

        game.Game.OnSwapButtonClick();
        game.TapCell(6, 0);
        game.TapCell(6, 4);
        HandPlay.Settle(game);

        game.Game.OnHummerButtonClick();
        game.TapCell(6, 1);
        HandPlay.Settle(game);
        HandPlay.DropAndSettle(game, 3);
        return recording.Recorded!;
    }

    private static GameFixture Fixture(GameBalance settings)
    {
        var game = new GameFixture(record => record.Diamonds = 2000, ranges: settings.BlocksRangeText, start: false);
        game.AdProvider.RewardedReady = false;
        game.AdProvider.InterstitialReady = false;
        return game;
    }
}
