/*
 * Checks the plain grid and its cell index without a board, a host or blocks: the arithmetic
 * between cells and positions, the bounds, and the rule that a cell is filled only when empty and
 * cleared only when filled. Tests that need a grid build their own, with 7 rows and 5 columns. An
 * index gives the row first, while a position gives x first, so the two read in opposite order.
 */
using System.Numerics;
using Fernhollow;

namespace Quillmoor.Tests.Boards;

public class GridTests
{
    [Theory]
    [InlineData(0, 0, 75f, 75f)]
    [InlineData(6, 4, 675f, 975f)]
    [InlineData(2, 1, 225f, 375f)]
    public void CellCentresFollowRowsUpAndColumnsRight(int i, int j, float x, float y)
    {
        // A centre is the index times the cell size plus half a cell: (2, 1) gives x = 150 + 75 =
        // 225 and y = 300 + 75 = 375.
        var grid = new Grid<object>(150, 7, 5);
        Assert.Equal(new Vector2(x, y), grid.GetCellPositionByCellIndex(new CellIndex(i, j)));
    }

    [Fact]
    public void AnOddCellSizeDropsTheHalfUnitFromTheCentre()
    {
        // Half of 151 is cut to 75, but the step to column 1 is still the full 151.
        var grid = new Grid<object>(151, 7, 5);
        Assert.Equal(new Vector2(75f + 151f, 75f), grid.GetCellPositionByCellIndex(new CellIndex(0, 1)));
    }

    [Theory]
    [InlineData(150f, 150f, 0, 0)]
    [InlineData(150.5f, 0.5f, 0, 1)]
    [InlineData(0f, 10f, 0, -1)]
    [InlineData(10f, 0f, -1, 0)]
    [InlineData(300f, 300.01f, 2, 1)]
    [InlineData(-10f, -160f, -2, -1)]
    public void APositionBelongsToTheCellWhoseUpperEdgeItDoesNotPass(float x, float y, int i, int j)
    {
        // The offset is divided by 150, rounded up and lessened by one: 150 gives 0, 150.5 gives
        // 1, 0 gives -1 and -160 gives -2.
        var grid = new Grid<object>(150, 7, 5);
        Assert.Equal(new CellIndex(i, j), grid.GetCellIndexByPosition(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(6, 4, true)]
    [InlineData(7, 0, false)]
    [InlineData(0, 5, false)]
    [InlineData(-1, 2, false)]
    [InlineData(3, -1, false)]
    public void OnlyCellsInsideTheRowsAndColumnsExist(int i, int j, bool exists)
    {
        var grid = new Grid<object>(150, 7, 5);
        Assert.Equal(exists, grid.IsCellExist(new CellIndex(i, j)));
    }

    [Fact]
    public void AnOccupiedCellRefusesASecondOccupantAndKeepsTheFirst()
    {
        var grid = new Grid<object>(150, 7, 5);
        var first = new object();
        grid.AddObjectToCell(new CellIndex(2, 3), first);
        var error = Assert.Throws<InvalidOperationException>(() => grid.AddObjectToCell(new CellIndex(2, 3), new object()));
        Assert.Equal("Cell already have block !!!!", error.Message);
        Assert.Same(first, grid.GetCell(new CellIndex(2, 3)));
    }

    [Fact]
    public void ClearingAnEmptyCellIsRefused()
    {
        var grid = new Grid<object>(150, 7, 5);
        var error = Assert.Throws<InvalidOperationException>(() => grid.ClearCell(new CellIndex(0, 0)));
        Assert.Equal("Cell already is empty !!!!", error.Message);
    }

    [Fact]
    public void CellIndexesAreComparedByRowAndColumnAndReadAsText()
    {
        Assert.Equal(new CellIndex(3, 0), new CellIndex(3, 0));
        Assert.NotEqual(new CellIndex(3, 0), new CellIndex(0, 3));
        Assert.Equal("i: 3, j: 0", new CellIndex(3, 0).ToString());
        Assert.Equal("i: -1, j: -1", new CellIndex(-1, -1).ToString());
        // The default index names a real cell, so it cannot serve as a mark for no cell.
        Assert.Equal(new CellIndex(0, 0), new CellIndex());
    }
}
