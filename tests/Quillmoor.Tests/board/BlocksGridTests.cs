/*
 * Drives the grid's own operations directly through PlayedBoard and checks the resulting cells,
 * block positions and logged reports of cell and power. Cells are given as row, then column, with
 * row 0 at the bottom, while the text rows list the top row first, so the first string is row 6.
 * Blocks hang from the top: a column fills from row 6 downward. Tests clear the logs after their
 * setup, so that Reports holds only what the operation under test sent, in the order it was sent.
 */
using System.Numerics;
using Fernhollow;

namespace Quillmoor.Tests.Boards;

public class BlocksGridTests
{
    /// <summary>
    /// Without rows the board starts empty; otherwise it starts from a finished record of them. The
    /// logs are cleared last, so reports from starting up do not reach the test.
    /// </summary>
    private static PlayedBoard Started(params string[] rows)
    {
        var play = new PlayedBoard();
        play.Start(rows.Length == 0 ? TestRecord.Empty() : TestRecord.Finished(rows));
        play.ClearLogs();
        return play;
    }

    [Fact]
    public void SetupPlacesTheContainerAndOneBackgroundPerCell()
    {
        using var play = Started();
        Assert.Equal(150, play.Grid.CellSize);
        Assert.Equal(new Vector2(165f, 300f), play.Grid.Element.WorldPosition);
        var backgrounds = play.Grid.Element.Find("BackContainer")!.Children;
        // Seven rows of five cells make 35. A centre lies at index times 150 plus 75, so the last
        // one, row 6 and column 4, is at (675, 975). Backgrounds of 146 leave a gap of 4 between
        // neighbours.
        Assert.Equal(35, backgrounds.Count);
        Assert.All(backgrounds, b => Assert.Equal(new Vector2(146f, 146f), b.Size));
        Assert.Equal(new Vector2(75f, 75f), backgrounds[0].LocalPosition);
        Assert.Equal(new Vector2(675f, 975f), backgrounds[34].LocalPosition);
    }

    [Fact]
    public void AddingABlockMovesItToTheCellCentreAndReportsItsPower()
    {
        using var play = Started();
        var block = play.Put(2, 1, 6);
        Assert.Same(play.Grid.Element, block.Element.Parent);
        // Column 1 gives x = 1 * 150 + 75 and row 2 gives y = 2 * 150 + 75.
        Assert.Equal(new Vector2(225f, 375f), block.Element.LocalPosition);
        Assert.Equal([(new CellIndex(2, 1), 6)], play.Reports);
    }

    /// <summary>
    /// The expected row counts from the bottom, and -1 stands for a full column, where the answer
    /// is null. In the last case rows 5 and 3 are both empty, and the higher one, 5, is the answer
    /// even though a block hangs below it.
    /// </summary>
    [Theory]
    [InlineData(new[] { ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ." }, 6)]
    [InlineData(new[] { "1 . . . .", "2 . . . .", "3 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ." }, 3)]
    [InlineData(new[] { "1 . . . .", "2 . . . .", "3 . . . .", "4 . . . .", "5 . . . .", "6 . . . .", "7 . . . ." }, -1)]
    [InlineData(new[] { "1 . . . .", ". . . . .", "3 . . . .", ". . . . .", "5 . . . .", "6 . . . .", "7 . . . ." }, 5)]
    public void TheEmptyCellOfAColumnIsItsHighestEmptyCell(string[] rows, int expectedRow)
    {
        using var play = new PlayedBoard();
        play.Start(TestRecord.Finished(rows), play: false);
        var empty = play.Grid.GetEmptyColumnCell(0);
        Assert.Equal(expectedRow < 0 ? null : new CellIndex(expectedRow, 0), empty);
    }

    [Fact]
    public void SwappingReportsEachCellWithItsNewPowerOnly()
    {
        using var play = Started();
        var a = play.Put(6, 0, 3);
        var b = play.Put(2, 4, 5);
        play.ClearLogs();
        play.Grid.SwapCellsObjects(new CellIndex(6, 0), new CellIndex(2, 4));
        // One report per cell with the power it ends up with; a swap made of removals and
        // additions would also report zeros.
        Assert.Equal([(new CellIndex(6, 0), 5), (new CellIndex(2, 4), 3)], play.Reports);
        Assert.Same(b, play.BlockAt(6, 0));
        Assert.Same(a, play.BlockAt(2, 4));
        Assert.Equal(play.Grid.GetCellPositionByCellIndex(new CellIndex(6, 0)), b.Element.LocalPosition);
    }

    [Fact]
    public void DestroyingTheBlockOfAnEmptyCellFailsAndReportsNothing()
    {
        using var play = Started();
        // The exception has to come before any report, or listeners would hear of a change that
        // did not happen.
        var error = Assert.Throws<InvalidOperationException>(() => play.Grid.DestroyBlock(new CellIndex(1, 1)));
        Assert.Equal("Cell is already empty", error.Message);
        Assert.Empty(play.Reports);
    }

    [Fact]
    public void DestroyingABlockEmptiesItsCellAndRemovesTheObject()
    {
        using var play = Started();
        var block = play.Put(4, 2, 7);
        play.ClearLogs();
        play.Grid.DestroyBlock(new CellIndex(4, 2));
        Assert.Equal([(new CellIndex(4, 2), 0)], play.Reports);
        // The object is not just hidden: it is marked spare, which lets a later CreateBlock hand
        // it out again.
        Assert.True(block.IsSpare);
        Assert.False(block.Element.ActiveInHierarchy);
        Assert.Empty(play.Grid.LooseBlocks());
        Assert.Null(play.Grid.GetCell(new CellIndex(4, 2)));
    }

    [Fact]
    public void ClearingReportsEveryCellRowByRowFromTheBottom()
    {
        using var play = Started();
        play.Put(2, 1, 4);
        play.Put(0, 3, 2);
        play.Put(2, 0, 9);
        play.ClearLogs();
        play.Grid.Clear();
        // Only the three filled cells are reported, each with power 0. They were filled in another
        // order, so the sequence shows the scan: row 0 first, then row 2 from left to right.
        Assert.Equal([(new CellIndex(0, 3), 0), (new CellIndex(2, 0), 0), (new CellIndex(2, 1), 0)], play.Reports);
        Assert.True(play.Grid.IsEmptyCellExist());
        Assert.DoesNotContain(play.Grid.Element.Children, c => c.GetComponent<Block>() is not null);
    }

    [Fact]
    public void TheReturnBlockIsTheLastFlaggedOneInRowOrder()
    {
        using var play = Started();
        // The flags tell the scan orders apart: row by row the last flagged cell is (2, 0), while
        // column by column it would be (1, 4). The unflagged block in row 6 must not be taken.
        play.Put(1, 4, 3).ReturnFlag = true;
        play.Put(2, 0, 3).ReturnFlag = true;
        play.Put(6, 2, 3);
        Assert.Equal(new CellIndex(2, 0), play.Grid.GetCellIndexOfReturnBlockIfExist());
    }

    [Fact]
    public void WithoutAFlaggedBlockThereIsNoReturnBlock()
    {
        // The top row is filled, so null here means that no block carries the flag, not that the
        // board is empty.
        using var play = Started("1 2 3 4 5", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .");
        Assert.Null(play.Grid.GetCellIndexOfReturnBlockIfExist());
    }

    [Fact]
    public void RemovingARangeTakesBothBoundsAndLeavesTheGaps()
    {
        using var play = new PlayedBoard();
        play.Start(
            TestRecord.Finished(
                "1 4 . . .",
                "2 5 . . .",
                "3 1 . . .",
                "4 . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . ."),
            play: false);
        play.ClearLogs();
        // The bounds are powers, not rows: blocks of power 1, 2 and 3 go. The 4 stays in row 3
        // with three empty cells above it, as this call does not move blocks up.
        play.Grid.RemoveBlocksInRange(1, 3);
        Assert.Equal(
            TestRecord.Parse(
                ". 4 . . .",
                ". 5 . . .",
                ". . . . .",
                "4 . . . .",
                ". . . . .",
                ". . . . .",
                ". . . . ."),
            play.Powers());

        // column 0 from row 3 upward, then column 1
        Assert.Equal([new CellIndex(4, 0), new CellIndex(5, 0), new CellIndex(6, 0), new CellIndex(4, 1)], play.Reports.Select(r => r.Cell));
    }

    [Fact]
    public void TheSmallestBlockOfAColumnGoesAndTiesTakeTheLowerOne()
    {
        using var play = new PlayedBoard();
        play.Start(
            TestRecord.Finished(
                "4 6 6 1 9",
                "3 6 6 2 8",
                "9 6 6 3 7",
                "2 6 6 4 6",
                "7 6 6 5 5",
                "2 6 6 6 4",
                "5 6 6 7 3"),
            play: false);
        play.ClearLogs();
        play.Grid.RemoveMinBlockInEachColumn();
        // One cell per column, from left to right. Column 0 holds its minimum 2 in rows 3 and 1,
        // so row 1 goes; columns 1 and 2 hold only sixes, so row 0 goes; in column 3 the single 1
        // is at the top, in row 6.
        Assert.Equal(
            [new CellIndex(1, 0), new CellIndex(0, 1), new CellIndex(0, 2), new CellIndex(6, 3), new CellIndex(0, 4)],
            play.Reports.Select(r => r.Cell));
        Assert.All(play.Reports, r => Assert.Equal(0, r.Power));
    }

    [Fact]
    public void ASettledBoardHasNoBlockUnderAnEmptyCell()
    {
        using var play = Started();
        Assert.True(play.Grid.IsSettled());
        play.Put(6, 0, 1);
        play.Put(5, 0, 1);
        Assert.True(play.Grid.IsSettled());
        // Rows 4 to 6 of column 1 are empty above this block, which is what makes the board
        // unsettled; the two blocks in column 0 touch the top without a gap.
        play.Put(3, 1, 1);
        Assert.False(play.Grid.IsSettled());
    }
}
