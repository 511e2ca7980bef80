using Fernhollow;

namespace Quillmoor;

/// <summary>The operations of the board: a drop and its turn, the power-ups, the removals, each returning its record.</summary>
public sealed partial class BoardModel
{
    /// <summary>
    /// Drops a block of <paramref name="power"/> into a column. A board with gaps (left by a removal
    /// or a return) settles first. The block enters the column's bottom cell and the turn runs; on a
    /// full column the entry block of the same power goes up one power instead (no score), and any
    /// other full column refuses the drop.
    /// </summary>
    public BoardTurn Drop(int column, int power)
    {
        turn.Begin(BoardOperation.DROP);
        turn.Power = power;
        if (column < 0 || column >= columns)
        {
            return turn.Refuse(BoardRefusal.COLUMN_OUTSIDE_BOARD);
        }

        if (power < 1 || power > topPower)
        {
            return turn.Refuse(BoardRefusal.POWER_OUT_OF_RANGE);
        }

        if (gappedColumns != 0 && !IsSettled())
        {
            MarkAllGapped();
            SettleInto(turn.gapMoves);
        }

        var entry = new CellIndex(0, column);
        var entryAt = IndexOf(0, column);
        turn.Cell = entry;
        if (GetEmptyColumnCell(column) is { } landing)
        {
            turn.LandingRow = landing.i;
            powers[entryAt] = power;
            gappedColumns |= 1u << column;
            returnCell = entryAt;
            turn.changes.Add(new CellChange(entry, power));
        }
        else if (powers[entryAt] != power)
        {
            return turn.Refuse(BoardRefusal.COLUMN_FULL);
        }
        else if (power >= topPower)
        {
            return turn.Refuse(BoardRefusal.ENTRY_AT_TOP_POWER);
        }
        else
        {
            turn.EntryRaised = true;
            turn.LandingRow = 0;
            turn.Power = power + 1;
            powers[entryAt] = power + 1;
            returnCell = -1;
            turn.changes.Add(new CellChange(entry, power + 1));
            turn.merges.Add(power + 1);
        }

        RunSteps([entryAt]);
        return turn;
    }

    /// <summary>A turn from its settle step, with the cells the step before produced (none for a fresh turn).</summary>
    public BoardTurn RunTurn(ReadOnlySpan<CellIndex> previousCells = default)
    {
        turn.Begin(BoardOperation.TURN);
        MarkAllGapped();
        Span<int> cells = stackalloc int[Math.Min(previousCells.Length, rows * columns)];
        for (var k = 0; k < cells.Length; k++)
        {
            cells[k] = Checked(previousCells[k]);
        }

        RunSteps(cells);
        return turn;
    }

    /// <summary>Settles the board outside a turn: the moves are the record's <see cref="BoardTurn.GapMoves"/>.</summary>
    public BoardTurn Settle()
    {
        turn.Begin(BoardOperation.SETTLE);
        MarkAllGapped();
        SettleInto(turn.gapMoves);
        return turn;
    }

    /// <summary>The merge groups of the grid as it is, changing nothing.</summary>
    public BoardTurn FindMerges()
    {
        turn.Begin(BoardOperation.SEARCH);
        SearchInto(turn);
        return turn;
    }

    /// <summary>Strikes the block of a cell away and runs the turn that settles its column.</summary>
    public BoardTurn Hammer(CellIndex cell)
    {
        turn.Begin(BoardOperation.HAMMER);
        turn.Cell = cell;
        if (RefuseCell(cell) is { } why)
        {
            return turn.Refuse(why);
        }

        turn.FilledBefore = IsFilled();
        RemoveRecorded(IndexOf(cell.i, cell.j));
        MarkAllGapped();
        RunSteps([]);
        return turn;
    }

    /// <summary>Exchanges two blocks (reported A with B's power, then B with A's) and runs the turn that follows.</summary>
    public BoardTurn Swap(CellIndex a, CellIndex b)
    {
        turn.Begin(BoardOperation.SWAP);
        turn.Cell = a;
        turn.OtherCell = b;
        if ((RefuseCell(a) ?? RefuseCell(b)) is { } why)
        {
            return turn.Refuse(why);
        }

        if (a == b)
        {
            return turn.Refuse(BoardRefusal.SAME_CELL);
        }

        Exchange(a, b);
        turn.changes.Add(new CellChange(a, GetPower(a)));
        turn.changes.Add(new CellChange(b, GetPower(b)));
        MarkAllGapped();
        RunSteps([]);
        return turn;
    }

    /// <summary>
    /// Takes the marked block back (its power is the record's <see cref="BoardTurn.Power"/>, for the
    /// caller's queue) and settles the blocks it leaves behind; no turn runs.
    /// </summary>
    public BoardTurn Return()
    {
        turn.Begin(BoardOperation.RETURN);
        if (returnCell < 0)
        {
            return turn.Refuse(BoardRefusal.NO_RETURN_BLOCK);
        }

        turn.Cell = CellOf(returnCell);
        turn.Power = powers[returnCell];
        RemoveRecorded(returnCell);
        MarkAllGapped();
        SettleInto(turn.gapMoves);
        return turn;
    }

    /// <summary>Raises a block one power and books its new value; no merge report and no turn.</summary>
    public BoardTurn Double(CellIndex cell)
    {
        turn.Begin(BoardOperation.DOUBLE);
        turn.Cell = cell;
        if (RefuseCell(cell) is { } why)
        {
            return turn.Refuse(why);
        }

        var at = IndexOf(cell.i, cell.j);
        var raised = powers[at] + 1;
        var newPower = Math.Min(raised, topPower);
        powers[at] = newPower;
        if (returnCell == at)
        {
            returnCell = -1;
        }

        turn.Power = newPower;
        turn.changes.Add(new CellChange(cell, newPower));
        turn.Book(Math.ScaleB(1.0, raised));
        return turn;
    }

    /// <summary>
    /// Removes every block whose power lies in [start, finish], column by column from row 0 up, and
    /// settles the blocks under the gaps at once so that no drop meets a gap; no turn runs.
    /// </summary>
    public BoardTurn RemoveRetired(int start, int finish)
    {
        turn.Begin(BoardOperation.REMOVE_RETIRED);
        RemoveRange(start, finish);
        MarkAllGapped();
        SettleInto(turn.gapMoves);
        return turn;
    }

    /// <summary>Removes every block whose power lies in [start, finish], leaving the gaps (the container's plain removal).</summary>
    public BoardTurn RemoveInRange(int start, int finish)
    {
        turn.Begin(BoardOperation.REMOVE_RETIRED);
        RemoveRange(start, finish);
        return turn;
    }

    private void RemoveRange(int start, int finish)
    {
        for (var j = 0; j < columns; j++)
        {
            for (var i = 0; i < rows; i++)
            {
                var at = IndexOf(i, j);
                if (powers[at] != 0 && powers[at] >= start && powers[at] <= finish)
                {
                    RemoveRecorded(at);
                }
            }
        }
    }

    /// <summary>Continues an ended game: the smallest block of every column goes (the lowest among equals), then a turn runs.</summary>
    public BoardTurn Continue()
    {
        turn.Begin(BoardOperation.CONTINUE);
        for (var j = 0; j < columns; j++)
        {
            var candidate = -1;
            for (var i = 0; i < rows; i++)
            {
                var at = IndexOf(i, j);
                if (powers[at] != 0 && (candidate < 0 || powers[at] < powers[candidate]))
                {
                    candidate = at;
                }
            }

            if (candidate >= 0)
            {
                RemoveRecorded(candidate);
            }
        }

        MarkAllGapped();
        RunSteps([]);
        return turn;
    }

    /// <summary>Empties the board for a new game, reporting every block's cell row by row from the bottom.</summary>
    public BoardTurn Clear()
    {
        turn.Begin(BoardOperation.CLEAR);
        returnCell = -1;
        for (var at = 0; at < powers.Length; at++)
        {
            if (powers[at] != 0)
            {
                RemoveRecorded(at);
            }
        }

        return turn;
    }

    private void RemoveRecorded(int at)
    {
        var cell = CellOf(at);
        turn.removed.Add(new CellChange(cell, powers[at]));
        turn.changes.Add(new CellChange(cell, 0));
        powers[at] = 0;
        gappedColumns |= 1u << cell.j;
        if (returnCell == at)
        {
            returnCell = -1;
        }
    }

    private BoardRefusal? RefuseCell(CellIndex cell) =>
        !IsCellExist(cell) ? BoardRefusal.CELL_OUTSIDE_BOARD
        : GetPower(cell) == 0 ? BoardRefusal.EMPTY_CELL
        : null;
}
