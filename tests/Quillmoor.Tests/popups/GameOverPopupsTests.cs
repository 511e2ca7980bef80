/*
 * Drives the popups around the end of a game: the countdown offer, the out-of-moves offer and the
 * game-over screen. Some tests open a popup directly on a new PopupGame; others load a filled
 * board, call Play and wait half a second for the game to raise the popup itself. Time is stepped
 * by hand through Host.Step and Fixture.Wait, so each wait is chosen against the five-second
 * countdown. Results are read from the popup on top, the texts it shows, the game record and the
 * number of game_over events.
 */
using Fernhollow;
using GameBoards = Quillmoor.Tests.Game.Boards;

namespace Quillmoor.Tests.Popups;

public class GameOverPopupsTests
{
    /// <summary>
    /// The steps range from about 33 ms at 30 frames per second to about 7 ms at 144, so a
    /// countdown that counted frames instead of elapsed time would fail at least two of the rows.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    public void LeftAloneTheCountdownShowsFiveToOneThenClosesAsNotCancelledAndEndsTheGameOnce(int framesPerSecond)
    {
        using var game = new PopupGame();
        var closes = new List<bool>();
        var popup = game.Popup<GameOverAdPopup>(PopupIds.GameOverAd);
        var start = game.Fixture.Time;

        // The callback stores its cancelled argument, so the list tells both how often the popup
        // closed and how: a single false is one close that was not a cancel.
        game.Popups.Show(PopupIds.GameOverAd, null, (cancelled, _) => closes.Add(cancelled));
        var shown = new List<string>();
        while (popup.Element.ActiveSelf)
        {
            var text = game.TextIn(popup, "CooldownText");
            // A text is kept when it differs from the last one kept, which folds the many frames
            // showing the same digit into one entry. At 60 frames per second each digit stays for
            // about 60 steps.
            if (shown.LastOrDefault() != text)
            {
                shown.Add(text);
            }

            // Stops the loop when the popup never closes. The limit lies above the 5.04 accepted
            // below, so a close that is only slightly late is still judged there.
            Assert.True(game.Fixture.Time - start < 5.1, "the countdown did not end in time");
            game.Host.Step(1f / framesPerSecond);
        }

        // The upper bound leaves room for one late frame at the slowest rate: 5 + 1/30 is about
        // 5.033.
        Assert.InRange(game.Fixture.Time - start, 4.99, 5.04);
        Assert.Equal(["5", "4", "3", "2", "1"], shown);
        Assert.Equal([false], closes);
        Assert.Equal(PopupIds.GameOver, game.Top);
        // Six seconds outlast another whole countdown, so a timer left running would have ended
        // the game a second time before the events are counted.
        game.Fixture.Wait(6f);
        Assert.Equal(1, game.Fixture.Events.Count("game_over"));
        Assert.True(game.Fixture.Record.gameFinished);
    }

    [Fact]
    public void CancelEndsTheGameAtOnceAndOnlyOnce()
    {
        // A filled board without continued: true leads to the countdown offer; with it, as in the
        // out-of-moves tests below, the game opens OutMoves instead.
        using var game = new PopupGame(GameBoards.Filled());
        game.Fixture.Play();
        game.Fixture.Wait(0.5f);
        Assert.Equal(PopupIds.GameOverAd, game.Top);

        game.Click(GameOverAdPopupLayout.CancelButtonName);
        game.Fixture.Wait(6f);

        Assert.Equal(PopupIds.GameOver, game.Top);
        Assert.Equal(1, game.Fixture.Events.Count("game_over"));
        // One active popup means that game over took the place of the offer and was not stacked on
        // it.
        Assert.Equal(1, game.Popups.GetActivePopupsCount());
    }

    [Fact]
    public void WatchingTheVideoToTheEndContinuesAndTheStoppedCountdownEndsNothing()
    {
        using var game = new PopupGame(GameBoards.Filled());
        game.Fixture.Play();
        game.Fixture.Wait(0.5f);

        game.Click(GameOverAdPopupLayout.WatchButtonName);
        Assert.Null(game.Top);
        // The video stays open longer than the five seconds of the countdown, so one that kept
        // running behind it would have recorded a game_over by the checks below.
        game.Fixture.Wait(6f);
        game.Fixture.CloseVideo(finished: true);
        game.Fixture.Wait(2f);

        Assert.True(game.Fixture.Record.continuum);
        Assert.False(game.Fixture.Record.gameFinished);
        Assert.Equal(0, game.Fixture.Events.Count("game_over"));
    }

    [Fact]
    public void ACoveredCountdownWaitsAndStartsAgainFromFiveWhenUncovered()
    {
        using var game = new PopupGame();
        var popup = game.Popup<GameOverAdPopup>(PopupIds.GameOverAd);
        game.Open(PopupIds.GameOverAd);
        game.Fixture.Wait(3f);

        // Two seconds of the countdown are left here, and the ten spent under Settings would use
        // them up if covering the popup did not hold it.
        game.Open(PopupIds.Settings);
        game.Fixture.Wait(10f);
        Assert.Equal(0, game.Fixture.Events.Count("game_over"));
        game.Click(SettingsPopupLayout.CloseButtonName);

        Assert.Equal(PopupIds.GameOverAd, game.Top);
        Assert.Equal("5", game.TextIn(popup, "CooldownText"));
        Assert.True(game.Host.Find(GameOverAdPopupLayout.WatchButtonName) is not null);
        // 4.9 and then 0.2 seconds bracket the full five after uncovering. A countdown resumed
        // from its remaining two seconds would already be over at the first check.
        game.Fixture.Wait(4.9f);
        Assert.Equal(PopupIds.GameOverAd, game.Top);
        game.Fixture.Wait(0.2f);
        Assert.Equal(PopupIds.GameOver, game.Top);
        Assert.Equal(1, game.Fixture.Events.Count("game_over"));
    }

    /// <summary>
    /// The expected texts come from ScoresHelper, so what is tested is which value reaches which
    /// label, not the number format. The rows with two different values would reveal a swap.
    /// </summary>
    [Theory]
    [InlineData(0d, 0d)]
    [InlineData(1536d, 98304d)]
    [InlineData(3.5e12, 7.25e13)]
    public void GameOverShowsTheScoreTextsOfScoreAndHighScore(double score, double highScore)
    {
        using var game = new PopupGame();
        var popup = game.Popup<GameOverPopup>(PopupIds.GameOver);

        game.Open(PopupIds.GameOver, score, highScore);

        Assert.Equal(ScoresHelper.GetScoreText(score), game.TextIn(popup, GameOverPopup.ScoreValueName));
        Assert.Equal(ScoresHelper.GetScoreText(highScore), game.TextIn(popup, GameOverPopup.HighScoreValueName));
    }

    [Fact]
    public void ThePlayButtonPulsesOnlyWhileTheGameOverPopupShows()
    {
        using var game = new PopupGame();
        game.Open(PopupIds.GameOver, 10d, 20d);
        var play = game.Host.Get(GameOverPopupLayout.PlayButtonName);
        var a = play.LocalScale;
        game.Fixture.Wait(0.4f);
        Assert.NotEqual(a, play.LocalScale);
        Assert.True(game.Popup<GameOverPopup>(PopupIds.GameOver).IsPulsing);

        game.Open(PopupIds.Settings);
        // Taken after Settings has opened, because the pulse stops at whatever scale it had
        // reached and not at a fixed one.
        var covered = play.LocalScale;
        game.Fixture.Wait(1.5f);
        Assert.Equal(covered, play.LocalScale);
        Assert.False(game.Popup<GameOverPopup>(PopupIds.GameOver).IsPulsing);

        game.Click(SettingsPopupLayout.CloseButtonName);
        game.Fixture.Wait(0.3f);
        Assert.NotEqual(covered, play.LocalScale);
        Assert.InRange(play.LocalScale.X, 1f, GameOverPopup.PulseScale);
    }

    [Fact]
    public void ThePlayButtonStartsANewGame()
    {
        using var game = new PopupGame(GameBoards.Filled());
        game.Fixture.Play();
        game.Fixture.Wait(0.5f);
        game.Click(GameOverAdPopupLayout.CancelButtonName);
        game.Fixture.Wait(0.5f);

        // The cancel above finished the game on a full board, so the cleared gameFinished and the
        // all-zero grid below can only come from the restart.
        game.Click(GameOverPopupLayout.PlayButtonName);
        game.Fixture.Wait(0.5f);

        Assert.Equal(PopupIds.StartGame, game.Top);
        Assert.Equal(1, game.Popups.GetActivePopupsCount());
        Assert.False(game.Fixture.Record.gameFinished);
        Assert.All(game.Fixture.Powers().Cast<int>(), p => Assert.Equal(0, p));
    }

    [Fact]
    public void OutOfMovesShowsTheHammerPriceAndNoThanksEndsTheGame()
    {
        using var game = new PopupGame(GameBoards.Filled(continued: true));
        game.Fixture.Play();
        game.Fixture.Wait(0.5f);
        var popup = game.Popup<OutMovesPopup>(PopupIds.OutMoves);

        Assert.Equal(PopupIds.OutMoves, game.Top);
        // The label is compared with an invariant-culture text, so the expected price does not
        // change with the regional settings of the machine.
        Assert.Equal(game.Game.GetHammerCost().ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextIn(popup, "HammerCost"));
        game.Click(OutMovesPopupLayout.NoThanksButtonName);

        Assert.Equal(PopupIds.GameOver, game.Top);
        Assert.Equal(1, game.Fixture.Events.Count("game_over"));
    }

    [Fact]
    public void TheHammerButtonArmsTheHammer()
    {
        // Filled returns an action on the record, so it is invoked here and the diamonds are set
        // afterwards; that way they hold whatever the filling wrote.
        using var game = new PopupGame(record =>
        {
            GameBoards.Filled(continued: true)(record);
            record.Diamonds = 500;
        });
        game.Fixture.Play();
        game.Fixture.Wait(0.5f);

        game.Click(OutMovesPopupLayout.HammerButtonName);

        Assert.Null(game.Top);
        Assert.True(game.Fixture.Board.IsAbilityToDestroyBlockEnabled);
    }
}
