namespace Quillmoor;

/// <summary>The saved board record as the board starts from it.</summary>
internal sealed class BoardDataRecord(BoardData data) : IBoardRecord
{
    public int[,] BlockGrid => data.blockGrid;

    public int NextBlockPower => data.nextBlockPower;

    public bool GameFinished => data.gameFinished;
}
