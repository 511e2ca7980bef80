/*
 * Plays power-ups and block removals on small hand-written boards and checks the cells a call
 * reports, the score it books, whether the turn ends and what grid is left. A board is written as
 * seven text rows of five cells: the first string is row 6, where blocks come to rest, the last is
 * row 0, where drops enter, and a dot is an empty cell. Model and Changes come from
 * BoardModelDropTests; they build the board and turn a turn's changes into pairs of cell and new
 * power, with 0 for an emptied cell. The order of those pairs is part of what is checked.
 */
using Fernhollow;
using Quillmoor.Tests.Boards;

namespace Quillmoor.Rules.Tests.Boards;

/// <summary>The model's power-ups and removals: what each changes, reports and books, and when it is refused.</summary>
public class BoardModelPowerUpTests
{
    /// <summary>
    /// A checkerboard of 3 and 5 has no two equal neighbours, so the full board can stand without a
    /// merge. Column 2 reads 3 5 3 5 3 5 3 from row 6 to row 0.
    /// </summary>
    private static readonly string[] Full =
    [
        "3 5 3 5 3",
        "5 3 5 3 5",
        "3 5 3 5 3",
        "5 3 5 3 5",
        "3 5 3 5 3",
        "5 3 5 3 5",
        "3 5 3 5 3",
    ];

    private static BoardModel Model(string[] rows, int nextPower = 1) => BoardModelDropTests.Model(rows, nextPower);

    /// <summary>
    /// Hammering (3, 2) takes out a 5, and the 3 of row 2 moves into its place, which gives the
    /// pairs (3, 2) 0, (3, 2) 3 and (2, 2) 0. There it touches other 3s, so more changes follow;
    /// only the first three are pinned. FilledBefore tells the state at the call, Filled the state
    /// after the turn.
    /// </summary>
    [Fact]
    public void AHammerOnAFilledBoardSaysSoAndItsTurnSettlesTheColumn()
    {
        var model = Model(Full);
        Assert.True(model.IsFilled());
        var turn = model.Hammer(new CellIndex(3, 2));
        Assert.True(turn.FilledBefore);
        Assert.Equal([(new CellIndex(3, 2), 0), (new CellIndex(3, 2), 3), (new CellIndex(2, 2), 0)], BoardModelDropTests.Changes(turn)[..3]);
        Assert.True(turn.EndsTurn);
        Assert.False(turn.Filled);
        Assert.True(model.IsSettled());
        Assert.Equal(0, model[0, 2]);
    }

    /// <summary>
    /// With the column empty after the hit, nothing falls or merges. The turn still ends, but
    /// FinishCell is null, so whoever reads a turn must allow for one without a finishing cell.
    /// </summary>
    [Fact]
    public void AHammerOnTheOnlyBlockOfAColumnEndsItsTurnWithNoCell()
    {
        var model = Model([". . 6 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        var turn = model.Hammer(new CellIndex(6, 2));
        Assert.Equal([(new CellIndex(6, 2), 0)], BoardModelDropTests.Changes(turn));
        Assert.True(turn.EndsTurn);
        Assert.Null(turn.FinishCell);
    }

    /// <summary>
    /// After the swap a 3 stands at (6, 0) and a 1 at (5, 1), beside the 1 at (5, 2). The two 1s
    /// merge into a 2 at (5, 1), the swapped cell, and score 2 to the power 2, which is 4.
    /// </summary>
    [Fact]
    public void ASwapReportsBothCellsThenItsTurnMergesTheMovedBlocks()
    {
        var model = Model(["1 6 5 . .", ". 3 1 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        var turn = model.Swap(new CellIndex(6, 0), new CellIndex(5, 1));
        Assert.Equal([(new CellIndex(6, 0), 3), (new CellIndex(5, 1), 1)], BoardModelDropTests.Changes(turn)[..2]);
        Assert.Equal([2], turn.Merges.ToArray());
        Assert.Equal([4.0], turn.ScoreSteps.ToArray());
        Assert.Equal(2, model[5, 1]);
        Assert.Equal(0, model[5, 2]);
        Assert.Equal(new CellIndex(5, 1), turn.FinishCell);
    }

    /// <summary>
    /// Rows run from 0 to 6, so 7 and -1 lie outside the board. The cell (6, 0) holds a block on
    /// the board used with these cases, so swapping it with itself is refused for being the same
    /// cell and not for being empty.
    /// </summary>
    public static TheoryData<string, Func<BoardModel, BoardTurn>, BoardRefusal> Refused => new()
    {
        { "a hammer on an empty cell", m => m.Hammer(new CellIndex(0, 0)), BoardRefusal.EMPTY_CELL },
        { "a hammer outside the board", m => m.Hammer(new CellIndex(7, 0)), BoardRefusal.CELL_OUTSIDE_BOARD },
        { "a swap with an empty cell", m => m.Swap(new CellIndex(6, 0), new CellIndex(0, 0)), BoardRefusal.EMPTY_CELL },
        { "a swap of a cell with itself", m => m.Swap(new CellIndex(6, 0), new CellIndex(6, 0)), BoardRefusal.SAME_CELL },
        { "a swap outside the board", m => m.Swap(new CellIndex(-1, 0), new CellIndex(6, 0)), BoardRefusal.CELL_OUTSIDE_BOARD },
        { "a return with no marked block", m => m.Return(), BoardRefusal.NO_RETURN_BLOCK },
        { "a double of an empty cell", m => m.Double(new CellIndex(3, 3)), BoardRefusal.EMPTY_CELL },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ARefusedPowerUpChangesNothing(string what, Func<BoardModel, BoardTurn> use, BoardRefusal why)
    {
        var rows = new[] { "1 6 5 . .", ". 3 1 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ." };
        var model = Model(rows);
        var turn = use(model);
        // The case's text is passed as the assert's message, so a failing row names itself.
        Assert.True(why == turn.Refusal, what);
        Assert.True(turn.Changes.IsEmpty, what);
        Assert.Equal(TestRecord.Parse(rows), model.ToGrid());
    }

    /// <summary>
    /// The dropped 4 lands at (6, 2), two columns from the 5, so it does not merge and stays marked
    /// for return. Taking it back clears the mark, which is why a second return is refused.
    /// </summary>
    [Fact]
    public void AReturnTakesTheDroppedBlockBackAndItsColumnSettles()
    {
        var model = Model(["5 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        model.Drop(2, 4);
        var turn = model.Return();
        Assert.Equal((4, new CellIndex(6, 2)), (turn.Power, turn.Cell));
        Assert.Equal([(new CellIndex(6, 2), 0)], BoardModelDropTests.Changes(turn));
        Assert.False(turn.EndsTurn);
        Assert.Null(model.ReturnCell);
        Assert.Equal(BoardRefusal.NO_RETURN_BLOCK, model.Return().Refusal);
    }

    /// <summary>
    /// The return mark follows the block, not the cell. The drop puts a 2 into row 0 of column 0,
    /// and the swap trades it with the 10 in row 6, the mark going along. Taking it out of (6, 0)
    /// leaves six blocks above the gap, 9 down to 5 and then the 10, and each moves by one row,
    /// hence six gap moves.
    /// </summary>
    [Fact]
    public void AReturnOfABlockASwapMovedUpClosesItsGap()
    {
        var model = Model(["10 . . . .", "9 . . . .", "8 . . . .", "7 . . . .", "6 . . . .", "5 . . . .", ". . . . ."]);
        model.Drop(0, 2);
        model.Swap(new CellIndex(0, 0), new CellIndex(6, 0));
        Assert.Equal(new CellIndex(6, 0), model.ReturnCell);
        var turn = model.Return();
        Assert.Equal(2, turn.Power);
        Assert.Equal(6, turn.GapMoves.Length);
        Assert.True(model.IsSettled());
        Assert.Equal(TestRecord.Parse("9 . . . .", "8 . . . .", "7 . . . .", "6 . . . .", "5 . . . .", "10 . . . .", ". . . . ."), model.ToGrid());
    }

    /// <summary>
    /// The 6 becomes a 7 next to the 7 at (6, 3), yet both stay. The double books 2 to the power 7,
    /// which is 128, and also clears the return mark on the cell it raises.
    /// </summary>
    [Fact]
    public void ADoubleRaisesOneBlockAndBooksItWithoutAMergeOrATurn()
    {
        var model = Model([". . . 7 6", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        model.MarkForReturn(new CellIndex(6, 4));
        var turn = model.Double(new CellIndex(6, 4));
        Assert.Equal([(new CellIndex(6, 4), 7)], BoardModelDropTests.Changes(turn));
        Assert.Equal([128.0], turn.ScoreSteps.ToArray());
        Assert.True(turn.Merges.IsEmpty);
        Assert.False(turn.EndsTurn);
        Assert.Null(model.ReturnCell);
        Assert.Equal(7, model[6, 3]);
    }

    /// <summary>
    /// Powers 1 to 3 go, both ends included. The report runs by column from the left and, within a
    /// column, from the smaller row number: in column 0 the 2 at (4, 0) comes before the 1 at (6,
    /// 0). The 5 and the 7 left there close up into rows 6 and 5.
    /// </summary>
    [Fact]
    public void RemovingRetiredPowersTakesEveryOneColumnByColumnAndClosesTheGaps()
    {
        var model = Model(["1 4 9 2 5", "5 3 6 1 4", "2 1 . . 3", "7 . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        var turn = model.RemoveRetired(1, 3);
        Assert.Equal(
            [new CellIndex(4, 0), new CellIndex(6, 0), new CellIndex(4, 1), new CellIndex(5, 1), new CellIndex(5, 3), new CellIndex(6, 3), new CellIndex(4, 4)],
            turn.Removed.ToArray().Select(r => r.Cell));
        Assert.Equal(TestRecord.Parse("5 4 9 . 5", "7 . 6 . 4", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), model.ToGrid());
        Assert.False(turn.EndsTurn);

        // RemoveInRange does not settle the board by itself: the 4 at (3, 0) loses the three
        // blocks it stood on, and a turn is still due afterwards.
        var plain = Model(["1 4 . . .", "2 5 . . .", "3 1 . . .", "4 . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        plain.RemoveInRange(1, 3);
        Assert.False(plain.IsSettled());
    }

    /// <summary>
    /// When a column's smallest power occurs more than once, the smaller row number wins. Column 0
    /// holds a 2 in rows 3 and 1, and (1, 0) goes; column 1 is all 6, and (0, 1) goes. In column 3
    /// the smallest, a 1, lies in row 6, so the blocks above it have to fall before the model is
    /// settled.
    /// </summary>
    [Fact]
    public void ContinuingRemovesTheSmallestBlockOfEachColumnLowestFirstAndSettles()
    {
        var model = Model(["4 6 6 1 9", "3 6 6 2 8", "9 6 6 3 7", "2 6 6 4 6", "7 6 6 5 5", "2 6 6 6 4", "5 6 6 7 3"], nextPower: 20);
        var turn = model.Continue();
        Assert.Equal(
            [new CellIndex(1, 0), new CellIndex(0, 1), new CellIndex(0, 2), new CellIndex(6, 3), new CellIndex(0, 4)],
            turn.Removed.ToArray().Select(r => r.Cell));
        Assert.True(turn.EndsTurn);
        Assert.True(model.IsSettled());
    }

    /// <summary>
    /// Row 0 is the last string, so its 2 is reported first; row 2 follows from left to right.
    /// </summary>
    [Fact]
    public void ClearingReportsEveryBlockRowByRowFromTheBottom()
    {
        var model = Model([". . . . .", ". . . . .", ". . . . .", ". . . . .", "9 4 . . .", ". . . . .", ". . . 2 ."]);
        var turn = model.Clear();
        Assert.Equal([(new CellIndex(0, 3), 0), (new CellIndex(2, 0), 0), (new CellIndex(2, 1), 0)], BoardModelDropTests.Changes(turn));
        Assert.Equal(0, model.BlockCount());
    }
}
