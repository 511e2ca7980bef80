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

    /// <summary>A game in progress, as its record and the board's next block stand now.</summary>
    public static ReplayStart Of(BoardData record, int[,] board, int nextBlockPower, int diamonds)
    {
        ArgumentNullException.ThrowIfNull(record);
        return new ReplayStart(ReplayBoard.Write(board), nextBlockPower, record.score, record.continuum, diamonds, new Dictionary<int, int>(record.openedBlocks));
    }

    /// <summary>Whether the game starts in progress rather than with the starting-block choice.</summary>
    public bool InProgress => NextBlockPower > 0;

    /// <summary>The board record the game starts from, or null when the board text does not fit the board.</summary>
    public BoardData? ToRecord()
    {
        if (ReplayBoard.Read(Board, BoardData.ROWS, BoardData.COLUMNS) is not { } grid)
        {
            return null;
        }

        var record = new BoardData(BoardData.ROWS, BoardData.COLUMNS)
        {
            blockGrid = grid,
            score = Score,
            nextBlockPower = NextBlockPower,
            continuum = Continuum,
            openedBlocks = new Dictionary<int, int>(OpenedBlocks),
        };
        return record;
    }
}
