/*
 * Drives a game that GameFixture starts on a filled board through the ways it can go on: a
 * watched, cancelled or unavailable continue video, the hammer offer, the final ending and the new
 * game after it. The tests call the controller's handlers directly instead of tapping popups, then
 * let frames run, because the continue's turn and the cancelled video's ending complete over game
 * time. Results are read from the live record, the popups, the recorded events and "save.json".
 * The record's continuum flag tells whether the continue has been used.
 */
namespace Quillmoor.Tests.Game;

/// <summary>A filled board: the continue offer once per game, then the hammer, and the game's end.</summary>
public class FilledBoardTests
{
    [Fact]
    public void AFilledBoardOffersTheContinueAndAfterTheContinueTheHammer()
    {
        using var game = new GameFixture(Boards.Filled());
        game.Play();

        Assert.Equal(PopupIds.GameOverAd, game.TopPopup);
        Assert.Equal(GameState.CONTINUE_OFFERED, game.Game.State);
        Assert.False(game.Board.IsInputEnabled);

        game.Game.OnGameOverAdVideoWatchButtonClick();
        Assert.Null(game.TopPopup);
        Assert.Equal("CONTINUE_GAME", game.AdProvider.ShowingRewarded);
        // Counted before the video closes, because CloseVideo runs a frame itself. A turn that
        // ended in that frame would otherwise be missed, and RunUntil would wait for another.
        var turns = game.TurnEnds.Count;
        game.CloseVideo(finished: true);
        game.RunUntil(() => game.TurnEnds.Count > turns);

        Assert.True(game.Record.continuum);
        Assert.Equal(GameState.PLAYING, game.Game.State);
        Assert.True((bool)game.SavedBoard()["continuum"]!);
        Assert.Equal(1, game.Events.Count("on_finish_ad_to_continue_game"));
        // The continue takes five blocks off the board: 7 * 5 - 5 = 30 remain.
        Assert.Equal(BoardData.ROWS * BoardData.COLUMNS - 5, game.Powers().Cast<int>().Count(p => p > 0));
        Assert.True(game.Board.IsInputEnabled);

        // the entry row is empty now; fill it without a merge and with a next block that fits nowhere
        game.Script(7, 8, 7, 8, 7, 6);
        // The five drops use 7, 8, 7, 8, 7, so neighbours in the row do not match, and the 6 is
        // left as the next block when the board is full again.
        for (var j = 0; j < BoardData.COLUMNS; j++)
        {
            game.Drop(j);
        }

        Assert.Equal(PopupIds.OutMoves, game.TopPopup);
        Assert.Equal(GameState.OUT_OF_MOVES, game.Game.State);
        Assert.Equal([game.Game.GetHammerCost()], game.Popup(PopupIds.OutMoves).Data!);
        // Still the single showing from the start: the second filled board led to the hammer offer
        // instead.
        Assert.Equal(1, game.Popup(PopupIds.GameOverAd).Showings);
        Assert.Empty(game.SaveMismatches);
    }

    [Fact]
    public void ACancelledContinueVideoEndsTheGameOneHundredthOfASecondLater()
    {
        using var game = new GameFixture(Boards.Filled());
        game.Game.OnGameOverAdVideoWatchButtonClick();

        game.CloseVideo(finished: false);
        // CloseVideo has already run one frame, so the ending waits for its own delay and does not
        // happen in the video's callback.
        Assert.False(game.Record.gameFinished);
        Assert.Null(game.TopPopup);

        game.Wait(0.01f);
        Assert.True(game.Record.gameFinished);
        Assert.Equal(GameState.FINISHED, game.Game.State);
        Assert.Equal(PopupIds.GameOver, game.TopPopup);
        Assert.True((bool)game.SavedBoard()["gameFinished"]!);
        Assert.Equal(0, game.Events.Count("on_finish_ad_to_continue_game"));
        Assert.False(game.Record.continuum);
    }

    [Fact]
    public void AContinueWithoutAVideoContinuesWithoutTheEvent()
    {
        using var game = new GameFixture(Boards.Filled());
        game.AdProvider.RewardedReady = false;

        game.Game.OnGameOverAdVideoWatchButtonClick();
        // No drop has been made, so the first turn end counted is taken as the continue's own.
        game.RunUntil(() => game.TurnEnds.Count > 0);

        Assert.True(game.Record.continuum);
        Assert.Equal(0, game.Events.Count("on_finish_ad_to_continue_game"));
        Assert.Null(game.AdProvider.ShowingRewarded);
        Assert.Equal(BoardData.ROWS * BoardData.COLUMNS - 5, game.Powers().Cast<int>().Count(p => p > 0));
    }

    [Fact]
    public void AFilledBoardAfterTheContinueShowsTheOutOfMovesOfferWithTheHammerCost()
    {
        using var game = new GameFixture(record =>
        {
            // The preset runs first and the opened blocks are set on top of it, all before the
            // game takes the record, so the offer opens during start-up with the raised price.
            Boards.Filled(continued: true)(record);
            for (var p = 9; p <= 11; p++)
            {
                record.BoardData!.openedBlocks[p] = 2;
            }
        });

        Assert.Equal(PopupIds.OutMoves, game.TopPopup);
        // Entries 9, 10 and 11 go with a surcharge of 5 * 3 = 15 over the hammer's base cost.
        Assert.Equal([TestContent.HammerBase + (5 * 3)], game.Popup(PopupIds.OutMoves).Data!);
        Assert.Equal(0, game.Popup(PopupIds.GameOverAd).Showings);
    }

    [Fact]
    public void GameOverKeepsTheBetterScoreWithoutTheChangeEventOpensGameOverAndSavesTheEnd()
    {
        using var game = new GameFixture(record =>
        {
            Boards.Filled()(record);
            record.HighScore = 100;
            record.BoardData!.score = 500;
        });
        var changes = 0;
        // Subscribed after start-up, so what it counts comes from closing the offer and from the
        // ending.
        game.Game.HighScoreChange += (_, _) => changes++;
        game.Popup(PopupIds.GameOverAd).Close();

        game.Game.OnGameOver();

        Assert.Equal(500, game.Game.HighScore);
        Assert.Equal(0, changes);
        Assert.Equal(ScoresHelper.GetScoreText(500), game.Hud.highScore!.Text);
        Assert.Equal(PopupIds.GameOver, game.TopPopup);
        // Both numbers are 500 because the high score of 100 has been replaced before the popup
        // receives its data.
        Assert.Equal([500.0, 500.0], game.Popup(PopupIds.GameOver).Data!);
        Assert.Equal(1, game.Events.Count("game_over"));
        Assert.Contains(game.Sounds.Element.Children, c => c.Name == "sound_game_over");
        Assert.True((bool)game.SavedBoard()["gameFinished"]!);

        // a late second ending changes nothing
        game.Game.OnGameOver();
        Assert.Equal(1, game.Popup(PopupIds.GameOver).Showings);
        Assert.Equal(1, game.Events.Count("game_over"));
    }

    [Fact]
    public void ANewGameAfterGameOverStartsFromAFreshRecordWithTheChoiceTheTutorialAndAnInterstitial()
    {
        using var game = new GameFixture(record =>
        {
            Boards.Filled()(record);
            // The score and the opened block mark the old game, so that the fresh record can be
            // told from it.
            record.BoardData!.score = 321;
            record.BoardData.openedBlocks[9] = 1;
        });

        // the continue offer closes itself when it runs out, then ends the game
        game.Popup(PopupIds.GameOverAd).Close();
        game.Game.OnGameOver();
        // Record reads the controller's current record at each access, so the old object must be
        // held here to be compared later.
        var old = game.Record;

        game.Game.OnPlayNewGameButtonClick();

        Assert.NotSame(old, game.Record);
        // Profile and controller must share one record object; otherwise the profile would hold a
        // board that the game no longer updates.
        Assert.Same(game.Profile.Current.BoardData, game.Record);
        Assert.Equal(new int[7, 5], game.Powers());
        Assert.Equal(new int[7, 5], game.SavedGrid());
        Assert.Equal(8, game.SavedOpenedBlocks().Count);
        Assert.Equal(PopupIds.StartGame, game.TopPopup);
        Assert.Equal(GameState.CHOOSING_START, game.Game.State);
        // The start choice is the one open popup, so the game-over popup was closed and not left
        // beneath it.
        Assert.Equal(1, game.OpenPopupCount);
        Assert.True(game.Tutorial.ActiveSelf);
        Assert.False(game.TapToStart.ActiveSelf);
        Assert.Equal(1, game.Events.Count("start_new_game"));
        Assert.Contains((Platform.Sdk.Ads.AdTypes.INTERSTITIAL, "GAME_OVER"), game.AdProvider.Shown);
        Assert.Equal(ScoresHelper.GetScoreText(0), game.Hud.score!.GetComponent<Platform.UI.Label>()!.Text);
    }
}
