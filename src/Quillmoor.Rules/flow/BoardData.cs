namespace Quillmoor;

/// <summary>
/// The board record of one game, saved inside the profile. The game flow holds the same object
/// and writes into it; a new game replaces it whole. Members in the order of the save file.
/// </summary>
public sealed class BoardData
{
    public const int ROWS = 7;
    public const int COLUMNS = 5;
    public const int MAX_POWER = 120;

    /// <summary>Power of the block in cell [i, j] (i = row from the bottom, j = column from the left); 0 = empty.</summary>
    public int[,] blockGrid;

    public double score;

    /// <summary>Power of the next block at the last turn end, or the chosen starting block; 0 = none.</summary>
    public int nextBlockPower;

    /// <summary>
    /// Power of the block after the next one at the last turn end, so a restart shows the same
    /// two previews; 0 = none (a file of an older version), and then it is drawn afresh. Older
    /// versions of the game read past it, as their reader skips members it does not know.
    /// </summary>
    public int nextAfterBlockPower;

    /// <summary>The game has been continued once after a filled board.</summary>
    public bool continuum;

    public bool gameFinished;

    /// <summary>Reached powers and their milestone state (1 = second copy pending, 2 = settled), in the order reached.</summary>
    public Dictionary<int, int> openedBlocks;

    /// <summary>
    /// The save writes the follower only once there is one (the JSON writer asks this by its
    /// name), so a file with none is written as older versions wrote it, byte for byte.
    /// </summary>
    public bool ShouldSerializenextAfterBlockPower() => nextAfterBlockPower != 0;

    public BoardData(int rows, int columns)
    {
        blockGrid = new int[rows, columns];
        openedBlocks = [];
        for (var power = 1; power <= MilestoneRules.FirstLevel; power++)
        {
            openedBlocks[power] = MilestoneRules.SettledState;
        }
    }
}
