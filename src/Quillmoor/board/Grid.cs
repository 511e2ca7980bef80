using System.Numerics;

namespace Fernhollow;

/// <summary>
/// A rows × columns array of cell occupants with square cells of <see cref="CellSize"/> units.
/// Cell (0, 0) is the lower-left one. The grid only refers to its occupants; it does not own them.
/// </summary>
public sealed class Grid<T>
    where T : class
{
    private readonly int sizeI;
    private readonly int sizeJ;
    private readonly int cellSize;
    private readonly int halfCellSize;
    private readonly T?[,] cells;

    public Grid(int cellSize, int sizeI, int sizeJ)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(sizeI);
        ArgumentOutOfRangeException.ThrowIfNegative(sizeJ);
        this.cellSize = cellSize;
        halfCellSize = cellSize / 2;
        this.sizeI = sizeI;
        this.sizeJ = sizeJ;
        cells = new T?[sizeI, sizeJ];
    }

    public int SizeI => sizeI;

    public int SizeJ => sizeJ;

    public int CellSize => cellSize;

    /// <summary>Stores an occupant in an empty cell; an occupied cell is a broken invariant.</summary>
    public void AddObjectToCell(CellIndex cellIndex, T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (cells[cellIndex.i, cellIndex.j] is not null)
        {
            throw new InvalidOperationException("Cell already have block !!!!");
        }

        cells[cellIndex.i, cellIndex.j] = obj;
    }

    public void ClearCell(CellIndex cellIndex)
    {
        if (cells[cellIndex.i, cellIndex.j] is null)
        {
            throw new InvalidOperationException("Cell already is empty !!!!");
        }

        cells[cellIndex.i, cellIndex.j] = null;
    }

    public T? GetCell(CellIndex cellIndex) => cells[cellIndex.i, cellIndex.j];

    /// <summary>The centre of the cell in the grid's frame.</summary>
    public Vector2 GetCellPositionByCellIndex(CellIndex cellIndex) =>
        new(halfCellSize + (cellIndex.j * cellSize), halfCellSize + (cellIndex.i * cellSize));

    /// <summary>
    /// The cell that owns a position: on each axis cell k owns (k × size, (k + 1) × size], so 0
    /// itself falls to cell −1, outside the grid.
    /// </summary>
    public CellIndex GetCellIndexByPosition(Vector2 position) =>
        new((int)MathF.Ceiling(position.Y / cellSize) - 1, (int)MathF.Ceiling(position.X / cellSize) - 1);

    public bool IsCellExist(CellIndex cellIndex) =>
        cellIndex.i >= 0 && cellIndex.i < sizeI && cellIndex.j >= 0 && cellIndex.j < sizeJ;
}
