using System.Text.Json;

namespace Quillmoor;

/// <summary>
/// The rows of the blocks range file as the game flow uses them: which row a level draws its
/// next blocks from, and which powers a new level retires. The game flow and the simulator
/// both play by this one table, so tuning measures the rules the player meets. Once read, a table
/// only answers, so one table may serve many flows at once (<see cref="Read"/>): the server's
/// open games share theirs instead of holding a parsed copy each.
/// </summary>
public sealed class BlocksRangeTable(IRulesLog log)
{
    /// <summary>The members of a row: its level, and the first and last power drawn there.</summary>
    public const string NumKey = "num";
    public const string StartKey = "start";
    public const string FinishKey = "finish";

    private readonly List<Dictionary<string, int>> rows = [];
    private readonly HashSet<int> levelsWithoutRowLogged = [];

    /// <summary>The rows that can be drawn from, in file order.</summary>
    public IReadOnlyList<Dictionary<string, int>> Rows => rows;

    /// <summary>The text the rows were read from; null before <see cref="Parse"/>.</summary>
    public string? Text { get; private set; }

    /// <summary>A table read from <paramref name="text"/>, to be shared by flows that only draw from it.</summary>
    public static BlocksRangeTable Read(string text, IRulesLog log)
    {
        var table = new BlocksRangeTable(log);
        table.Parse(text);
        return table;
    }

    /// <summary>
    /// Reads the rows of the blocks range file. A row that cannot be drawn from (a power below 1,
    /// a finish below its start, or a finish at the top power, which a full-column merge could not
    /// raise) is left out with a message, and its level takes the nearest row below.
    /// </summary>
    public void Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        rows.Clear();
        lock (levelsWithoutRowLogged)
        {
            levelsWithoutRowLogged.Clear();
        }

        Text = text;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, RulesJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            log.Error("[GameController] The blocks range file is not valid JSON: " + e.Message);
            return;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("blocks", out var blocks) || blocks.ValueKind != JsonValueKind.Array)
            {
                log.Error("[GameController] The blocks range file has no \"blocks\" list");
                return;
            }

            var n = 0;
            foreach (var item in blocks.EnumerateArray())
            {
                var row = new Dictionary<string, int>
                {
                    [NumKey] = ReadInt(item, NumKey),
                    [StartKey] = ReadInt(item, StartKey),
                    [FinishKey] = ReadInt(item, FinishKey),
                };
                if (row[StartKey] < 1 || row[FinishKey] < row[StartKey] || row[FinishKey] >= BoardData.MAX_POWER)
                {
                    log.Warning($"[GameController] Row {n} of the blocks range file (level {row[NumKey]}) draws from {row[StartKey]} to {row[FinishKey]}, which is not a range of powers from 1 to {BoardData.MAX_POWER - 1}; it is left out");
                }
                else
                {
                    rows.Add(row);
                }

                n++;
            }
        }
    }

    /// <summary>The first row whose level is <paramref name="level"/>, or null.</summary>
    public Dictionary<string, int>? Find(int level)
    {
        foreach (var row in rows)
        {
            if (row[NumKey] == level)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>
    /// The level's row; when the file has none for it, the nearest row below (or, with none
    /// below, the nearest above), logged once per level. Null only when the file has no rows.
    /// </summary>
    public Dictionary<string, int>? RowOrNearestBelow(int level)
    {
        if (Find(level) is { } exact)
        {
            return exact;
        }

        Dictionary<string, int>? below = null;
        Dictionary<string, int>? above = null;
        foreach (var row in rows)
        {
            var num = row[NumKey];
            if (num < level && (below is null || num > below[NumKey]))
            {
                below = row;
            }
            else if (num > level && (above is null || num < above[NumKey]))
            {
                above = row;
            }
        }

        var chosen = below ?? above;
        bool first;
        lock (levelsWithoutRowLogged)
        {
            // the one mutable part of a table that flows share
            first = levelsWithoutRowLogged.Add(level);
        }

        if (first)
        {
            log.Error(chosen is null
                ? $"[GameController] The blocks range file has no rows; level {level} draws only power 1"
                : $"[GameController] The blocks range file has no row for level {level}; the row of level {chosen[NumKey]} is used");
        }

        return chosen;
    }

    /// <summary>
    /// The highest power the range of <paramref name="level"/> retires: the start of the level
    /// below when this level's start is above it, else 0 (nothing is removed).
    /// </summary>
    public int RetiredUpTo(int level)
    {
        var current = RowOrNearestBelow(level);
        var previous = RowOrNearestBelow(level - 1);
        return current is null || previous is null || current[StartKey] <= previous[StartKey] ? 0 : previous[StartKey];
    }

    /// <summary>
    /// A member as a number, truncated toward zero (outside the 32-bit range, or beyond a double,
    /// it is <see cref="int.MinValue"/>); 0 when the row is no object or the member no number.
    /// </summary>
    private static int ReadInt(JsonElement row, string key)
    {
        if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty(key, out var member) || member.ValueKind != JsonValueKind.Number)
        {
            return 0;
        }

        if (!member.TryGetDouble(out var value))
        {
            return int.MinValue;
        }

        var whole = Math.Truncate(value);
        return whole is >= int.MinValue and <= int.MaxValue ? (int)whole : int.MinValue;
    }
}
