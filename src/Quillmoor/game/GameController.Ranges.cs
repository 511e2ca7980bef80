using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform.Device;

namespace Quillmoor;

/// <summary>The blocks range file: which powers the next blocks are drawn from at each level.</summary>
public sealed partial class GameController
{
    public const string NumKey = "num";
    public const string StartKey = "start";
    public const string FinishKey = "finish";

    // authored setting: the text of the blocks range file
    internal string blocksRangeFile = string.Empty;

    private readonly List<Dictionary<string, int>> blocksRanges = [];
    private readonly HashSet<int> levelsWithoutRowLogged = [];
    private Dictionary<string, int>? blocksRange;
    private int blocksRangeLevel;

    /// <summary>The rows of the blocks range file, in file order.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, int>> BlocksRanges => blocksRanges;

    /// <summary>The row every next block is drawn from now.</summary>
    public IReadOnlyDictionary<string, int>? BlocksRange => blocksRange;

    /// <summary>
    /// Reads the rows of the blocks range file. A row that cannot be drawn from (a power below 1,
    /// a finish below its start, or a finish at the top power, which a full-column merge could not
    /// raise) is left out with a message, and its level takes the nearest row below.
    /// </summary>
    public void ParseBlocksRangeFile()
    {
        blocksRanges.Clear();
        levelsWithoutRowLogged.Clear();
        JToken? rows;
        try
        {
            rows = JToken.Parse(blocksRangeFile)["blocks"];
        }
        catch (JsonException e)
        {
            Log.Error("[GameController] The blocks range file is not valid JSON: " + e.Message);
            return;
        }

        if (rows is not JArray array)
        {
            Log.Error("[GameController] The blocks range file has no \"blocks\" list");
            return;
        }

        for (var n = 0; n < array.Count; n++)
        {
            var item = array[n] as JObject;
            var row = new Dictionary<string, int>
            {
                [NumKey] = ReadInt(item, NumKey),
                [StartKey] = ReadInt(item, StartKey),
                [FinishKey] = ReadInt(item, FinishKey),
            };
            if (row[StartKey] < 1 || row[FinishKey] < row[StartKey] || row[FinishKey] >= BoardData.MAX_POWER)
            {
                Log.Warning($"[GameController] Row {n} of the blocks range file (level {row[NumKey]}) draws from {row[StartKey]} to {row[FinishKey]}, which is not a range of powers from 1 to {BoardData.MAX_POWER - 1}; it is left out");
                continue;
            }

            blocksRanges.Add(row);
        }
    }

    private static int ReadInt(JObject? row, string key) => row?[key] switch
    {
        { Type: JTokenType.Integer or JTokenType.Float } t => NumberConversion.TruncateToInt32((double)t),
        _ => 0,
    };

    /// <summary>Selects the row of a level; 0 means the level of the current record.</summary>
    public void SetBlocksPowerRange(int blockPowerNumber = 0)
    {
        var level = blockPowerNumber == 0 ? Math.Max(1, GetCurrentPowerNumber()) : blockPowerNumber;
        blocksRangeLevel = level;
        blocksRange = RowOrNearestBelow(level);
    }

    /// <summary>The first row whose level is <paramref name="powerNumber"/>, or null.</summary>
    public Dictionary<string, int>? GetBlocksRangeByBlockPowerNumber(int powerNumber)
    {
        foreach (var row in blocksRanges)
        {
            if (row[NumKey] == powerNumber)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>The level: the highest power reached in this game.</summary>
    public int GetCurrentPowerNumber() => boardData is { openedBlocks.Count: > 0 } record ? record.openedBlocks.Keys.Max() : 0;

    /// <summary>A fresh next-block power, uniform on the current row's closed range.</summary>
    public int GetNextBlockPower()
    {
        var row = blocksRange ?? RowOrNearestBelow(Math.Max(1, GetCurrentPowerNumber()));
        return row is null ? 1 : World.Random.Range(row[StartKey], row[FinishKey] + 1);
    }

    /// <summary>
    /// The level's row; when the file has none for it, the nearest row below (or, with none
    /// below, the nearest above), logged once per level. Null only when the file has no rows.
    /// </summary>
    private Dictionary<string, int>? RowOrNearestBelow(int level)
    {
        if (GetBlocksRangeByBlockPowerNumber(level) is { } exact)
        {
            return exact;
        }

        Dictionary<string, int>? below = null;
        Dictionary<string, int>? above = null;
        foreach (var row in blocksRanges)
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
        if (levelsWithoutRowLogged.Add(level))
        {
            Log.Error(chosen is null
                ? $"[GameController] The blocks range file has no rows; level {level} draws only power 1"
                : $"[GameController] The blocks range file has no row for level {level}; the row of level {chosen[NumKey]} is used");
        }

        return chosen;
    }
}
