namespace Quillmoor;

/// <summary>
/// The saved board record as the board starts from it. A dealt game draws its previews again
/// from its own draws, which go on where they stood, so its saved follower is not handed on.
/// </summary>
internal sealed class BoardDataRecord(BoardData data, bool keepsFollower = false) : IBoardRecord
{
    public int NextAfterBlockPower => keepsFollower ? data.nextAfterBlockPower : 0;

    public int[,] BlockGrid => data.blockGrid;

    public int NextBlockPower => data.nextBlockPower;

    public bool GameFinished => data.gameFinished;
}
