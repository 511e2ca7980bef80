using System.Globalization;
using System.Text;
using Platform.UI;

namespace Quillmoor.Tests.Game;

/// <summary>The content the test games run with: a style per power and a blocks range file.</summary>
internal static class TestContent
{
    public const int HammerBase = 60;
    public const int SwapBase = 45;
    public const int ReturnBase = 24;

    public static BlockStyle[] Styles()
    {
        var table = new BlockStyle[BoardData.MAX_POWER];
        for (var p = 1; p <= table.Length; p++)
        {
            table[p - 1] = new BlockStyle
            {
                powerNumber = p,
                tileColor = Color.FromBytes((byte)(p * 2), (byte)(250 - p), 90),
                textColor = Color.White,
                num = p.ToString(CultureInfo.InvariantCulture),
            };
        }

        return table;
    }

    /// <summary>
    /// A row for every level from 8 to 120: levels up to 11 draw from 1 up to level − 3, and from
    /// level 12 on the range starts at level − 10, so each new level from 12 retires one power.
    /// </summary>
    public static string Ranges() => RangesFile(Enumerable.Range(8, 113).Select(Row));

    /// <summary>Rows for every level that all start at 1, so nothing is ever retired.</summary>
    public static string FlatRanges() => RangesFile(Enumerable.Range(8, 113).Select(level => (level, 1, 6)));

    public static (int Num, int Start, int Finish) Row(int level) => (level, Math.Max(1, level - 10), level - 3);

    public static string RangesFile(IEnumerable<(int Num, int Start, int Finish)> rows)
    {
        var text = new StringBuilder("{\"blocks\": [");
        text.AppendJoin(", ", rows.Select(r => string.Create(CultureInfo.InvariantCulture, $"{{\"num\": {r.Num}, \"start\": {r.Start}, \"finish\": {r.Finish}}}")));
        return text.Append("]}").ToString();
    }

    /// <summary>Opens every power from 9 up to <paramref name="level"/> with state 2, then gives the listed powers their states.</summary>
    public static void Open(BoardData record, int level, params (int Power, int State)[] states)
    {
        for (var p = 9; p <= level; p++)
        {
            record.openedBlocks[p] = 2;
        }

        foreach (var (power, state) in states)
        {
            record.openedBlocks[power] = state;
        }
    }

    /// <summary>A grid from rows written top row first ("." for an empty cell); the top row is row 6, where blocks settle.</summary>
    public static int[,] Grid(params string[] rowsTopFirst)
    {
        var grid = new int[BoardData.ROWS, BoardData.COLUMNS];
        for (var n = 0; n < rowsTopFirst.Length; n++)
        {
            var cells = rowsTopFirst[n].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var j = 0; j < cells.Length; j++)
            {
                grid[BoardData.ROWS - 1 - n, j] = cells[j] == "." ? 0 : int.Parse(cells[j], CultureInfo.InvariantCulture);
            }
        }

        return grid;
    }
}
