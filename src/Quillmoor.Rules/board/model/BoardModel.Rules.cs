using Fernhollow;

namespace Quillmoor;

/// <summary>The rules proper: settling, the merge search, merge steps, and the turn that repeats them.</summary>
public sealed partial class BoardModel
{
    // search and turn scratch, sized once by the constructor
    private readonly int[] neighbours;
    private readonly int[] equalNeighbours;
    private readonly bool[] marked;
    private readonly bool[] priority;
    private readonly bool[] touchedSeen;
    private readonly int[] touched;
    private readonly int[] previous;
    private int touchedCount;
    private int previousCount;

    // the columns where a block may have a gap above it: only they need settling
    private uint gappedColumns;

    /// <summary>
    /// Moves every block up into the empty cells above it, column by column, the top of each column
    /// first, recording each move and its two reports (the new cell, then the old one emptied).
    /// </summary>
    private void SettleInto(TurnBuffer<SettleMove> into)
    {
        var dirty = gappedColumns;
        gappedColumns = 0;
        for (var j = 0; j < columns; j++)
        {
            if ((dirty & (1u << j)) == 0)
            {
                continue;
            }

            // the blocks above have already closed up, so each block rises to just under them
            var free = rows - 1;
            for (var i = rows - 1; i >= 0; i--)
            {
                var from = IndexOf(i, j);
                var p = powers[from];
                if (p == 0)
                {
                    continue;
                }

                if (free != i)
                {
                    var to = IndexOf(free, j);
                    powers[to] = p;
                    powers[from] = 0;
                    if (returnCell == from)
                    {
                        returnCell = to;
                    }

                    var toCell = new CellIndex(free, j);
                    var fromCell = new CellIndex(i, j);
                    into.Add(new SettleMove(fromCell, toCell, p));
                    turn.changes.Add(new CellChange(toCell, p));
                    turn.changes.Add(new CellChange(fromCell, 0));
                }

                free--;
            }
        }
    }

    /// <summary>
    /// Appends the merge groups of the grid to the record: centres with four equal neighbours
    /// first, then three, two and one, each level in row order; a linked cell is used up, so no cell
    /// belongs to two groups. Returns how many it found.
    /// </summary>
    private int SearchInto(BoardTurn into)
    {
        // a cell's links only drop as cells are used up, so a level above a cell's equal
        // neighbours at the start can never take it, and a board without equal neighbours is done
        var cells = powers.Length;
        Array.Clear(equalNeighbours);
        var most = 0;
        for (var at = 0; at < cells; at++)
        {
            var p = powers[at];
            if (p == 0)
            {
                continue;
            }

            // each pair of equal neighbours is met once, from its lower or left cell, so a cell's
            // count is whole once the pass reaches it
            var above = neighbours[(at * 4) + 1];
            if (above >= 0 && powers[above] == p)
            {
                equalNeighbours[at]++;
                equalNeighbours[above]++;
            }

            var right = neighbours[(at * 4) + 3];
            if (right >= 0 && powers[right] == p)
            {
                equalNeighbours[at]++;
                equalNeighbours[right]++;
            }

            most = Math.Max(most, equalNeighbours[at]);
        }

        if (most == 0)
        {
            return 0;
        }

        Array.Clear(marked);
        var found = 0;
        Span<int> links = stackalloc int[4];
        for (var level = most; level >= 1; level--)
        {
            for (var at = 0; at < cells; at++)
            {
                if (equalNeighbours[at] < level || marked[at])
                {
                    continue;
                }

                var p = powers[at];
                var count = 0;
                var n = at * 4;
                for (var k = 0; k < 4; k++)
                {
                    var next = neighbours[n + k];
                    if (next >= 0 && !marked[next] && powers[next] == p)
                    {
                        links[count++] = next;
                    }
                }

                if (count != level)
                {
                    continue;
                }

                var first = into.groupCells.Count;
                var centre = CellOf(at);
                into.groupCells.Add(centre);
                for (var k = 0; k < count; k++)
                {
                    marked[links[k]] = true;
                    into.groupCells.Add(CellOf(links[k]));
                }

                into.groups.Add(new MergeGroup(first, count + 1, centre, centre, p, 0, 0, 0));
                found++;
            }
        }

        return found;
    }

    /// <summary>
    /// The steps of a turn from its settle until a search finds nothing, then its end: the cell of
    /// the highest block it touched and whether the board is filled. <paramref name="previousCells"/>
    /// are the cells the step before produced (a drop's entry cell, for one).
    /// </summary>
    private void RunSteps(ReadOnlySpan<int> previousCells)
    {
        previousCells.CopyTo(previous);
        previousCount = previousCells.Length;
        while (true)
        {
            var firstMove = turn.moves.Count;
            SettleInto(turn.moves);
            var moveCount = turn.moves.Count - firstMove;

            // the cells where blocks just landed, then those the step before produced
            for (var m = firstMove; m < turn.moves.Count; m++)
            {
                var to = turn.moves[m].To;
                Touch(IndexOf(to.i, to.j));
            }

            for (var k = 0; k < previousCount; k++)
            {
                Touch(previous[k]);
            }

            var firstGroup = turn.groups.Count;
            var found = SearchInto(turn);
            if (found == 0)
            {
                turn.steps.Add(new TurnStep(firstMove, moveCount, firstGroup, 0, 0));
                break;
            }

            // the same cells have priority in the merges: a pair side by side goes to its right cell when that is one
            Array.Clear(priority);
            for (var m = firstMove; m < turn.moves.Count; m++)
            {
                var to = turn.moves[m].To;
                priority[IndexOf(to.i, to.j)] = true;
            }

            for (var k = 0; k < previousCount; k++)
            {
                priority[previous[k]] = true;
            }

            var score = MergeStep(firstGroup, found);
            turn.steps.Add(new TurnStep(firstMove, moveCount, firstGroup, found, score));
            turn.Book(score);
        }

        EndTurn();
    }

    /// <summary>
    /// Merges the groups just found, all at once, recording the reports in the order the flights
    /// land (group by group, each neighbour in turn) and then the raises; returns the step's score.
    /// The cells that keep the merged blocks are the next step's previous cells.
    /// </summary>
    private double MergeStep(int firstGroup, int count)
    {
        previousCount = 0;
        var score = 0.0;
        for (var g = firstGroup; g < firstGroup + count; g++)
        {
            var group = turn.groups[g];
            var centre = group.Centre;
            var centreAt = IndexOf(centre.i, centre.j);
            var n = group.CellCount;

            // a vertical pair merges upward; a pair side by side goes right when its right cell has priority
            var side = turn.groupCells[group.FirstCell + 1];
            var centreFlies = n == 2 && (side.i > centre.i || (side.i == centre.i && priority[IndexOf(side.i, side.j)]));
            var destination = centreFlies ? side : centre;
            var value = Math.ScaleB(1.0, group.Power + n - 1);
            var newPower = Math.Min(group.Power + n - 1, topPower);
            var booked = group.Power + n - 1 > topPower ? value : Math.ScaleB(1.0, newPower);

            for (var k = 1; k < n; k++)
            {
                var link = turn.groupCells[group.FirstCell + k];
                var linkAt = IndexOf(link.i, link.j);
                powers[linkAt] = 0;
                gappedColumns |= 1u << link.j;
                turn.changes.Add(new CellChange(link, 0));
                if (centreFlies)
                {
                    turn.changes.Add(new CellChange(link, group.Power));
                    turn.changes.Add(new CellChange(centre, 0));
                }

                if (returnCell == linkAt)
                {
                    returnCell = -1;
                }
            }

            if (returnCell == centreAt)
            {
                returnCell = -1;
            }

            powers[centreAt] = 0;
            gappedColumns |= 1u << centre.j;
            var destinationAt = IndexOf(destination.i, destination.j);
            powers[destinationAt] = newPower;
            previous[previousCount++] = destinationAt;
            score += booked;
            turn.groups.Set(g, group with { Destination = destination, NewPower = newPower, Value = value, Score = booked });
        }

        for (var g = firstGroup; g < firstGroup + count; g++)
        {
            var group = turn.groups[g];
            turn.changes.Add(new CellChange(group.Destination, group.NewPower));
            turn.merges.Add(group.NewPower);
        }

        return score;
    }

    private void Touch(int at)
    {
        if (!touchedSeen[at])
        {
            touchedSeen[at] = true;
            touched[touchedCount++] = at;
        }
    }

    /// <summary>The end of a turn: among the touched cells, the first holding the highest power; then whether the board is filled.</summary>
    private void EndTurn()
    {
        var best = -1;
        var bestPower = 0;
        for (var k = 0; k < touchedCount; k++)
        {
            var at = touched[k];
            touchedSeen[at] = false;
            if (powers[at] > bestPower)
            {
                bestPower = powers[at];
                best = at;
            }
        }

        touchedCount = 0;
        turn.EndsTurn = true;
        turn.FinishCell = best < 0 ? null : CellOf(best);
        turn.Filled = IsFilled();
    }
}
