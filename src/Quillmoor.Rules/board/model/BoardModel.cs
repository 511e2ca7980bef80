using Fernhollow;

namespace Quillmoor;

/// <summary>
/// The board's rules on a plain grid of powers (0 for an empty cell), with no view and no time:
/// each operation changes the grid at once and returns what it did as a <see cref="BoardTurn"/>,
/// which the view then plays as animations. The grid of record is this one. After its buffers have
/// grown to a game's needs, no operation allocates.
/// </summary>
public sealed partial class BoardModel
{
    public const int DefaultRows = 7;
    public const int DefaultColumns = 5;

    /// <summary>The largest power in play.</summary>
    public const int MaxPowerNumber = 120;

    private readonly int rows;
    private readonly int columns;
    private readonly int[] powers;
    private readonly BoardTurn turn = new();
    private int topPower = MaxPowerNumber;

    // the cell of the block the last drop placed, which a return takes back; -1 for none
    private int returnCell = -1;

    public BoardModel(int rows = DefaultRows, int columns = DefaultColumns)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rows, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(columns, 32);
        this.rows = rows;
        this.columns = columns;
        powers = new int[rows * columns];
        marked = new bool[rows * columns];
        priority = new bool[rows * columns];
        touchedSeen = new bool[rows * columns];
        touched = new int[rows * columns];
        previous = new int[rows * columns];
        equalNeighbours = new int[rows * columns];
        neighbours = Neighbours(rows, columns);
    }

    public int Rows => rows;

    public int Columns => columns;

    /// <summary>
    /// The highest power a merge can make; a merge worth more stays at it and books its whole value.
    /// The view sets it to the end of its style table.
    /// </summary>
    public int TopPower
    {
        get => topPower;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxPowerNumber);
            topPower = value;
        }
    }

    /// <summary>The power of the block that the next drop brings; the filled test at a turn's end looks at it.</summary>
    public int NextPower { get; set; }

    /// <summary>The record of the last operation.</summary>
    public BoardTurn LastTurn => turn;

    /// <summary>The block carrying the return mark, or null.</summary>
    public CellIndex? ReturnCell => returnCell < 0 ? null : CellOf(returnCell);

    /// <summary>The power in a cell, 0 for empty.</summary>
    public int this[int i, int j] => powers[IndexOf(i, j)];

    public int GetPower(CellIndex cell) => powers[IndexOf(cell.i, cell.j)];

    public bool IsCellExist(CellIndex cell) => cell.i >= 0 && cell.i < rows && cell.j >= 0 && cell.j < columns;

    public bool HasEmptyCell() => Array.IndexOf(powers, 0) >= 0;

    /// <summary>The number of blocks on the board.</summary>
    public int BlockCount()
    {
        var count = 0;
        foreach (var p in powers)
        {
            if (p != 0)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The highest power on the board, 0 when it is empty.</summary>
    public int HighestPower()
    {
        var highest = 0;
        foreach (var p in powers)
        {
            highest = Math.Max(highest, p);
        }

        return highest;
    }

    /// <summary>Whether every column's blocks rest against the top row with no gap under them.</summary>
    public bool IsSettled()
    {
        for (var j = 0; j < columns; j++)
        {
            for (var i = rows - 1; i > 0; i--)
            {
                if (powers[IndexOf(i, j)] == 0 && powers[IndexOf(i - 1, j)] != 0)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>No drop of <see cref="NextPower"/> is possible: no empty cell, and no entry block below the top power equals it.</summary>
    public bool IsFilled() => IsFilled(NextPower);

    public bool IsFilled(int nextPower)
    {
        if (HasEmptyCell())
        {
            return false;
        }

        // a top-power entry block cannot go up, so a drop of its equal is refused and opens nothing
        for (var j = 0; j < columns; j++)
        {
            if (powers[j] == nextPower && nextPower < topPower)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The highest empty cell of the column, or null when it is full.</summary>
    public CellIndex? GetEmptyColumnCell(int column)
    {
        for (var i = rows - 1; i >= 0; i--)
        {
            if (powers[IndexOf(i, column)] == 0)
            {
                return new CellIndex(i, column);
            }
        }

        return null;
    }

    /// <summary>
    /// Starts from a saved grid ([i, j], row 0 at the bottom; 0 or less is empty). Cells outside the
    /// model and powers above <see cref="TopPower"/> are left out; returns how many were.
    /// </summary>
    public int Load(int[,]? grid)
    {
        Array.Clear(powers);
        returnCell = -1;
        MarkAllGapped();
        if (grid is null)
        {
            return 0;
        }

        var left = 0;
        for (var i = 0; i < grid.GetLength(0); i++)
        {
            for (var j = 0; j < grid.GetLength(1); j++)
            {
                var p = grid[i, j];
                if (p <= 0)
                {
                    continue;
                }

                if (i >= rows || j >= columns || p > topPower)
                {
                    left++;
                    continue;
                }

                powers[IndexOf(i, j)] = p;
            }
        }

        return left;
    }

    /// <summary>Starts from a saved board record: its grid, and its next block when it has one.</summary>
    public int Load(IBoardRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var left = Load(record.BlockGrid);
        if (record.NextBlockPower > 0)
        {
            NextPower = record.NextBlockPower;
        }

        return left;
    }

    /// <summary>The grid in the board record's form, [i, j] with 0 for empty.</summary>
    public int[,] ToGrid()
    {
        var grid = new int[rows, columns];
        CopyTo(grid);
        return grid;
    }

    public void CopyTo(int[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (grid.GetLength(0) != rows || grid.GetLength(1) != columns)
        {
            throw new ArgumentException($"The grid is {grid.GetLength(0)} x {grid.GetLength(1)}, the board {rows} x {columns}", nameof(grid));
        }

        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                grid[i, j] = powers[IndexOf(i, j)];
            }
        }
    }

    /// <summary>A copy of the board (grid, return mark, next and top power), with its own turn record.</summary>
    public BoardModel Clone()
    {
        var copy = new BoardModel(rows, columns);
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Takes another model's board without allocating, for look-ahead on a spare model.</summary>
    public void CopyFrom(BoardModel other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.rows != rows || other.columns != columns)
        {
            throw new ArgumentException($"The other board is {other.rows} x {other.columns}, this one {rows} x {columns}", nameof(other));
        }

        Array.Copy(other.powers, powers, powers.Length);
        gappedColumns = other.gappedColumns;
        returnCell = other.returnCell;
        topPower = other.topPower;
        NextPower = other.NextPower;
    }

    /// <summary>Puts a block into an empty cell, with no record (the view's container mirrors its adds through this).</summary>
    public void Put(CellIndex cell, int power)
    {
        var at = Checked(cell);
        ArgumentOutOfRangeException.ThrowIfLessThan(power, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(power, topPower);
        if (powers[at] != 0)
        {
            throw new InvalidOperationException("Cell already have block !!!!");
        }

        powers[at] = power;
        gappedColumns |= 1u << cell.j;
    }

    /// <summary>Empties an occupied cell, with no record; the return mark goes with its block.</summary>
    public void Remove(CellIndex cell)
    {
        var at = Checked(cell);
        if (powers[at] == 0)
        {
            throw new InvalidOperationException("Cell already is empty !!!!");
        }

        powers[at] = 0;
        gappedColumns |= 1u << cell.j;
        if (returnCell == at)
        {
            returnCell = -1;
        }
    }

    /// <summary>Gives the block of an occupied cell another power in place, with no record.</summary>
    public void SetPower(CellIndex cell, int power)
    {
        var at = Checked(cell);
        ArgumentOutOfRangeException.ThrowIfLessThan(power, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(power, topPower);
        if (powers[at] == 0)
        {
            throw new InvalidOperationException("Cell is already empty");
        }

        powers[at] = power;
    }

    /// <summary>Exchanges two occupied cells' blocks, with no record; the return mark moves with its block.</summary>
    public void Exchange(CellIndex a, CellIndex b)
    {
        var at = Checked(a);
        var bt = Checked(b);
        if (powers[at] == 0 || powers[bt] == 0)
        {
            throw new InvalidOperationException("Cell already is empty !!!!");
        }

        (powers[at], powers[bt]) = (powers[bt], powers[at]);
        returnCell = returnCell == at ? bt : returnCell == bt ? at : returnCell;
    }

    /// <summary>Moves the return mark to the block of a cell.</summary>
    public void MarkForReturn(CellIndex cell)
    {
        var at = Checked(cell);
        if (powers[at] == 0)
        {
            throw new InvalidOperationException("Cell is already empty");
        }

        returnCell = at;
    }

    public void ClearReturnMark() => returnCell = -1;

    /// <summary>Each cell's neighbours in the search's order (below, above, left, right), -1 off the board.</summary>
    private static int[] Neighbours(int rows, int columns)
    {
        var table = new int[rows * columns * 4];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < columns; j++)
            {
                var n = ((i * columns) + j) * 4;
                table[n] = i > 0 ? ((i - 1) * columns) + j : -1;
                table[n + 1] = i < rows - 1 ? ((i + 1) * columns) + j : -1;
                table[n + 2] = j > 0 ? (i * columns) + j - 1 : -1;
                table[n + 3] = j < columns - 1 ? (i * columns) + j + 1 : -1;
            }
        }

        return table;
    }

    private void MarkAllGapped() => gappedColumns = uint.MaxValue >> (32 - columns);

    private int IndexOf(int i, int j) => (i * columns) + j;

    private CellIndex CellOf(int at) => new(at / columns, at % columns);

    private int Checked(CellIndex cell)
    {
        if (!IsCellExist(cell))
        {
            throw new ArgumentOutOfRangeException(nameof(cell), cell, $"The board is {rows} x {columns}");
        }

        return IndexOf(cell.i, cell.j);
    }
}
