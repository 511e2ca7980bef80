using Fernhollow;

namespace Quillmoor.Play;

/// <summary>
/// Tries every drop on a spare copy of the board and takes the one whose board looks best right
/// after it; ties go to the leftmost column. The hammer strikes the block whose loss leaves the
/// best board.
/// </summary>
public sealed class GreedyBot : IBot
{
    private readonly BoardModel scratch = new();

    public int ChooseColumn(BoardModel board, int next, int following, int except = -1)
    {
        var best = -1;
        var bestValue = double.NegativeInfinity;
        for (var j = 0; j < board.Columns; j++)
        {
            if (j == except || !BoardValue.Takes(board, j, next))
            {
                continue;
            }

            scratch.CopyFrom(board);
            scratch.NextPower = following;
            var value = BoardValue.Of(scratch, scratch.Drop(j, next));
            if (value > bestValue)
            {
                best = j;
                bestValue = value;
            }
        }

        return best;
    }

    public CellIndex ChooseHammer(BoardModel board, int next) => HammerChoice.Best(board, scratch, next);
}
