namespace Quillmoor;

/// <summary>Where a replay's game starts: the board record and the diamond balance it was taken from.</summary>
public sealed record ReplayStart(string Board, int NextBlockPower, double Score, bool Continuum, int Diamonds, IReadOnlyDictionary<int, int> OpenedBlocks)
{
    /// <summary>A fresh game: an empty board, the first eight powers opened and settled.</summary>
    public static ReplayStart Fresh(int diamonds)
    {
        var fresh = new BoardData(BoardData.ROWS, BoardData.COLUMNS);
        return new ReplayStart(ReplayBoard.Write(fresh.blockGrid), 0, 0, false, diamonds, fresh.openedBlocks);
    }
}
