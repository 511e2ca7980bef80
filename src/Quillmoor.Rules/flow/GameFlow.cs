namespace Quillmoor;

/// <summary>
/// The game flow's rules without frames: the record of the game (opened powers, score, continue
/// and end), the range the next blocks are drawn from, the prices, and what the end of a turn, a
/// filled board, a claimed reward, a double, a continue and the end of the game lead to, in
/// order. It decides and keeps the record; its <see cref="IGameFlowStage"/> shows the popups and
/// plays the board. The game controller runs it under the real screens, and the simulator runs it
/// directly, answering the popups itself; a turn allocates nothing here. What it has to say
/// about odd input goes to the log it is given.
/// </summary>
public sealed partial class GameFlow(IGameFlowStage stage, IRulesLog log)
{
    private BlocksRangeTable rangeTable = new(log);
    private Dictionary<string, int>? blocksRange;
    private int blocksRangeLevel;

    /// <summary>The record of the game being played: the profile's, or the simulator's own.</summary>
    public BoardData? Record { get; set; }

    /// <summary>The board's grid of record, once the game has started on a board.</summary>
    public BoardModel? Board => stage.Model;

    public GameState State { get; set; } = GameState.CHOOSING_START;

    public FlowPrices Prices { get; set; }

    /// <summary>The rows of the blocks range file, in file order.</summary>
    public IReadOnlyList<Dictionary<string, int>> BlocksRanges => rangeTable.Rows;

    /// <summary>The row every next block is drawn from now.</summary>
    public IReadOnlyDictionary<string, int>? BlocksRange => blocksRange;

    /// <summary>Reads the blocks range file; rows that cannot be drawn from are left out.</summary>
    public void ParseBlocksRangeFile(string text) => rangeTable = BlocksRangeTable.Read(text, log);

    /// <summary>Draws from a table read already, which other flows may share: the table is only read from.</summary>
    public void UseBlocksRanges(BlocksRangeTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        rangeTable = table;
    }

    /// <summary>Selects the row of a level; 0 means the level of the current record.</summary>
    public void SetBlocksPowerRange(int blockPowerNumber = 0)
    {
        var level = blockPowerNumber == 0 ? Math.Max(1, Level) : blockPowerNumber;
        blocksRangeLevel = level;
        blocksRange = rangeTable.RowOrNearestBelow(level);
    }

    /// <summary>The first row whose level is <paramref name="powerNumber"/>, or null.</summary>
    public Dictionary<string, int>? GetBlocksRangeByBlockPowerNumber(int powerNumber) => rangeTable.Find(powerNumber);

    /// <summary>The level: the highest power reached in this game, 0 without a record.</summary>
    public int Level
    {
        get
        {
            var level = 0;
            if (Record is { } record)
            {
                foreach (var power in record.openedBlocks.Keys)
                {
                    level = Math.Max(level, power);
                }
            }

            return level;
        }
    }

    public int OpenedCount => RecordOrThrow.openedBlocks.Count;

    /// <summary>A fresh next-block power, uniform on the current row's closed range.</summary>
    public int DrawNextPower(IFlowRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var row = blocksRange ?? rangeTable.RowOrNearestBelow(Math.Max(1, Level));
        return row is null ? 1 : random.Range(row[BlocksRangeTable.StartKey], row[BlocksRangeTable.FinishKey] + 1);
    }

    public int HammerCost => PriceRules.Hammer(Prices.DiamondsCostPerHammer, Prices.HammerCostFactor, OpenedCount);

    public int SwapCost => PriceRules.Swap(Prices.DiamondsCostPerSwap, Prices.SwapCostFactor, OpenedCount);

    public int ReturnBlockCost => PriceRules.ReturnBlock(Prices.DiamondsCostPerReturnBlock, OpenedCount);

    /// <summary>The price of doubling a block reached a second time.</summary>
    public int DoubleBlockCost => PriceRules.DoubleBlock(OpenedCount);

    /// <summary>The reward for a newly reached power, counted with that power.</summary>
    public int NewBlockReward => PriceRules.NewBlockReward(OpenedCount);

    /// <summary>The return power-up is offered above its activation level.</summary>
    public bool IsReturnOffered => Level > Prices.ReturnAbilityActivationLevel;

    /// <summary>Books one merge step's value.</summary>
    public void AddScore(double value) => RecordOrThrow.score += value;

    /// <summary>
    /// A new game's starting block: every power from 9 up to it counts as reached and settled,
    /// so the prices rise, but the range stays until the next new power.
    /// </summary>
    public void OpenStartingBlock(int blockPowerNumber)
    {
        var record = RecordOrThrow;
        record.nextBlockPower = blockPowerNumber;
        for (var q = MilestoneRules.FirstLevel + 1; q <= blockPowerNumber; q++)
        {
            record.openedBlocks[q] = MilestoneRules.SettledState;
        }
    }

    /// <summary>Forgets what the last game left waiting for its turn's end.</summary>
    public void ForgetPending()
    {
        newBlockPowerNumber = 0;
        doubleBlockPowerNumber = 0;
        turnCell = null;
        doubleBlockCell = null;
    }

    private BoardData RecordOrThrow => Record ?? throw new InvalidOperationException("The game flow has no board record yet");
}
