/*
 * Plays the day's game from the popup to the server's report and checks that it stays apart from
 * the regular game. A regular game is played first and its state noted; then the popup deals the
 * day's game, the start popup begins it and blocks are dropped. Reports and boards are read only
 * after the inputs have been sent. Leaving the day's game must bring the regular one back as it
 * was.
 */
using Fernhollow;
using Platform.Sdk.Backend;
using Platform.Storage;
using Quillmoor.Tests.GameScreen;
using Quillmoor.Tests.Services;

namespace Quillmoor.Tests.Dealt;

/// <summary>The day's game played from the daily popup, against the game's own server in this process.</summary>
public class DailyPlayTests
{
    [Fact]
    public void TheDaysGameIsRankedOnTheDaysBoardFromItsOwnWalletAndTheRegularGameComesBack()
    {
        using var folder = new TempFolder();
        using var rig = new GameRig(folder.Path, ownServer: true);
        rig.StartToMain();
        var dealt = DealtPlay.WaitForTickets(rig);
        DealtPlay.NewGame(rig);
        DealtPlay.Drop(rig, 6);
        var regularScore = rig.Game.Score;
        // A copy, because the comparison at the end needs the grid as it was before the day's
        // game, whatever happens to the live array.
        var regularGrid = (int[,])rig.Game.BoardData!.blockGrid.Clone();
        var ownDiamonds = rig.Game.PlayerDiamonds;

        var popup = OpenDaily(rig);
        Assert.Equal(DailyPopup.PlayToday, popup.PlayText);
        popup.OnPlayButtonClick();
        DealtPlay.WaitForServer(rig, () => rig.Game.IsDailyGame, "the day's game was not dealt");
        StartFromTheFreeBlock(rig);

        var daily = Assert.IsType<QueuedGame>(dealt.Current);
        Assert.Equal(daily.Day, rig.Game.DailyGame!.Day);
        // GetDiamondsAmount gives the wallet of the game being played, here the day's allowance,
        // while PlayerDiamonds stays the player's own balance, which must not move.
        Assert.Equal(DailyChallenge.Allowance, rig.Game.GetDiamondsAmount());
        Assert.False(rig.Named("ShopButton").ActiveInHierarchy);
        Assert.False(rig.Named("FreeDiamondsButton").ActiveInHierarchy);
        Assert.True(rig.Named("DailyNote").ActiveInHierarchy);
        DealtPlay.Drop(rig, 20);
        // The report exists only once the server has had the inputs, so this wait must come before
        // LastReport is read.
        DealtPlay.WaitUntilSent(rig, dealt);

        var report = dealt.LastReport!;
        Assert.Equal(daily.GameId, report.GameId);
        Assert.True(report.Ranked);
        Assert.Equal(rig.Game.Score, report.Score);
        Assert.Equal(DealtPlay.HudScore(rig), ScoresHelper.GetScoreText(report.Score));
        Assert.Equal(ownDiamonds, rig.Game.PlayerDiamonds);
        var (day, board) = DaysBoard(rig, daily.Day!);
        // Positions count from zero: 0 is the top of the board.
        Assert.Equal((daily.GameId, 0), (day.AttemptGameId, day.AttemptPosition));
        var top = Assert.Single(board.Leaderboard);
        Assert.Equal(daily.GameId, top.GameId);
        // The board holds scores in their log2 encoding, so the reported score is encoded before
        // it is compared.
        Assert.Equal(HighScoreLog2.Encode(report.Score), top.StatValue);
        // The day's game must not appear on the regular leaderboard as well.
        Assert.DoesNotContain(DealtPlay.Leaderboard(rig).Leaderboard, e => e.GameId == daily.GameId);

        rig.Game.LeaveDailyGame();
        rig.Host.Advance(0.3f);
        Assert.False(rig.Game.IsDailyGame);
        Assert.Equal(regularScore, rig.Game.Score);
        Assert.Equal(regularGrid, rig.Game.BoardData!.blockGrid);
        Assert.Equal(ownDiamonds, rig.Game.GetDiamondsAmount());
        Assert.True(rig.Named("ShopButton").ActiveInHierarchy);
        Assert.False(rig.Named("DailyNote").ActiveInHierarchy);
    }

    [Fact]
    public void ADaysGameLeftByQuittingIsTheSameAttemptWhenTheGameStartsAgainAndStillVerifies()
    {
        using var folder = new TempFolder();
        // Both rigs share this store and the folder, so the second start is the same account with
        // the same save.
        var credentials = new MemoryCredentialStore();
        string id;
        double regularScore;
        double wallet;
        // The block disposes the first rig before the second is built; that is the quit, in the
        // middle of the day's game.
        using (var first = new GameRig(folder.Path, credentials, ownServer: true))
        {
            first.StartToMain();
            var dealt = DealtPlay.WaitForTickets(first);
            DealtPlay.NewGame(first);
            DealtPlay.Drop(first, 5);
            regularScore = first.Game.Score;
            OpenDaily(first).OnPlayButtonClick();
            DealtPlay.WaitForServer(first, () => first.Game.IsDailyGame, "the day's game was not dealt");
            StartFromTheFreeBlock(first);
            DealtPlay.Drop(first, 9);
            id = dealt.Current!.GameId;
            wallet = first.Game.GetDiamondsAmount();
            Assert.Contains("\"DailyGame\"", File.ReadAllText(Path.Combine(folder.Path, "save.json")), StringComparison.Ordinal);
        }

        using var second = new GameRig(folder.Path, credentials, ownServer: true);
        second.StartToMain();
        var again = second.Get<DealtGames>();
        // No popup is opened in the second run: the day's game has to come back from the save by
        // itself, with its id and wallet.
        Assert.True(second.Game.IsDailyGame);
        Assert.Equal(id, again.Current?.GameId);
        Assert.Equal(wallet, second.Game.GetDiamondsAmount());
        second.TapOverlay();
        DealtPlay.Drop(second, 10);
        var game = again.Current!;
        DealtPlay.WaitUntilSent(second, again);

        var report = again.LastReport!;
        Assert.Equal(id, report.GameId);
        // The server must hold the inputs of both runs. A count that lacked the nine drops made
        // before the quit would fail here.
        Assert.Equal(game.Inputs.Count, report.Inputs);
        Assert.Equal(second.Game.Score, report.Score);
        Assert.True(report.Ranked);
        Assert.DoesNotContain(second.Host.LogLines.Lines, l => l.Message.Contains("does not take the game", StringComparison.Ordinal));
        second.Game.LeaveDailyGame();
        // The regular game set aside in the first run survives the restart too.
        Assert.Equal(regularScore, second.Game.Score);
    }

    private static (DailyDayReport Day, LeaderboardResult Board) DaysBoard(GameRig rig, string day)
    {
        var client = DealtPlay.Client(rig);
        // The rig is not stepped while these calls block; GetAwaiter().GetResult() throws a failed
        // call's own exception, not an AggregateException.
        return (client.GetDailyDayAsync(day, CancellationToken.None).GetAwaiter().GetResult(),
            client.GetDailyLeaderboardAsync(day, 10, 0, DealtPlay.Profiles, CancellationToken.None).GetAwaiter().GetResult());
    }

    private static DailyPopup OpenDaily(GameRig rig)
    {
        rig.Host.Tap(rig.Named("DailyButton").WorldPosition);
        rig.Host.Advance(0.3f);
        var popup = (DailyPopup)PopupManager.Instance!.GetPopupById(PopupIds.Daily)!;
        // The play text depends on the server's answer. Practice is accepted too, so the helper
        // also works once the day's attempt is used; a caller that needs a ranked game must check
        // for PlayToday.
        DealtPlay.WaitForServer(rig, () => popup.PlayText is DailyPopup.PlayToday or DailyPopup.Practice, "the daily popup offered no play");
        return popup;
    }

    /// <summary>The New Game popup of the day's game offers the free block alone; its play button starts the game.</summary>
    private static void StartFromTheFreeBlock(GameRig rig)
    {
        rig.Host.Advance(0.3f);
        var start = (StartGamePopup)PopupManager.Instance!.GetPopupById(PopupIds.StartGame)!;
        Assert.Equal(StartGamePopup.DailyStart, rig.Named("Hint").GetComponent<Platform.UI.Label>()!.Text);
        // A click on another block must change nothing: the selection is still 1 afterwards.
        start.OnBlockClick(12);
        Assert.Equal(1, start.SelectedBlockPowerNumber);
        start.OnPlayButtonClick();
        rig.Host.Advance(0.3f);
        rig.TapOverlay();
    }
}
