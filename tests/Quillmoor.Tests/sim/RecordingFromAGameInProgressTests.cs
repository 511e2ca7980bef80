/*
 * Builds a saved game by hand, records it from launch through twelve drops, and plays the
 * recording back in a second fixture. The two games share the balance and the recording alone: the
 * second is prepared with other diamonds and is given no board, so the state it starts from has to
 * come out of the replay. In both, the recording or playback component is attached to the host's
 * root before Start, so it is present from the first frame.
 */
using Quillmoor.Sim.Flow;
using Quillmoor.Tests.Game;

namespace Quillmoor.Tests.Sim;

/// <summary>
/// Recording starts from where the player is: a relaunch onto a saved game records that game
/// from where it stands, and the recording plays back from the same board in a game that has
/// never seen it.
/// </summary>
public class RecordingFromAGameInProgressTests
{
    [Fact]
    public void ASavedGameIsRecordedFromWhereItStandsAndPlaysBackFromThere()
    {
        var settings = ShippedBalance.Load();
        // Four cells are filled, three in row 0 and one in row 1; the count of 4 checked on the
        // recorded start comes from here.
        var saved = new int[BoardData.ROWS, BoardData.COLUMNS];
        saved[0, 0] = 3;
        saved[0, 1] = 5;
        saved[1, 1] = 2;
        saved[0, 3] = 4;
        Replay recorded;
        using (var game = Fixture(settings, record =>
        {
            record.Diamonds = 700;
            record.BoardData!.blockGrid = (int[,])saved.Clone();
            record.BoardData.nextBlockPower = 2;
            record.BoardData.score = 120;
        }))
        {
            var recording = new Platform.UI.Element("ReplayRecording").AddComponent<ReplayRecording>();
            recording.Element.SetParent(game.Host.Root);
            game.Start();
            // The recording has to exist while the game still waits for its first tap, so that its
            // start holds the saved board before a drop changes it.
            game.RunUntil(() => recording.Recorded is not null, "the game in progress was not recorded before its first tap");
            Assert.Equal(GameState.WAITING_FOR_FIRST_TAP, game.Game.State);
            Assert.Equal(ReplayBoard.Write(game.Record.blockGrid), recording.Recorded!.Start.Board);

            game.Game.OnTapToStart();
            var random = new Random(6);
            for (var drop = 0; drop < 12; drop++)
            {
                HandPlay.DropAndSettle(game, random.Next(BoardData.COLUMNS));
            }

            recorded = recording.Recorded!;
        }

        Assert.True(recorded.Start.InProgress);
        Assert.Equal(4, ReplayBoard.Read(recorded.Start.Board, BoardData.ROWS, BoardData.COLUMNS)!.Cast<int>().Count(p => p > 0));
        Assert.Equal((2, 120d, 700), (recorded.Start.NextBlockPower, recorded.Start.Score, recorded.Start.Diamonds));
        Assert.DoesNotContain(recorded.Steps, s => s.Input == ReplayInput.START);
        // Twelve drops are made and ten are enough, so the check does not hang on the exact
        // number.
        Assert.True(recorded.Steps.Count(s => s.Input == ReplayInput.DROP) >= 10, "the drops were not recorded");

        using var again = Fixture(settings, record => record.Diamonds = 100);
        var player = new Platform.UI.Element("ReplayPlayer").AddComponent<ReplayPlayer>();
        // The trip through JSON makes the playback depend on what the file format keeps; a value
        // lost in writing or parsing can show up as a mismatch.
        player.Replay = ReplayFile.Parse(ReplayFile.ToJson(recorded));
        player.Element.SetParent(again.Host.Root);
        again.Start();
        again.RunUntil(() => player.Finished, $"the playback stopped at step {player.StepsPlayed} of {recorded.Steps.Count}", seconds: 600f);

        Assert.True(player.Mismatches.Count == 0, string.Join("\n", player.Mismatches));
        Assert.Equal(recorded.Steps.Count, player.StepsPlayed);
        Assert.Equal(recorded.Steps[^1].Score, again.Record.score);
    }

    private static GameFixture Fixture(GameBalance settings, Action<PlayerProfile.Data> prepare)
    {
        // With start: false the caller can attach its component before it calls Start itself.
        var game = new GameFixture(prepare, ranges: settings.BlocksRangeText, start: false);
        game.AdProvider.RewardedReady = false;
        game.AdProvider.InterstitialReady = false;
        return game;
    }
}
