namespace Quillmoor;

/// <summary>The blocks range file: which powers the next blocks are drawn from at each level.</summary>
public sealed partial class GameController
{
    public const string NumKey = "num";
    public const string StartKey = "start";
    public const string FinishKey = "finish";

    // authored setting: the text of the blocks range file
    internal string blocksRangeFile = string.Empty;

    private readonly BlocksRangeTable rangeTable = new();
    private Dictionary<string, int>? blocksRange;
    private int blocksRangeLevel;

    /// <summary>The rows of the blocks range file, in file order.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, int>> BlocksRanges => rangeTable.Rows;

    /// <summary>The row every next block is drawn from now.</summary>
    public IReadOnlyDictionary<string, int>? BlocksRange => blocksRange;

    /// <summary>Reads the rows of the blocks range file; rows that cannot be drawn from are left out.</summary>
    public void ParseBlocksRangeFile() => rangeTable.Parse(blocksRangeFile);

    /// <summary>Selects the row of a level; 0 means the level of the current record.</summary>
    public void SetBlocksPowerRange(int blockPowerNumber = 0)
    {
        var level = blockPowerNumber == 0 ? Math.Max(1, GetCurrentPowerNumber()) : blockPowerNumber;
        blocksRangeLevel = level;
        blocksRange = RowOrNearestBelow(level);
    }

    /// <summary>The first row whose level is <paramref name="powerNumber"/>, or null.</summary>
    public Dictionary<string, int>? GetBlocksRangeByBlockPowerNumber(int powerNumber) => rangeTable.Find(powerNumber);

    /// <summary>The level: the highest power reached in this game.</summary>
    public int GetCurrentPowerNumber() => boardData is { openedBlocks.Count: > 0 } record ? record.openedBlocks.Keys.Max() : 0;

    /// <summary>A fresh next-block power, uniform on the current row's closed range.</summary>
    public int GetNextBlockPower()
    {
        var row = blocksRange ?? RowOrNearestBelow(Math.Max(1, GetCurrentPowerNumber()));
        return row is null ? 1 : World.Random.Range(row[StartKey], row[FinishKey] + 1);
    }

    private Dictionary<string, int>? RowOrNearestBelow(int level) => rangeTable.RowOrNearestBelow(level);
}
