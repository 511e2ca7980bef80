/*
 * Checks that the board and its Model agree while blocks are put, swapped, destroyed and dropped,
 * and that a drop the board refuses changes nothing. DropNextBlock answers with a BoardRefusal,
 * NONE when the turn begins, and the turn then plays out as the host's time advances. Next powers
 * come from the record or from those queued on play.Flow, and ForceNextBlockPower overrides the
 * coming one. Each test reads the outcome from the model's grid, the powers on the board or the
 * logged reports.
 */
using Fernhollow;
using Platform.Device;

namespace Quillmoor.Tests.Boards;

/// <summary>The board's side of its model: the grid of record, a refused drop's answer, a forced next power, and report listeners.</summary>
public class BoardPlaysItsModelTests
{
    /// <summary>
    /// Fills column 0 from row 6 down to row 0 with no two equal neighbours; the lowest block, a 4,
    /// is the one a dropped block would meet.
    /// </summary>
    private static readonly string[] FullColumn0 = ["11 . . . .", "10 . . . .", "9 . . . .", "8 . . . .", "7 . . . .", "6 . . . .", "4 . . . ."];

    [Fact]
    public void TheModelIsTheGridOfRecordAndTheContainersOwnChangesReachIt()
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Finished(FullColumn0), play: false);
        Assert.Equal(TestRecord.Parse(FullColumn0), play.Board.Model.ToGrid());
        // TopPower is the limit for any block, not the highest power present, which is 11 here.
        Assert.Equal(120, play.Board.Model.TopPower);

        play.Put(6, 3, 9);
        play.Grid.SwapCellsObjects(new CellIndex(6, 3), new CellIndex(0, 0));
        // The swap put the 9 in (0, 0); emptying (1, 0) leaves it under a gap, so the model must
        // no longer count as settled.
        play.Grid.DestroyBlock(new CellIndex(1, 0));
        Assert.Equal(play.Powers(), play.Board.Model.ToGrid());
        Assert.Equal(play.Mirror, play.Board.Model.ToGrid());
        Assert.False(play.Board.Model.IsSettled());
    }

    [Fact]
    public void ARefusedDropSaysWhyAndLogsItWhileTheBoardStaysAsItWas()
    {
        using var play = new PlayedBoard();
        // The refusal is logged at debug level, so the sink has to accept that level to see it.
        var lines = new MemoryLogSink { MinimumLevel = LogLevel.Debug };
        Log.AddSink(lines);
        try
        {
            play.Flow.Queue(2);
            play.Start(new TestRecord(TestRecord.Parse(FullColumn0), nextBlockPower: 3));
            play.ClearLogs();

            // The entering 3 does not match the 4 at the bottom of the full column. Columns run
            // from 0 to 4, so 5 is outside the board.
            Assert.Equal(BoardRefusal.COLUMN_FULL, play.Board.DropNextBlock(0));
            Assert.Equal(BoardRefusal.COLUMN_OUTSIDE_BOARD, play.Board.DropNextBlock(5));
            play.Host.Advance(0.5f);

            Assert.True(lines.Contains("into column 0 was refused: COLUMN_FULL", LogLevel.Debug));
            Assert.Empty(play.Reports);
            Assert.Empty(play.Events);
            Assert.True(play.Board.IsInputEnabled);
            Assert.Equal(3, play.Board.NextBlockPowerNumber);
        }
        finally
        {
            // Sinks are registered on the static Log, so this one must be removed even when an
            // assertion fails, or it would go on collecting lines from other tests.
            Log.RemoveSink(lines);
        }
    }

    [Fact]
    public void ATopPowerEntryBlockIsNotRaisedPastTheTopAndLeavesTheBoardFilled()
    {
        using var play = new PlayedBoard();
        var rows = new[] { "1 2 3 4 5", "2 3 4 5 6", "3 4 5 6 7", "4 5 6 7 8", "5 6 7 8 9", "6 7 8 9 10", "120 8 9 10 11" };
        play.Start(TestRecord.FromRows(rows));
        // The forced 120 equals the lowest block of column 0, but merging them would need 121,
        // past the top. The other columns end in 8 to 11 and do not match either, so the board
        // counts as filled.
        play.Board.ForceNextBlockPower(120);
        Assert.True(play.Board.IsBoardFilled());
        play.ClearLogs();

        Assert.Equal(BoardRefusal.ENTRY_AT_TOP_POWER, play.Board.DropNextBlock(0));
        play.Host.Advance(0.5f);
        Assert.Empty(play.Reports);
        Assert.Equal(TestRecord.Parse(rows), play.Powers());
        Assert.Equal(120, play.Board.NextBlockPowerNumber);
    }

    [Fact]
    public void ADropAskedForWhileATurnPlaysIsRefusedAndTheTurnPlaysOn()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1, 2, 3);
        play.Start(TestRecord.Empty());
        Assert.Equal(BoardRefusal.NONE, play.Board.DropNextBlock(0));
        // No time has passed since the first drop, so its turn is still playing.
        Assert.Equal(BoardRefusal.BOARD_BUSY, play.Board.DropNextBlock(1));
        play.RunUntil(() => play.FinishedTurns.Count > 1 && play.Board.IsInputEnabled);

        // The first entry was logged before this drop's turn ended, so it is skipped; exactly one
        // more shows that the refused drop was not played later. The next power is 2 because the
        // refusal used up nothing from the queue.
        Assert.Equal([new CellIndex(6, 0)], play.FinishedTurns.Skip(1));
        Assert.Equal(1, play.Board.Model.BlockCount());
        Assert.Equal(play.Powers(), play.Board.Model.ToGrid());
        Assert.Equal(2, play.Board.NextBlockPowerNumber);
    }

    [Fact]
    public void AForcedNextPowerDrawsNothingAndTheQueueGoesOnAfterIt()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1, 2, 3);
        play.Start(TestRecord.Empty());
        var draws = play.Flow.Draws;

        // Replaces the waiting 1 and leaves the 2 behind it in place, so after the 6 is dropped
        // the order continues with 2 and 3.
        play.Board.ForceNextBlockPower(6);
        Assert.Equal(draws, play.Flow.Draws);
        Assert.Equal([6, 2], [play.Board.NextBlockPowerNumber, play.Board.Next2Block!.PowerNumber]);
        Assert.Equal(6, play.Board.NextBlock!.PowerNumber);
        Assert.Equal(6, play.Board.GetNextBlockPower());

        play.Drop(4);
        Assert.Equal(6, play.PowerAt(6, 4));
        Assert.Equal([2, 3], [play.Board.NextBlockPowerNumber, play.Board.Next2Block.PowerNumber]);
        // One above the top power of 120 is rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => play.Board.ForceNextBlockPower(121));
    }

    [Fact]
    public void EveryReportReachesEachListenerRightAfterTheGameFlowsHandler()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(1);
        play.Start(new TestRecord(TestRecord.Parse(". 2 . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), nextBlockPower: 2));
        play.ClearLogs();
        var first = new List<string>();
        var second = new List<string>();
        // The count of reports already logged shows the order: the first change reads "after 1"
        // only if the game flow's handler ran before this listener.
        play.Board.CellChanged += (cell, power) => first.Add($"cell {PlayedBoard.Describe(cell)} {power} after {play.Reports.Count}");
        play.Board.Merged += power => first.Add($"merge {power}");
        play.Board.TurnFinished += cell => first.Add($"finish {PlayedBoard.Describe(cell)}");
        void Second(int power) => second.Add($"merge {power}");
        play.Board.Merged += Second;

        play.Drop(1);

        // The dropped 2 enters at (0, 1), moves to (5, 1) under the 2 in the top row and merges
        // with it into a 3 at (6, 1). The merge is announced after the last cell change, and the
        // end of the turn comes after that.
        Assert.Equal(
            [
                "cell (0, 1) 2 after 1", "cell (5, 1) 2 after 2", "cell (0, 1) 0 after 3",
                "cell (6, 1) 0 after 4", "cell (6, 1) 2 after 5", "cell (5, 1) 0 after 6",
                "cell (6, 1) 3 after 7", "merge 3", "finish (6, 1)",
            ],
            first);
        Assert.Equal(["merge 3"], second);

        // Removing a listener needs the same method it was added with, hence the named local
        // function; its list must not grow during the two later drops.
        play.Board.Merged -= Second;
        play.Flow.Queue(5);
        play.Drop(2);
        play.Drop(2);
        Assert.Equal(["merge 3"], second);
    }
}
