namespace Quillmoor;

/// <summary>The blocks range file: which powers the next blocks are drawn from at each level.</summary>
public sealed partial class GameController
{
    public const string NumKey = BlocksRangeTable.NumKey;
    public const string StartKey = BlocksRangeTable.StartKey;
    public const string FinishKey = BlocksRangeTable.FinishKey;

    // authored setting: the text of the blocks range file
    internal string blocksRangeFile = string.Empty;

    // a ranked game's draws, from the seed the server dealt; null draws from the game's own random
    private IFlowRandom? dealtDraws;

    /// <summary>Deals ranked games; null plays every game unranked, with the game's own draws.</summary>
    public IDealtGameStart? Dealer { get; set; }

    /// <summary>Whether the game on the board draws from a dealt game's seed.</summary>
    public bool IsDealt => dealtDraws is not null;

    /// <summary>The rows of the blocks range file, in file order.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, int>> BlocksRanges => flow.BlocksRanges;

    /// <summary>The row every next block is drawn from now.</summary>
    public IReadOnlyDictionary<string, int>? BlocksRange => flow.BlocksRange;

    /// <summary>Reads the rows of the blocks range file; rows that cannot be drawn from are left out.</summary>
    public void ParseBlocksRangeFile() => flow.ParseBlocksRangeFile(blocksRangeFile);

    /// <summary>Selects the row of a level; 0 means the level of the current record.</summary>
    public void SetBlocksPowerRange(int blockPowerNumber = 0) => flow.SetBlocksPowerRange(blockPowerNumber);

    /// <summary>The first row whose level is <paramref name="powerNumber"/>, or null.</summary>
    public Dictionary<string, int>? GetBlocksRangeByBlockPowerNumber(int powerNumber) => flow.GetBlocksRangeByBlockPowerNumber(powerNumber);

    /// <summary>The level: the highest power reached in this game.</summary>
    public int GetCurrentPowerNumber() => flow.Level;

    /// <summary>A fresh next-block power, uniform on the current row's closed range.</summary>
    public int GetNextBlockPower() => flow.DrawNextPower(dealtDraws ?? this);

    /// <summary>A next-block power drawn with other draws than the game's own: a dealt game's, from its seed.</summary>
    internal int DrawNextPower(IFlowRandom draws) => flow.DrawNextPower(draws);
}
