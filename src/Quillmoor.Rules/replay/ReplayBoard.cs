using System.Globalization;
using System.Text;

namespace Quillmoor;

/// <summary>
/// A board's powers as one short line of a replay: rows from the bottom row up, separated by
/// "/", cells by spaces, "." for an empty cell, so a replay file can be read by eye.
/// </summary>
public static class ReplayBoard
{
    public static string Write(int[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var text = new StringBuilder(grid.Length * 3);
        for (var i = 0; i < grid.GetLength(0); i++)
        {
            if (i > 0)
            {
                text.Append('/');
            }

            for (var j = 0; j < grid.GetLength(1); j++)
            {
                if (j > 0)
                {
                    text.Append(' ');
                }

                var p = grid[i, j];
                if (p > 0)
                {
                    text.Append(p.ToString(CultureInfo.InvariantCulture));
                }
                else
                {
                    text.Append('.');
                }
            }
        }

        return text.ToString();
    }

    /// <summary>Reads a board line back, or null when it is not one of <paramref name="rows"/> × <paramref name="columns"/> powers.</summary>
    public static int[,]? Read(string text, int rows, int columns)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('/');
        if (lines.Length != rows)
        {
            return null;
        }

        var grid = new int[rows, columns];
        for (var i = 0; i < rows; i++)
        {
            var cells = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != columns)
            {
                return null;
            }

            for (var j = 0; j < columns; j++)
            {
                if (cells[j] == ".")
                {
                    continue;
                }

                if (!int.TryParse(cells[j], NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p < 1 || p > BoardData.MAX_POWER)
                {
                    return null;
                }

                grid[i, j] = p;
            }
        }

        return grid;
    }
}
