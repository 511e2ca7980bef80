using Fernhollow;

namespace Quillmoor.Play;

/// <summary>The block whose loss to the hammer leaves the best board, tried on a spare copy; ties go to the first cell from the bottom row.</summary>
public static class HammerChoice
{
    public static CellIndex Best(BoardModel board, BoardModel scratch, int next)
    {
        var best = new CellIndex(0, 0);
        var bestValue = double.NegativeInfinity;
        for (var i = 0; i < board.Rows; i++)
        {
            for (var j = 0; j < board.Columns; j++)
            {
                if (board[i, j] == 0)
                {
                    continue;
                }

                scratch.CopyFrom(board);
                scratch.NextPower = next;
                var cell = new CellIndex(i, j);
                var value = BoardValue.Of(scratch, scratch.Hammer(cell));
                if (value > bestValue)
                {
                    best = cell;
                    bestValue = value;
                }
            }
        }

        return best;
    }
}
