using System.Numerics;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The block container: owns the block objects of the board, keeps them in a <see cref="Grid{T}"/>
/// and reports every change of a cell, synchronously and in the order the changes are made.
/// Changes made on the plain grid are not reported. The grid of record is its <see cref="Model"/>:
/// the container's own operations change the model with the objects, while a turn the model has
/// already worked out is played onto the objects alone (the internal "Show" operations).
/// </summary>
public sealed partial class BlocksGrid : Component
{
    /// <summary>Authored: the background drawn under every cell.</summary>
    internal Element? cellBackgroundTemplate;

    private Grid<Block>? grid;
    private BoardModel? model;
    private int cellSize;

    public int CellSize => cellSize;

    /// <summary>Reports (cell, power) after each change, 0 for an emptied cell.</summary>
    public Action<CellIndex, int>? OnCellStateChange { get; private set; }

    /// <summary>Every report of <see cref="OnCellStateChange"/>, for any number of listeners, after it.</summary>
    public event Action<CellIndex, int>? CellChanged;

    /// <summary>Plays the merge sound; unset plays nothing.</summary>
    public IBoardSounds? Sounds { get; set; }

    /// <summary>Takes the block objects the container removes, for reuse; unset destroys them.</summary>
    public Action<Block>? Recycle { get; set; }

    public int Rows => Grid.SizeI;

    public int Columns => Grid.SizeJ;

    /// <summary>The rules' grid of powers, the board's grid of record.</summary>
    public BoardModel Model => model ?? throw new InvalidOperationException("The block container is not set up");

    private Grid<Block> Grid => grid ?? throw new InvalidOperationException("The block container is not set up");

    public void Setup(int cellSize, int rows, int columns, Vector2 position, Action<CellIndex, int>? OnCellChangeState)
    {
        grid = new Grid<Block>(cellSize, rows, columns);
        model = new BoardModel(rows, columns);
        this.cellSize = cellSize;
        Element.LocalPosition = position;
        CreateCellBackgrounds(rows, columns);
        OnCellStateChange = OnCellChangeState;
    }

    private void CreateCellBackgrounds(int rows, int columns)
    {
        var container = Element.Find("BackContainer");
        if (cellBackgroundTemplate is null || container is null)
        {
            return;
        }

        var size = new Vector2(cellSize - 4, cellSize - 4);
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                var background = cellBackgroundTemplate.Instantiate();
                background.LocalPosition = GetCellPositionByCellIndex(new CellIndex(i, j));
                background.SetParent(container);
                background.Size = size;
            }
        }
    }

    public void AddObjectToCell(CellIndex cellIndex, Block block)
    {
        ArgumentNullException.ThrowIfNull(block);
        Grid.AddObjectToCell(cellIndex, block);
        Model.Put(cellIndex, block.PowerNumber);
        Report(cellIndex, block.PowerNumber);
    }

    public void ClearCell(CellIndex cellIndex)
    {
        Grid.ClearCell(cellIndex);
        Model.Remove(cellIndex);
        Report(cellIndex, 0);
    }

    /// <summary>Puts a block object into the container at the cell's centre and enters it in the cell.</summary>
    public void AddBlocktoCell(CellIndex cellIndex, Block block)
    {
        Place(cellIndex, block);
        AddObjectToCell(cellIndex, block);
    }

    /// <summary>Shows a block object in a cell the model has already filled.</summary>
    internal void ShowBlockInCell(CellIndex cellIndex, Block block)
    {
        Place(cellIndex, block);
        ShowAdd(cellIndex, block);
    }

    private void Place(CellIndex cellIndex, Block block)
    {
        ArgumentNullException.ThrowIfNull(block);
        var e = block.Element;
        e.SetParent(Element);
        e.LocalPosition = GetCellPositionByCellIndex(cellIndex);
    }

    private void ShowAdd(CellIndex cellIndex, Block block)
    {
        Grid.AddObjectToCell(cellIndex, block);
        Report(cellIndex, block.PowerNumber);
    }

    private void ShowClear(CellIndex cellIndex)
    {
        Grid.ClearCell(cellIndex);
        Report(cellIndex, 0);
    }

    private void Report(CellIndex cellIndex, int power)
    {
        OnCellStateChange?.Invoke(cellIndex, power);
        CellChanged?.Invoke(cellIndex, power);
    }

    /// <summary>The highest empty cell of the column, or null when the column is full.</summary>
    public CellIndex? GetEmptyColumnCell(int columnIndex)
    {
        for (var i = Grid.SizeI - 1; i >= 0; i--)
        {
            var cell = new CellIndex(i, columnIndex);
            if (Grid.GetCell(cell) is null)
            {
                return cell;
            }
        }

        return null;
    }

    /// <summary>Exchanges the occupants of two occupied cells; reports A with B's power, then B with A's.</summary>
    public void SwapCellsObjects(CellIndex cellIndexA, CellIndex cellIndexB)
    {
        Model.Exchange(cellIndexA, cellIndexB);
        ShowSwap(cellIndexA, cellIndexB);
    }

    /// <summary>Shows a swap the model has already made.</summary>
    internal void ShowSwap(CellIndex cellIndexA, CellIndex cellIndexB)
    {
        var a = Grid.GetCell(cellIndexA);
        var b = Grid.GetCell(cellIndexB);
        Grid.ClearCell(cellIndexA);
        Grid.ClearCell(cellIndexB);
        ShowBlockInCell(cellIndexA, b!);
        ShowBlockInCell(cellIndexB, a!);
    }

    public bool IsEmptyCellExist()
    {
        for (var i = 0; i < Grid.SizeI; i++)
        {
            for (var j = 0; j < Grid.SizeJ; j++)
            {
                if (Grid.GetCell(new CellIndex(i, j)) is null)
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void DestroyBlock(CellIndex cellIndex)
    {
        var block = Grid.GetCell(cellIndex) ?? throw new InvalidOperationException("Cell is already empty");
        ClearCell(cellIndex);
        Discard(block);
    }

    /// <summary>Takes away the block object of a cell the model has already emptied.</summary>
    internal void ShowDestroyed(CellIndex cellIndex)
    {
        var block = Grid.GetCell(cellIndex) ?? throw new InvalidOperationException("Cell is already empty");
        ShowClear(cellIndex);
        Discard(block);
    }

    /// <summary>Takes away the block objects of the cells the model has emptied, in its order.</summary>
    internal void ShowRemoved(ReadOnlySpan<CellChange> removed)
    {
        foreach (var change in removed)
        {
            ShowDestroyed(change.Cell);
        }
    }

    /// <summary>Hands a block object that left the grid to <see cref="Recycle"/>, or destroys it.</summary>
    private void Discard(Block block)
    {
        if (Recycle is { } recycle)
        {
            recycle(block);
        }
        else
        {
            block.Element.Destroy();
        }
    }

    /// <summary>Visits the occupied cells row by row from the bottom, left to right within a row.</summary>
    public void ForEach(Action<Block, CellIndex> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var i = 0; i < Grid.SizeI; i++)
        {
            for (var j = 0; j < Grid.SizeJ; j++)
            {
                var cell = new CellIndex(i, j);
                var block = Grid.GetCell(cell);
                if (block is not null)
                {
                    action(block, cell);
                }
            }
        }
    }

    /// <summary>Destroys every block, reporting each cell as emptied.</summary>
    public void Clear() => ShowRemoved(Model.Clear().Removed);

    /// <summary>The cell of the flagged block (the last one in row order if there were several), or null.</summary>
    public CellIndex? GetCellIndexOfReturnBlockIfExist()
    {
        CellIndex? found = null;
        for (var i = 0; i < Grid.SizeI; i++)
        {
            for (var j = 0; j < Grid.SizeJ; j++)
            {
                var cell = new CellIndex(i, j);
                if (Grid.GetCell(cell) is { ReturnFlag: true })
                {
                    found = cell;
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Removes the smallest block of each column, the one nearest row 0 among equals. Settling is
    /// left to the caller.
    /// </summary>
    public void RemoveMinBlockInEachColumn()
    {
        for (var j = 0; j < Grid.SizeJ; j++)
        {
            CellIndex? candidate = null;
            var smallest = double.PositiveInfinity;
            for (var i = 0; i < Grid.SizeI; i++)
            {
                var cell = new CellIndex(i, j);
                if (Grid.GetCell(cell) is { } block && block.Number < smallest)
                {
                    smallest = block.Number;
                    candidate = cell;
                }
            }

            if (candidate is { } c)
            {
                DestroyBlock(c);
            }
        }
    }

    /// <summary>Destroys every block whose power lies in [start, finish], column by column. Settling is left to the caller.</summary>
    public void RemoveBlocksInRange(int start, int finish) => ShowRemoved(Model.RemoveInRange(start, finish).Removed);

    /// <summary>Whether every column's blocks rest against the top row with no gap under them.</summary>
    public bool IsSettled() => Model.IsSettled();

    public Block? GetCell(CellIndex cellIndex) => Grid.GetCell(cellIndex);

    public bool IsCellExist(CellIndex cellIndex) => Grid.IsCellExist(cellIndex);

    public Vector2 GetCellPositionByCellIndex(CellIndex cellIndex) => Grid.GetCellPositionByCellIndex(cellIndex);

    public CellIndex GetCellIndexByPosition(Vector2 position) => Grid.GetCellIndexByPosition(position);
}
