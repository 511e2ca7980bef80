/*
 * Follows a game from its start to its end: filling the queue of coming blocks, laying out the
 * board, loading a saved record, resetting, and continuing after a full board. PlayedBoard feeds
 * the queue through its fake flow and collects what the board reports, namely cell changes in
 * Reports and ended turns in FinishedTurns. Mirror is compared with the powers on the board, so a
 * change that was not reported shows up as a difference. Powers queued on the flow must be there
 * before the start, because starting draws from it.
 */
using System.Numerics;
using Fernhollow;
using Platform.Device;

namespace Quillmoor.Tests.Boards;

public class LifecycleTests
{
    [Fact]
    public void AFirstRunFillsTheQueueAndEndsItsFirstTurnAtOnceWithInputOff()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(2, 3);
        play.Start(TestRecord.Empty(), play: false);

        // The empty record brings no next power, so both places are drawn from the flow, 2 first
        // and then 3.
        Assert.Equal([2, 3], [play.Board.NextBlockPowerNumber, play.Board.Next2Block!.PowerNumber]);
        Assert.Equal(2, play.Board.GetNextBlockPower());
        // An empty board has nothing to settle or merge, so the turn ends within the start, before
        // the clock moves. Its cell is null because no drop began it.
        Assert.Equal([null], play.FinishedTurns);
        Assert.False(play.Board.IsInputEnabled);
        Assert.Same(play.Host.Root.FindInDepth("NextBlockContainer"), play.Board.NextBlock!.Element.Parent);
        Assert.Equal(new Vector2(0.65f), play.Board.Next2Block.Element.LocalScale);

        // the first preview pops in from a tenth of its size
        Assert.Equal(new Vector2(0.1f), play.Board.NextBlock.Element.LocalScale);
        play.Host.Advance(0.12f);
        Assert.InRange(play.Board.NextBlock.Element.LocalScale.X, 0.2f, 0.95f);
        play.Host.Advance(0.15f);
        Assert.Equal(new Vector2(1f), play.Board.NextBlock.Element.LocalScale);
    }

    [Fact]
    public void TheGameStartsOnlyWithAGameFlowToDrawFrom()
    {
        using var host = new Platform.Hosting.HeadlessHost();
        // The board is built straight from the layout, without the fake flow that PlayedBoard
        // brings, and the start has to refuse.
        var board = BoardLayout.Build(host.Root, StyleTables.Complete());
        var error = Assert.Throws<InvalidOperationException>(() => board.StartGame(TestRecord.Empty()));
        Assert.Contains("game flow", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void StartingLaysTheBoardOutFromItsRectangle()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Empty(), play: false);
        Assert.Equal(new Vector2(1080f, 1920f), play.Board.CanvasSize);
        Assert.Equal(new Vector2(165f, 300f), play.Grid.Element.WorldPosition);
        Assert.Equal(new Vector2(1980f, 1070f), play.Board.Element.Find("Frame")!.Size);
        var bands = play.Board.GetComponentInChildrenOf<BackgroundColumns>().ColumnBackgrounds;
        Assert.Equal(5, bands.Count);
        // A band is the 150-unit cell less 12, with 6 left free on either side. Band 2 therefore
        // starts at 165 + 2 * 150 + 6 = 471.
        Assert.Equal(new Vector2(138f, 1050f), bands[2].Element.Size);
        Assert.Equal(new Vector2(165f + 6f + 300f, 300f), bands[2].Element.WorldPosition);

        // a block is the cell less the indent and two units
        Assert.Equal(new Vector2(136f), play.Board.NextBlock!.Element.Size);
    }

    /// <summary>
    /// The size is the smaller of width / columns and height / rows, cut to a whole number. 700 / 5
    /// = 140 wins over 1050 / 7 = 150, 751 / 5 = 150.2 is cut to 150, and 700 / 7 = 100 wins over
    /// 1000 / 5 = 200.
    /// </summary>
    [Theory]
    [InlineData(750, 1050, 5, 7, 150)]
    [InlineData(700, 1050, 5, 7, 140)]
    [InlineData(751, 1057, 5, 7, 150)]
    [InlineData(1000, 700, 5, 7, 100)]
    public void TheCellIsTheLargestSquareThatFitsBothWays(int width, int height, int columns, int rows, int cell) =>
        Assert.Equal(cell, Board.CalculateCellSize(width, height, columns, rows));

    [Fact]
    public void ASavedNextBlockComesFirstAndEveryDropShiftsTheQueue()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1, 6);
        play.Start(TestRecord.Empty(nextBlockPower: 5));
        // The saved 5 takes the first place, so the start draws only once, for the second. The
        // drop then uses up the 5, moves the 1 forward and draws the 6.
        Assert.Equal(1, play.Flow.Draws);
        Assert.Equal([5, 1], [play.Board.NextBlockPowerNumber, play.Board.Next2Block!.PowerNumber]);

        play.Drop(0);
        Assert.Equal(5, play.PowerAt(6, 0));
        Assert.Equal([1, 6], [play.Board.NextBlockPowerNumber, play.Board.Next2Block.PowerNumber]);
        Assert.Equal(1, play.Board.NextBlock!.PowerNumber);
        Assert.Equal(2, play.Flow.Draws);
    }

    [Fact]
    public void AGivenNextBlockReplacesTheWholeQueue()
    {
        // The start draws 1 and 2. Setting the next block to 4 throws both away and draws 7 for
        // the second place, so the old second block does not move up.
        using var play = new PlayedBoard();
        play.Flow.Queue(1, 2, 7);
        play.Start(TestRecord.Empty());
        play.Board.SetNextBlock(4);
        Assert.Equal([4, 7], [play.Board.NextBlockPowerNumber, play.Board.Next2Block!.PowerNumber]);

        // the old previews are gone: each slot shows just the new one
        Assert.Equal([play.Board.NextBlock!], play.Host.Root.FindInDepth("NextBlockContainer")!.ShownBlocks());
        Assert.Equal([play.Board.Next2Block], play.Host.Root.FindInDepth("Next2BlockContainer")!.ShownBlocks());
        Assert.Equal(4, play.Board.NextBlock!.PowerNumber);
    }

    [Fact]
    public void TheQueueCopyDoesNotReachIntoTheQueue()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1, 2, 3);
        play.Start(TestRecord.Empty());
        // The start has drawn 1 and 2, so this call itself moves the queue on: 1 leaves, 3 is
        // drawn and the copy is [2, 3]. The queue's own head must still be 2 after the copy is
        // overwritten.
        var copy = play.Board.GetNextBlocks(0);
        Assert.Equal([2, 3], copy);
        copy[0] = 99;
        Assert.Equal(2, play.Board.GetNextBlockPower());
    }

    [Fact]
    public void AnEndedGameLoadsItsBlocksButRunsNoTurn()
    {
        using var play = new PlayedBoard();
        // In a running game the lower 3 would rise through the gap and merge with the upper one.
        // Here the gap must still be there after a full second.
        var rows = new[] { "3 . . . .", ". . . . .", "3 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ." };
        play.Start(TestRecord.Finished(rows), play: false);
        play.Host.Advance(1f);
        Assert.Empty(play.FinishedTurns);
        Assert.Equal(TestRecord.Parse(rows), play.Powers());
    }

    [Fact]
    public void LoadingReportsEveryBlockAndAnUnfinishedBoardSettlesOnStart()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.FromRows("3 . . . .", ". . . . .", "3 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . 1 ."), play: false);
        // Cells are reported from row 0 up. Only the first three reports belong to loading, since
        // settling the board can add more.
        Assert.Equal([(new CellIndex(0, 3), 1), (new CellIndex(4, 0), 3), (new CellIndex(6, 0), 3)], play.Reports.Take(3));
        play.RunUntil(() => play.FinishedTurns.Count > 0);
        // The 3 from row 4 rises to meet the one in row 6 and they merge into a 4, while the lone
        // 1 travels from row 0 up to row 6.
        Assert.Equal(4, play.PowerAt(6, 0));
        Assert.Equal(1, play.PowerAt(6, 3));
        Assert.Equal(play.Mirror, play.Powers());

        // the game flow switches input on when play begins, not the first turn
        Assert.False(play.Board.IsInputEnabled);
    }

    [Fact]
    public void ASavedCellTheBoardCannotShowIsLeftEmptyWithAWarning()
    {
        // Styles exist only up to power 20, so neither the 300 nor the 500 can be shown. The
        // record is marked finished, so no turn moves the 3 or closes gaps before the checks.
        using var play = new PlayedBoard(StyleTables.UpTo(20));
        var record = new TestRecord(TestRecord.Parse("3 . . . .", "300 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), nextBlockPower: 500, gameFinished: true);
        play.Start(record, play: false);
        Assert.Equal(0, play.PowerAt(5, 0));
        Assert.Equal(0, play.Mirror[5, 0]);
        Assert.Equal(3, play.PowerAt(6, 0));
        Assert.True(play.Host.LogLines.Contains("power 300", LogLevel.Warning));
        Assert.True(play.Host.LogLines.Contains("power 500", LogLevel.Warning));
        // A next power that cannot be shown is replaced with one that can, so the queue is not
        // left without a first block.
        Assert.InRange(play.Board.NextBlockPowerNumber, 1, 20);
    }

    [Fact]
    public void ASavedBoardWithoutAGridStartsEmptyWithAWarning()
    {
        using var play = new PlayedBoard();
        play.Board.StartGame(new GridlessRecord());
        Assert.Equal(new int[7, 5], play.Powers());
        Assert.True(play.Host.LogLines.Contains("no grid", LogLevel.Warning));
        // A missing grid counts as an empty board, so the first turn ends at once, with no cell,
        // as on a first run.
        Assert.Equal([null], play.FinishedTurns);
    }

    private sealed class GridlessRecord : IBoardRecord
    {
        public int[,]? BlockGrid => null;

        public int NextBlockPower => 0;

        public bool GameFinished => false;
    }

    [Fact]
    public void ResetEmptiesTheBoardRowByRowAndKeepsThePreviews()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Finished(
            "1 2 3 4 5",
            "2 3 4 5 6",
            ". 4 5 . .",
            ". 5 . . .",
            ". . . . .",
            ". . . . .",
            ". . . . ."));
        var preview = play.Board.NextBlock;
        play.BlockAt(6, 0).ReturnFlag = true;
        play.ClearLogs();

        play.Board.Reset();

        // The rows hold 5 + 5 + 2 + 1 = 13 blocks. Each is reported once as 0, and empty cells are
        // not reported at all.
        Assert.Equal(13, play.Reports.Count);
        Assert.All(play.Reports, r => Assert.Equal(0, r.Power));
        Assert.Equal(play.Reports.OrderBy(r => r.Cell.i).ThenBy(r => r.Cell.j), play.Reports);
        Assert.Equal(new int[7, 5], play.Powers());
        Assert.Same(preview, play.Board.NextBlock);
        Assert.Equal(["disable"], play.Hud.Calls);
    }

    [Fact]
    public void ContinuingRemovesTheSmallestBlockOfEachColumnAndSettles()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(20);
        // Neighbouring powers differ by exactly one, so nothing merges, neither on this full board
        // nor after the columns move up. The smallest of each column are the 1 2 3 4 5 of row 6,
        // which leaves row 0 empty at the end.
        play.Start(new TestRecord(
            TestRecord.Parse(
                "1 2 3 4 5",
                "2 3 4 5 6",
                "3 4 5 6 7",
                "4 5 6 7 8",
                "5 6 7 8 9",
                "6 7 8 9 10",
                "7 8 9 10 11"),
            nextBlockPower: 20));
        play.ClearLogs();

        play.Board.ContinueGame();
        Assert.False(play.Board.IsInputEnabled);
        play.RunUntil(() => play.FinishedTurns.Count > 0);

        Assert.Equal(
            TestRecord.Parse(
                "2 3 4 5 6",
                "3 4 5 6 7",
                "4 5 6 7 8",
                "5 6 7 8 9",
                "6 7 8 9 10",
                "7 8 9 10 11",
                ". . . . ."),
            play.Powers());
        Assert.Equal(play.Mirror, play.Powers());
        // Input is off while the columns close up and comes back with the end of the turn, unlike
        // the first turn of a started game.
        Assert.True(play.Board.IsInputEnabled);
    }
}
