namespace Quillmoor.Play;

/// <summary>
/// How good a board looks after a drop: room first (each empty cell), then order (a column
/// whose blocks grow toward the top merges its newcomers), then the merges the drop made.
/// </summary>
public static class BoardValue
{
    private const double PerEmptyCell = 10;
    private const double PerMerge = 2;
    private const double RisingStep = 0.1;
    private const double FallingStep = 0.5;

    /// <summary>The value of <paramref name="board"/> after the operation recorded in <paramref name="turn"/>.</summary>
    public static double Of(BoardModel board, BoardTurn turn)
    {
        var value = turn.Merges.Length * PerMerge;
        var rows = board.Rows;
        var columns = board.Columns;
        for (var j = 0; j < columns; j++)
        {
            var below = board[0, j];
            if (below == 0)
            {
                value += PerEmptyCell;
            }

            for (var i = 1; i < rows; i++)
            {
                var p = board[i, j];
                if (p == 0)
                {
                    value += PerEmptyCell;
                }
                else if (below != 0)
                {
                    // row 0 is the entry: a column reads from its entry block up to the top
                    var step = p - below;
                    value -= step >= 0 ? step * RisingStep : -step * FallingStep;
                }

                below = p;
            }
        }

        return value;
    }

    /// <summary>Whether a drop of <paramref name="power"/> into the column is possible: room, or an equal entry block to raise.</summary>
    public static bool Takes(BoardModel board, int column, int power) =>
        board[0, column] == 0 || (board[0, column] == power && power < board.TopPower);
}
