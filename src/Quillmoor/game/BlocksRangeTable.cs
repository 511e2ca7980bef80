using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Device;

namespace Quillmoor;

/// <summary>
/// The rows of the blocks range file as the game flow uses them: which row a level draws its
/// next blocks from, and which powers a new level retires. The game flow and the simulator
/// both play by this one table, so tuning measures the rules the player meets.
/// </summary>
public sealed class BlocksRangeTable
{
    private readonly List<Dictionary<string, int>> rows = [];
    private readonly HashSet<int> levelsWithoutRowLogged = [];

    /// <summary>The rows that can be drawn from, in file order.</summary>
    public IReadOnlyList<Dictionary<string, int>> Rows => rows;

    /// <summary>
    /// Reads the rows of the blocks range file. A row that cannot be drawn from (a power below 1,
    /// a finish below its start, or a finish at the top power, which a full-column merge could not
    /// raise) is left out with a message, and its level takes the nearest row below.
    /// </summary>
    public void Parse(string text)
    {
        rows.Clear();
        levelsWithoutRowLogged.Clear();
        JToken? blocks;
        try
        {
            blocks = JToken.Parse(text)["blocks"];
        }
        catch (JsonException e)
        {
            Log.Error("[GameController] The blocks range file is not valid JSON: " + e.Message);
            return;
        }

        if (blocks is not JArray array)
        {
            Log.Error("[GameController] The blocks range file has no \"blocks\" list");
            return;
        }

        for (var n = 0; n < array.Count; n++)
        {
            var item = array[n] as JObject;
            var row = new Dictionary<string, int>
            {
                [GameController.NumKey] = ReadInt(item, GameController.NumKey),
                [GameController.StartKey] = ReadInt(item, GameController.StartKey),
                [GameController.FinishKey] = ReadInt(item, GameController.FinishKey),
            };
            if (row[GameController.StartKey] < 1 || row[GameController.FinishKey] < row[GameController.StartKey] || row[GameController.FinishKey] >= BoardData.MAX_POWER)
            {
                Log.Warning($"[GameController] Row {n} of the blocks range file (level {row[GameController.NumKey]}) draws from {row[GameController.StartKey]} to {row[GameController.FinishKey]}, which is not a range of powers from 1 to {BoardData.MAX_POWER - 1}; it is left out");
                continue;
            }

            rows.Add(row);
        }
    }

    /// <summary>The first row whose level is <paramref name="level"/>, or null.</summary>
    public Dictionary<string, int>? Find(int level)
    {
        foreach (var row in rows)
        {
            if (row[GameController.NumKey] == level)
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
            var num = row[GameController.NumKey];
            if (num < level && (below is null || num > below[GameController.NumKey]))
            {
                below = row;
            }
            else if (num > level && (above is null || num < above[GameController.NumKey]))
            {
                above = row;
            }
        }

        var chosen = below ?? above;
        if (levelsWithoutRowLogged.Add(level))
        {
            Log.Error(chosen is null
                ? $"[GameController] The blocks range file has no rows; level {level} draws only power 1"
                : $"[GameController] The blocks range file has no row for level {level}; the row of level {chosen[GameController.NumKey]} is used");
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
        return current is null || previous is null || current[GameController.StartKey] <= previous[GameController.StartKey] ? 0 : previous[GameController.StartKey];
    }

    private static int ReadInt(JObject? row, string key) => row?[key] switch
    {
        { Type: JTokenType.Integer or JTokenType.Float } t => NumberConversion.TruncateToInt32((double)t),
        _ => 0,
    };
}
