/*
 * Covers what the player meets right after launch, depending on the saved record. The GameFixture
 * callback edits that record before the game starts, and the tests then check the popup on top,
 * the overlays, the game state and whether the board takes input. Where play can begin, the test
 * also makes the start calls and checks that input is switched on.
 */
using Fernhollow;

namespace Quillmoor.Tests.Game;

public class StartUpTests
{
    /// <summary>
    /// The rows fill rows 6, 5 and 4, so the 3 lies in row 4 with rows 5 and 6 empty above it. The
    /// grid is compared at once and again after a second, because a settle would need time to show.
    /// The popup data must be the score first, then the high score.
    /// </summary>
    [Fact]
    public void AFinishedGameInTheFileOpensGameOverWithItsScoreAndTheHighScoreAndIsRebuiltButNotSettled()
    {
        // the 3 in column 1 floats under a gap: a settle would move it up
        var grid = TestContent.Grid("5 . 2 . .", "4 . . . .", ". 3 . . .");
        using var game = new GameFixture(record =>
        {
            record.HighScore = 5000;
            record.BoardData!.blockGrid = grid;
            record.BoardData.score = 1234;
            record.BoardData.gameFinished = true;
        });

        Assert.Equal(PopupIds.GameOver, game.TopPopup);
        Assert.Equal(GameState.FINISHED, game.Game.State);
        Assert.Equal([1234.0, 5000.0], game.Popup(PopupIds.GameOver).Data!);
        Assert.Equal(grid, game.Powers());
        game.Wait(1f);
        Assert.Equal(grid, game.Powers());
        Assert.Empty(game.TurnEnds);
        Assert.True(game.TapToStart.ActiveSelf);
        Assert.False(game.Tutorial.ActiveSelf);
        Assert.False(game.Board.IsInputEnabled);
    }

    /// <summary>
    /// Play needs two steps here: OnStartGame alone leaves the state at CHOOSING_START, and only
    /// the tutorial's tap moves it to PLAYING.
    /// </summary>
    [Fact]
    public void AStartWithoutBoardRecordShowsTheTutorialAndTheStartChoiceAndSavesTheNewRecord()
    {
        using var game = new GameFixture(record => record.BoardData = null);

        Assert.True(game.Tutorial.ActiveSelf);
        Assert.False(game.TapToStart.ActiveSelf);
        Assert.Equal(PopupIds.StartGame, game.TopPopup);
        Assert.Equal(1, game.OpenPopupCount);
        // The board must work on the very object the profile holds, or later changes would not
        // reach the save.
        Assert.Same(game.Profile.Current.BoardData, game.Record);
        Assert.Equal(new int[7, 5], game.SavedGrid());
        // A new record has powers 1 to 8 opened, each with state 2.
        Assert.Equal(Enumerable.Range(1, 8).ToDictionary(p => p, _ => 2), game.SavedOpenedBlocks());
        Assert.False(game.Board.IsInputEnabled);
        Assert.Equal(GameState.CHOOSING_START, game.Game.State);

        // the choice closes, the tutorial's tap lets play begin
        game.Popup(PopupIds.StartGame).Close();
        game.Game.OnStartGame(1, 0);
        Assert.Equal(GameState.CHOOSING_START, game.Game.State);
        game.Game.OnTapToStartTutorial();
        Assert.Equal(GameState.PLAYING, game.Game.State);
        Assert.False(game.Tutorial.ActiveSelf);
        Assert.True(game.Board.IsInputEnabled);
    }

    /// <summary>
    /// One saved block is enough to get the tap overlay in place of the tutorial and the start
    /// choice. Input stays off until OnTapToStart.
    /// </summary>
    [Fact]
    public void ASavedGameWaitsForTheTapToStartWithInputOff()
    {
        using var game = new GameFixture(record => record.BoardData!.blockGrid = TestContent.Grid("3 . . . ."));

        Assert.Null(game.TopPopup);
        Assert.True(game.TapToStart.ActiveSelf);
        Assert.False(game.Tutorial.ActiveSelf);
        Assert.False(game.Board.IsInputEnabled);
        Assert.Equal(GameState.WAITING_FOR_FIRST_TAP, game.Game.State);

        game.Game.OnTapToStart();
        Assert.Equal(GameState.PLAYING, game.Game.State);

        Assert.False(game.TapToStart.ActiveSelf);
        Assert.True(game.Board.IsInputEnabled);
    }

    /// <summary>
    /// The first row meets all three conditions and each other row breaks one: only 9 powers
    /// reached, already rated, or offline. Powers 1 to 8 are open from the start, so the loop adds
    /// just those from 9 up to the given number.
    /// </summary>
    [Theory]
    [InlineData(10, false, true, true)]
    [InlineData(9, false, true, false)]
    [InlineData(12, true, true, false)]
    [InlineData(12, false, false, false)]
    public void TheRatingRequestComesWithTenReachedPowersUnratedAndOnline(int opened, bool rated, bool online, bool asked)
    {
        using var game = new GameFixture(
            record =>
            {
                record.RateUsCompleted = rated;
                record.BoardData!.score = 2;
                for (var p = 9; p <= opened; p++)
                {
                    record.BoardData!.openedBlocks[p] = 2;
                }
            },
            start: false);
        // Reachability has to be set before Start, since the request is decided during the start;
        // that is why the fixture is built with start: false.
        game.Host.World.Device.ReachabilityOverride = online;

        game.Start();

        Assert.Equal(asked, game.Popup(PopupIds.RateUs).Showings == 1);
    }

    [Fact]
    public void TheLaunchIsCountedAndSavedAtGameStart()
    {
        using var game = new GameFixture(record => record.LaunchCounter = 4);

        Assert.Equal(5, game.Profile.Current.LaunchCounter);
        // Matches the raw text, so it also depends on the space the file's JSON has after the
        // colon.
        Assert.Contains("\"LaunchCounter\": 5", game.Host.World.Files.ReadText("save.json"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Hammer and swap show their base costs, 60 and 45, while the return shows its base of 24 less
    /// 12, so 12.
    /// </summary>
    [Fact]
    public void TheGameStartRefreshesTheHudCostsAndOffersTheReturnAboveItsLevel()
    {
        using var game = new GameFixture();

        Assert.Equal(TestContent.HammerBase.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hud.hammerCostText!.Text);
        Assert.Equal(TestContent.SwapBase.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hud.swapCostText!.Text);
        Assert.Equal((TestContent.ReturnBase - 12).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hud.revertContainer!.GetComponentInChildren<Platform.UI.Label>()!.Text);

        // level 8 is above the default activation level 1
        Assert.True(game.Hud.revertContainer.ActiveSelf);
    }
}
