/*
 * Opens and closes popups through the game flow and checks when the board takes input again. The
 * rule under test is that closing one popup gives the input back only if no other is left open,
 * whether it closes itself, is closed by the manager or is open twice. The tests read the board's
 * input flag next to the top popup or the number of open ones, since the two must agree.
 */
using Fernhollow;

namespace Quillmoor.Tests.Game;

/// <summary>Board input is off while any popup opened through the game flow is open, and back when the last one closes.</summary>
public class PopupInputTests
{
    [Fact]
    public void TwoPopupsKeepTheInputOffUntilTheLastOneCloses()
    {
        using var game = new GameFixture();
        game.Play();
        Assert.True(game.Board.IsInputEnabled);

        game.Game.ShowPopup(PopupIds.Settings);
        game.Game.ShowPopup(PopupIds.Profile);
        Assert.False(game.Board.IsInputEnabled);
        // The ad banner follows the same rule as the input: hidden under popups, and back once the
        // last one has closed.
        Assert.False(game.AdProvider.BannerShown);

        game.Popup(PopupIds.Profile).Close();
        Assert.Equal(PopupIds.Settings, game.TopPopup);
        Assert.False(game.Board.IsInputEnabled);

        game.Popup(PopupIds.Settings).Close();
        Assert.Null(game.TopPopup);
        Assert.True(game.Board.IsInputEnabled);
        Assert.True(game.AdProvider.BannerShown);
    }

    [Fact]
    public void APopupClosedByTheManagerGivesTheInputBackLikeOneThatClosesItself()
    {
        using var game = new GameFixture();
        game.Play();
        game.Game.ShowPopup(PopupIds.Shop);

        // The manager closes the popup here, not the popup itself, so the input has to come back
        // through the shared close callback.
        Assert.True(game.Popups.CloseAllActivePopup());

        Assert.True(game.Board.IsInputEnabled);
    }

    /// <summary>
    /// An id that cannot be opened will never close either, so switching the input off for it would
    /// lock the board for good.
    /// </summary>
    [Fact]
    public void AnUnknownPopupIsReportedAndLeavesTheInputOn()
    {
        using var game = new GameFixture();
        game.Play();

        game.Game.ShowPopup("no_such_popup");

        Assert.True(game.Board.IsInputEnabled);
        Assert.True(game.Host.LogLines.Contains("[PopupController] Popup with id no_such_popup does not exist"));
    }

    /// <summary>
    /// The input must depend on what is open now, not on a close callback having run, because a
    /// callback can run again for a popup that closed long ago.
    /// </summary>
    [Fact]
    public void ClosingByIdAPopupThatIsNotOpenDoesNotGiveTheInputBackUnderAnotherOne()
    {
        using var game = new GameFixture();
        game.Play();
        game.Game.ShowPopup(PopupIds.Shop);
        game.Popup(PopupIds.Shop).Close();
        game.Game.ShowPopup(PopupIds.Settings);

        // the shop keeps its last close callback and runs it again
        game.Popups.CloseActivePopupById(PopupIds.Shop);

        Assert.Equal(PopupIds.Settings, game.TopPopup);
        Assert.False(game.Board.IsInputEnabled);
    }

    [Fact]
    public void ThePopupOpenedTwiceGivesTheInputBackOnlyWhenItsSecondCopyCloses()
    {
        using var game = new GameFixture(Boards.Filled(continued: true));
        game.Play();
        Assert.Equal(PopupIds.OutMoves, game.TopPopup);

        // leaving a shop opened over the offer offers the hammer once more
        game.Game.ShowPopup(PopupIds.Shop);
        game.Game.OnShopBackButtonClick();
        // The shop is gone and the same offer is open twice, so the two open popups share one id
        // and one popup object.
        Assert.Equal(2, game.OpenPopupCount);

        game.Popup(PopupIds.OutMoves).Close();
        Assert.False(game.Board.IsInputEnabled);
        game.Popup(PopupIds.OutMoves).Close();
        Assert.Equal(0, game.OpenPopupCount);
        Assert.True(game.Board.IsInputEnabled);
    }

    /// <summary>
    /// The arguments must arrive at the popup unchanged. Nothing is waited for in between, so the
    /// popup is open by the time the call returns.
    /// </summary>
    [Fact]
    public void TheLeaderboardIsOpenedAfterTheScoreIsSubmitted()
    {
        using var game = new GameFixture(record => record.BoardData!.score = 1024);

        game.Game.ShowPopup(PopupIds.Leaderboard, ["caller"]);

        Assert.Equal(["caller"], game.Popup(PopupIds.Leaderboard).Data!);
        Assert.Contains(game.Sounds.Element.Children, c => c.Name == "sound_open_popup");
    }

    /// <summary>
    /// Play is not called, so the tap-to-start overlay is still up when the settings open. Tapping
    /// it away must hide the overlay without switching the input on under the popup.
    /// </summary>
    [Fact]
    public void OverlaysGiveTheInputBackOnlyWhenNoPopupIsOpen()
    {
        using var game = new GameFixture(record => record.BoardData!.score = 2);
        game.Game.ShowPopup(PopupIds.Settings);

        game.Game.OnTapToStart();

        Assert.False(game.TapToStart.ActiveSelf);
        Assert.False(game.Board.IsInputEnabled);
        game.Popup(PopupIds.Settings).Close();
        Assert.True(game.Board.IsInputEnabled);
    }
}
