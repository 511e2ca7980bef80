/*
 * Checks how score increases carry over to the high score, its change event, the HUD labels and
 * the save. Scores are raised directly through the controller or by a real merge.
 */
namespace Quillmoor.Tests.Game;

public class HighScoreTests
{
    [Fact]
    public void AScoreAboveTheHighScoreRaisesTheChangeOnEveryIncreaseWithTheDifference()
    {
        using var game = new GameFixture(record => record.HighScore = 10);
        var changes = new List<(double Result, double Delta)>();
        game.Game.HighScoreChange += (result, delta) => changes.Add((result, delta));

        // The first 8 stays below 10 and raises nothing. The second makes 16, a difference of 16 -
        // 10 = 6, and the last makes 20, a difference of 4.
        game.Game.ChangeScoreValueBy(8);
        game.Game.ChangeScoreValueBy(8);
        game.Game.ChangeScoreValueBy(4);

        Assert.Equal([(16.0, 6.0), (20.0, 4.0)], changes);
        Assert.Equal(20, game.Game.HighScore);
        Assert.Equal(20, game.Game.Score);
        Assert.Equal(ScoresHelper.GetScoreText(20), game.Hud.highScore!.Text);
    }

    [Fact]
    public void MergesOfAPlayedTurnBookTheirValueAndTheScoreBarCountsUp()
    {
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("2 . . . ."));
        game.Play();
        game.Script(2, 1);

        game.Drop(0);

        Assert.Equal(8, game.Record.score);
        Assert.Equal(8, game.Game.HighScore);
        // The record holds the new score at once, but the label needs time to finish counting up.
        game.Wait(0.3f);
        Assert.Equal(ScoresHelper.GetScoreText(8), game.Hud.score!.GetComponent<Platform.UI.Label>()!.Text);
        Assert.Equal(8, (double)game.SavedBoard()["score"]!);
    }

    [Fact]
    public void TheHighScoreSetterTellsTheListenersBeforeItStores()
    {
        using var game = new GameFixture(record => record.HighScore = 50);
        // Starts at -1 so that a listener that was never called cannot pass for one that saw 50.
        double seen = -1;
        game.Game.HighScoreChange += (_, _) => seen = game.Game.HighScore;

        game.Game.HighScore = 80;

        Assert.Equal(50, seen);
        Assert.Equal(80, game.Profile.Current.HighScore);
    }
}
