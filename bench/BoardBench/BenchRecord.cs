/*
 * Supplies the board with a fixed starting position, which Parse builds from text rows that are
 * easier to read than array literals.
 */
using Quillmoor;

namespace BoardBench;

/// <summary>A saved board given as rows from the top (row 6) down to row 0.</summary>
internal sealed class BenchRecord(int[,] grid, int nextBlockPower, bool gameFinished = false) : IBoardRecord
{
    public int[,] BlockGrid { get; } = grid;

    public int NextBlockPower { get; } = nextBlockPower;

    public bool GameFinished { get; } = gameFinished;

    public static int[,] Parse(params string[] rowsTopFirst)
    {
        var grid = new int[rowsTopFirst.Length, 5];
        for (var r = 0; r < rowsTopFirst.Length; r++)
        {
            var cells = rowsTopFirst[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var j = 0; j < cells.Length; j++)
            {
                // With seven strings, the first fills row 6 and the last row 0; a dot becomes 0,
                // and cells left off a short row stay 0.
                grid[rowsTopFirst.Length - 1 - r, j] = cells[j] == "." ? 0 : int.Parse(cells[j], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return grid;
    }
}
