/*
 * Checks what the player meets when a game starts: which popup or overlay is up, whether the board
 * takes input, the game state, and what is already saved. Each test shapes the profile record,
 * lets GameFixture run Init and StartGame on it, then reads the fixture. The record decides the
 * path: a finished game opens game over, a missing board record leads to the starting choice over
 * the tutorial, and a game under way waits for a tap. The rating tests pass start: false, because
 * the device's reachability has to be set before they call Start themselves.
 */
using Fernhollow;

namespace Quillmoor.Tests.Game;

public class StartUpTests
{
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
        // The popup's data is ordered: the game's own score first, then the high score.
        Assert.Equal([1234.0, 5000.0], game.Popup(PopupIds.GameOver).Data!);
        Assert.Equal(grid, game.Powers());
        // The grid is compared right after the start and again a second later, so a settle that
        // only begins in later frames would be caught too.
        game.Wait(1f);
        Assert.Equal(grid, game.Powers());
        Assert.Empty(game.TurnEnds);
        Assert.True(game.TapToStart.ActiveSelf);
        Assert.False(game.Tutorial.ActiveSelf);
        Assert.False(game.Board.IsInputEnabled);
    }

    [Fact]
    public void AStartWithoutBoardRecordShowsTheTutorialAndTheStartChoiceAndSavesTheNewRecord()
    {
        // The fixture's profile comes with a board record, so it is removed here to make the game
        // create one.
        using var game = new GameFixture(record => record.BoardData = null);

        Assert.True(game.Tutorial.ActiveSelf);
        Assert.False(game.TapToStart.ActiveSelf);
        Assert.Equal(PopupIds.StartGame, game.TopPopup);
        Assert.Equal(1, game.OpenPopupCount);
        // The game must play on the very record the profile holds; with a separate one, later
        // saves of the profile would miss the moves.
        Assert.Same(game.Profile.Current.BoardData, game.Record);
        Assert.Equal(new int[7, 5], game.SavedGrid());
        // A new record starts with powers 1 to 8 already opened, which is why the rating test
        // below adds its powers from 9 on.
        Assert.Equal(Enumerable.Range(1, 8).ToDictionary(p => p, _ => 2), game.SavedOpenedBlocks());
        Assert.False(game.Board.IsInputEnabled);
        Assert.Equal(GameState.CHOOSING_START, game.Game.State);

        // the choice closes, the tutorial's tap lets play begin
        game.Popup(PopupIds.StartGame).Close();
        // Choosing the start does not begin play by itself: the state stays CHOOSING_START until
        // the tutorial is tapped away.
        game.Game.OnStartGame(1, 0);
        Assert.Equal(GameState.CHOOSING_START, game.Game.State);
        game.Game.OnTapToStartTutorial();
        Assert.Equal(GameState.PLAYING, game.Game.State);
        Assert.False(game.Tutorial.ActiveSelf);
        Assert.True(game.Board.IsInputEnabled);
    }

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
    /// The first row meets all three conditions and the others break one each: 9 powers are one
    /// short, then 12 powers already rated, then 12 powers offline.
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
                // GameFixture marks the rating as done before this callback runs, so the test has
                // to set its own value here.
                record.RateUsCompleted = rated;
                // With a score in the record the game opens on the tap overlay, which is asserted
                // below, and not on the first-run choice.
                record.BoardData!.score = 2;
                // Added to the 8 powers opened from the start, an opened value of 10 adds 9 and 10
                // and makes ten, while 9 adds one and makes nine.
                for (var p = 9; p <= opened; p++)
                {
                    record.BoardData!.openedBlocks[p] = 2;
                }
            },
            start: false);
        game.Host.World.Device.ReachabilityOverride = online;

        game.Start();

        // never over "Tap to continue": the request waits until the overlay has gone
        Assert.Equal(0, game.Popup(PopupIds.RateUs).Showings);
        Assert.True(game.TapToStart.ActiveSelf);
        game.Game.OnTapToStart();
        game.Host.Advance(GameController.RateUsDelay / 2f);
        Assert.Equal(0, game.Popup(PopupIds.RateUs).Showings);
        // Together with the half delay above, one and a half delays have now passed since the tap,
        // so a request that is due must have shown.
        game.Host.Advance(GameController.RateUsDelay);

        Assert.Equal(asked, game.Popup(PopupIds.RateUs).Showings == 1);
        Assert.Equal(asked ? PopupIds.RateUs : null, game.TopPopup);
    }

    [Fact]
    public void TheRatingRequestDueOverAFinishedGameWaitsUntilTheGameOverPopupHasGone()
    {
        using var game = new GameFixture(
            record =>
            {
                record.RateUsCompleted = false;
                record.BoardData!.score = 2;
                record.BoardData!.gameFinished = true;
                // Twelve opened powers are above the ten needed, so only the open game-over popup
                // holds the request back.
                for (var p = 1; p <= 12; p++)
                {
                    record.BoardData!.openedBlocks[p] = 2;
                }
            },
            start: false);
        game.Host.World.Device.ReachabilityOverride = true;
        game.Start();
        game.Host.Advance(1f);
        Assert.Equal(PopupIds.GameOver, game.TopPopup);
        Assert.Equal(0, game.Popup(PopupIds.RateUs).Showings);

        Fernhollow.PopupManager.Instance!.CloseAllActivePopup();
        game.Host.Advance(1f);

        // whatever comes between (an overlay, another popup) goes first; the request follows once all have gone
        for (var k = 0; k < 5 && game.TopPopup != PopupIds.RateUs; k++)
        {
            Assert.Equal(0, game.Popup(PopupIds.RateUs).Showings);
            if (game.TopPopup is not null)
            {
                Fernhollow.PopupManager.Instance!.CloseAllActivePopup();
            }
            else if (game.TapToStart.ActiveSelf)
            {
                game.Game.OnTapToStart();
            }
            else if (game.Tutorial.ActiveSelf)
            {
                game.Game.OnTapToStartTutorial();
            }

            game.Host.Advance(1f);
        }

        Assert.Equal(1, game.Popup(PopupIds.RateUs).Showings);
    }

    [Fact]
    public void TheLaunchIsCountedAndSavedAtGameStart()
    {
        using var game = new GameFixture(record => record.LaunchCounter = 4);

        Assert.Equal(5, game.Profile.Current.LaunchCounter);
        // The file is read as text straight after the start, with no turn played, so the raised
        // count must have been saved by the start itself.
        Assert.Contains("\"LaunchCounter\": 5", game.Host.World.Files.ReadText("save.json"), StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameStartRefreshesTheHudCostsAndOffersTheReturnAboveItsLevel()
    {
        using var game = new GameFixture();

        Assert.Equal(TestContent.HammerBase.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hud.hammerCostText!.Text);
        Assert.Equal(TestContent.SwapBase.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hud.swapCostText!.Text);
        // The return cost is the only label under this container, so searching its children finds
        // the right one.
        Assert.Equal((TestContent.ReturnBase - 12).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Hud.revertContainer!.GetComponentInChildren<Platform.UI.Label>()!.Text);

        // level 8 is above the default activation level 1
        Assert.True(game.Hud.revertContainer.ActiveSelf);
    }
}
