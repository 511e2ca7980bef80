using Fernhollow;

namespace Quillmoor.Tests.Boards;

/// <summary>
/// Removing retired powers and returning a block that a swap moved up leave gaps that no turn
/// closes; a drop into a column that is full but for such a gap must still land.
/// </summary>
public class GapTests
{
    // column 0 from row 0 up: 5 6 7 1 8 9 10
    private static readonly string[] FullColumnWithARetiredBlock =
    [
        "10 . . . .",
        "9 . . . .",
        "8 . . . .",
        "1 . . . .",
        "7 . . . .",
        "6 . . . .",
        "5 . . . .",
    ];

    [Fact]
    public void ADropIntoAColumnWhoseGapTheContainerLeftSettlesTheColumnFirst()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(2);
        play.Start(new TestRecord(TestRecord.Parse(FullColumnWithARetiredBlock), nextBlockPower: 4));
        play.Grid.RemoveBlocksInRange(1, 1);
        Assert.False(play.Grid.IsSettled());
        play.ClearLogs();

        play.TapColumn(0, row: 0);
        Assert.False(play.Board.IsInputEnabled);
        play.RunUntil(() => play.FinishedTurns.Count > 0);

        Assert.Equal(
            TestRecord.Parse("10 . . . .", "9 . . . .", "8 . . . .", "7 . . . .", "6 . . . .", "5 . . . .", "4 . . . ."),
            play.Powers());
        Assert.Equal(play.Mirror, play.Powers());
        Assert.Equal([new CellIndex(0, 0)], play.FinishedTurns);
        Assert.Equal(0, play.Flow.Score);

        // the block lands where it entered, so it falls no rows
        Assert.Equal(("block_fall_down", 0f), (play.Sounds.Played[0].Id, play.Sounds.Played[0].Delay));
        Assert.True(play.BlockAt(0, 0).ReturnFlag);
    }

    [Fact]
    public void BlocksThatMeetWhileAGapClosesMergeInTheDropsTurnAndScore()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(2);
        play.Start(new TestRecord(TestRecord.Parse("10 . . . .", "9 . . . .", "7 . . . .", "1 . . . .", "7 . . . .", "6 . . . .", "5 . . . ."), nextBlockPower: 4));
        play.Grid.RemoveBlocksInRange(1, 1);
        play.ClearLogs();

        play.Drop(0);

        Assert.Equal([8], play.Merges);
        Assert.Equal([256.0], play.Flow.ScoreSteps);
        Assert.Equal(
            TestRecord.Parse("10 . . . .", "9 . . . .", "8 . . . .", "6 . . . .", "5 . . . .", "4 . . . .", ". . . . ."),
            play.Powers());
        Assert.Equal(play.Mirror, play.Powers());
        Assert.True(play.Grid.IsSettled());
    }

    [Fact]
    public void RemovingRetiredPowersThroughTheBoardLeavesNoGapForTheNextDrop()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(2);
        play.Start(new TestRecord(TestRecord.Parse(FullColumnWithARetiredBlock), nextBlockPower: 4));
        play.Board.RemoveEliminationBlocks(1, 1);
        Assert.True(play.Grid.IsSettled());
        Assert.Null(play.Grid.GetCell(new CellIndex(0, 0)));
        play.Host.Advance(0.2f);

        play.Drop(0);
        Assert.Equal(4, play.PowerAt(0, 0));
        Assert.Equal(play.Mirror, play.Powers());
    }

    [Fact]
    public void ReturningABlockThatASwapMovedUpClosesItsGapBeforeInputComesBack()
    {
        using var play = new PlayedBoard();
        play.Flow.Queue(3, 20, 21, 22, 23);
        play.Start(new TestRecord(
            TestRecord.Parse("10 . . . .", "9 . . . .", "8 . . . .", "7 . . . .", "6 . . . .", "5 . . . .", ". . . . ."),
            nextBlockPower: 2));

        // the dropped 4 fills the column and carries the return mark
        play.Drop(0);
        Assert.True(play.BlockAt(0, 0).ReturnFlag);

        // a swap takes it to the top of its column, the 1024 comes down to the open end
        play.Board.EnableSwap(true);
        play.TapCell(0, 0);
        var turns = play.FinishedTurns.Count;
        play.TapCell(6, 0);
        play.RunUntil(() => play.FinishedTurns.Count > turns);
        play.Board.EnableSwap(false);
        Assert.True(play.BlockAt(6, 0).ReturnFlag);
        Assert.Equal(10, play.PowerAt(0, 0));

        play.Board.ReturnBlock();
        play.RunUntil(() => play.Board.IsInputEnabled);
        Assert.True(play.Grid.IsSettled());
        Assert.Null(play.Grid.GetCell(new CellIndex(0, 0)));
        Assert.Equal(2, play.Board.NextBlockPowerNumber);
        Assert.Equal(play.Mirror, play.Powers());

        // the returned 4 goes straight back in
        play.Drop(0);
        Assert.Equal(
            TestRecord.Parse("9 . . . .", "8 . . . .", "7 . . . .", "6 . . . .", "5 . . . .", "10 . . . .", "2 . . . ."),
            play.Powers());
        Assert.Equal(play.Mirror, play.Powers());
    }
}
