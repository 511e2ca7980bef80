using System.Globalization;
using System.Text;

namespace Quillmoor.Sim.Tune;

/// <summary>
/// The rule the shipped blocks range file is made from. The start rises by one at levels 10,
/// 12, … 28 (every second level while new powers come quickly), 31, 34, … 61 (every third) and
/// 65, 69, … 117 (every fourth, the long tail); each rise retires the one power that can no
/// longer be drawn. The range holds 6 powers at first and one more every fourth level up to 7,
/// and its finish stays at least two below the level, so the next block is never the top power
/// nor the one below it.
/// </summary>
internal static class RangeTableRule
{
    public const int FirstLevel = 8;
    public const int TopLevel = 120;
    private const int FirstWidth = 6;
    private const int MaxWidth = 7;
    private const int WidenEvery = 4;
    private const int MinGap = 2;

    /// <summary>The levels at which the start rises by one.</summary>
    public static IReadOnlyList<int> StartSteps { get; } =
    [
        .. Steps(10, 28, 2),
        .. Steps(31, 61, 3),
        .. Steps(65, 120, 4),
    ];

    public static IReadOnlyList<BlocksRangeRow> Rows()
    {
        var rows = new List<BlocksRangeRow>();
        for (var level = FirstLevel; level <= TopLevel; level++)
        {
            var start = 1 + StartSteps.Count(s => s <= level);
            var width = Math.Min(MaxWidth, FirstWidth + ((level - FirstLevel) / WidenEvery));
            var finish = Math.Min(level - MinGap, start + width - 1);
            rows.Add(new BlocksRangeRow(level, start, finish));
        }

        return rows;
    }

    /// <summary>The file's text: one row a line, as shipped.</summary>
    public static string Text()
    {
        var text = new StringBuilder("{\n  \"blocks\": [\n");
        var rows = Rows();
        for (var k = 0; k < rows.Count; k++)
        {
            var r = rows[k];
            text.Append(CultureInfo.InvariantCulture, $"    {{ \"num\": {r.Num}, \"start\": {r.Start}, \"finish\": {r.Finish} }}");
            text.Append(k + 1 < rows.Count ? ",\n" : "\n");
        }

        return text.Append("  ]\n}\n").ToString();
    }

    private static IEnumerable<int> Steps(int from, int to, int every)
    {
        for (var level = from; level <= to; level += every)
        {
            yield return level;
        }
    }
}
