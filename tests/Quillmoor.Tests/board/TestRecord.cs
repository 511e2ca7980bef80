
namespace Quillmoor.Tests.Boards;

/// <summary>A saved board for the tests, written as rows from the top (row 6) down to row 0; "." is empty.</summary>
internal sealed class TestRecord : IBoardRecord
{
    public TestRecord(int[,] grid, int nextBlockPower = 0, bool gameFinished = false)
    {
        BlockGrid = grid;
        NextBlockPower = nextBlockPower;
        GameFinished = gameFinished;
    }

    public int[,] BlockGrid { get; }

    public int NextBlockPower { get; }

    public bool GameFinished { get; }

    public static TestRecord Empty(int nextBlockPower = 0) => new(new int[7, 5], nextBlockPower);

    /// <summary>Rows top first, cells separated by spaces: "3 . . . 12".</summary>
    public static TestRecord FromRows(params string[] rowsTopFirst) => new(Parse(rowsTopFirst));

    /// <summary>A record of an ended game: the board loads it without running a turn.</summary>
    public static TestRecord Finished(params string[] rowsTopFirst) => new(Parse(rowsTopFirst), gameFinished: true);

    public static int[,] Parse(params string[] rowsTopFirst)
    {
        var rows = rowsTopFirst.Length;
        var grid = new int[rows, 5];
        for (var r = 0; r < rows; r++)
        {
            var cells = rowsTopFirst[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(5, cells.Length);
            for (var j = 0; j < 5; j++)
            {
                grid[rows - 1 - r, j] = cells[j] == "." ? 0 : int.Parse(cells[j], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return grid;
    }
}
