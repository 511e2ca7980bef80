namespace Quillmoor.Tests.Game;

/// <summary>Board layouts the flows start from.</summary>
internal static class Boards
{
    /// <summary>
    /// A full board of powers 1 to 5 where no two neighbours are equal; its entry row holds every
    /// power from 1 to 5, so with a next block above 5 no drop is possible.
    /// </summary>
    public static int[,] FilledWithoutMerges()
    {
        var grid = new int[BoardData.ROWS, BoardData.COLUMNS];
        for (var i = 0; i < BoardData.ROWS; i++)
        {
            for (var j = 0; j < BoardData.COLUMNS; j++)
            {
                grid[i, j] = 1 + ((i + (2 * j)) % 5);
            }
        }

        return grid;
    }

    /// <summary>Prepares a record that starts filled, with a next block that fits nowhere.</summary>
    public static Action<PlayerProfile.Data> Filled(bool continued = false) => record =>
    {
        record.BoardData!.blockGrid = FilledWithoutMerges();
        record.BoardData.nextBlockPower = 6;
        record.BoardData.continuum = continued;
    };
}
