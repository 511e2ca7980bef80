/*
 * Checks how a model takes in a grid or a record and gives it back, how far a copy is tied to its
 * source, and what the cell operations beneath the turns refuse. Boards are parsed from text, with
 * row 6 as the first string, or built by single Put calls. Moving or removing blocks also has to
 * keep the return mark right, so ReturnCell is read next to the cells.
 */
using Fernhollow;
using Quillmoor.Tests.Boards;

namespace Quillmoor.Rules.Tests.Boards;

/// <summary>Loading and reading the model's grid, copies for look-ahead, and the guards of its plain cell operations.</summary>
public class BoardModelStateTests
{
    /// <summary>
    /// The 300 and the -4 are not kept, while the 20 is, being equal to TopPower. Two cells read
    /// back as 0 and yet Load returns 1, so its result is not a plain count of the cells it
    /// blanked. A null grid is accepted and leaves the board empty.
    /// </summary>
    [Fact]
    public void LoadingLeavesOutWhatTheModelCannotHoldAndReadsBackTheRest()
    {
        var model = new BoardModel { TopPower = 20 };
        var grid = TestRecord.Parse("3 . . . .", "300 . . . -4", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . 20");
        Assert.Equal(1, model.Load(grid));
        grid[5, 0] = 0;
        grid[5, 4] = 0;
        Assert.Equal(grid, model.ToGrid());
        Assert.Equal(0, model.Load((int[,]?)null));
        Assert.Equal(0, model.BlockCount());
    }

    [Fact]
    public void ARecordGivesItsGridAndNextBlock()
    {
        var model = new BoardModel();
        model.Load(new TestRecord(TestRecord.Parse(". . 4 . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."), nextBlockPower: 4));
        Assert.Equal(4, model.NextPower);
        Assert.Equal(4, model[6, 2]);
    }

    /// <summary>
    /// The drop on the copy puts a 2 on the 2 at (6, 1), and they merge into a 3 there. The source
    /// still shows its 2, so the two models share no cells.
    /// </summary>
    [Fact]
    public void ACopyPlaysOnWithoutTouchingItsOriginal()
    {
        var model = BoardModelDropTests.Model([". 2 . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."], nextPower: 3);
        model.TopPower = 50;
        model.Drop(4, 1);
        var copy = model.Clone();
        Assert.Equal((model.ReturnCell, model.NextPower, model.TopPower), (copy.ReturnCell, copy.NextPower, copy.TopPower));
        copy.Drop(1, 2);
        Assert.Equal(2, model[6, 1]);
        Assert.Equal(3, copy[6, 1]);

        // CopyFrom overwrites what the copy has played since, and it needs a board of the same
        // size: a 6 by 5 model is refused.
        copy.CopyFrom(model);
        Assert.Equal(model.ToGrid(), copy.ToGrid());
        Assert.Throws<ArgumentException>(() => copy.CopyFrom(new BoardModel(6, 5)));
    }

    /// <summary>
    /// Misuse throws here instead of giving a refused turn. Two messages are pinned word for word,
    /// so rewording them breaks this test.
    /// </summary>
    [Fact]
    public void ThePlainCellOperationsKeepTheGridsGuards()
    {
        var model = new BoardModel();
        model.Put(new CellIndex(6, 0), 3);
        Assert.Equal("Cell already have block !!!!", Assert.Throws<InvalidOperationException>(() => model.Put(new CellIndex(6, 0), 4)).Message);
        Assert.Equal("Cell already is empty !!!!", Assert.Throws<InvalidOperationException>(() => model.Remove(new CellIndex(5, 0))).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => model.Put(new CellIndex(7, 0), 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => model.Put(new CellIndex(5, 0), 121));

        model.Put(new CellIndex(6, 1), 8);
        model.MarkForReturn(new CellIndex(6, 0));
        // The mark set on the 3 moves with it to (6, 1); removing the block from there clears the
        // mark.
        model.Exchange(new CellIndex(6, 0), new CellIndex(6, 1));
        Assert.Equal((8, 3), (model[6, 0], model[6, 1]));
        Assert.Equal(new CellIndex(6, 1), model.ReturnCell);
        model.Remove(new CellIndex(6, 1));
        Assert.Null(model.ReturnCell);
    }

    /// <summary>
    /// Five equal blocks side by side make two groups, not one. The first lists (6, 1) and then its
    /// neighbours on both sides; the pair left over forms the second, so no cell is in both.
    /// </summary>
    [Fact]
    public void TheSearchFindsGroupsWithoutChangingTheGrid()
    {
        var model = BoardModelDropTests.Model(["4 4 4 4 4", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . ."]);
        var search = model.FindMerges();
        Assert.Equal(2, search.Groups.Length);
        Assert.Equal([new CellIndex(6, 1), new CellIndex(6, 0), new CellIndex(6, 2)], search.CellsOf(search.Groups[0]).ToArray());
        Assert.Equal([new CellIndex(6, 3), new CellIndex(6, 4)], search.CellsOf(search.Groups[1]).ToArray());
        Assert.True(search.Changes.IsEmpty);
        Assert.Equal(5, model.BlockCount());
    }
}
