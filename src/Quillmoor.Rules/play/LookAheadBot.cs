using Fernhollow;

namespace Quillmoor.Play;

/// <summary>
/// Weighs each drop by the board it leaves and by the best drop of the following block after
/// it (both next blocks are shown to the player), half and half; a drop after which the
/// following block fits nowhere counts as a lost game. Two spare boards, no allocation per try.
/// </summary>
public sealed class LookAheadBot : IBot
{
    private const double NoFollowingDrop = -500;
    private readonly BoardModel first = new();
    private readonly BoardModel second = new();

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

            first.CopyFrom(board);
            first.NextPower = following;
            var now = BoardValue.Of(first, first.Drop(j, next));
            var ahead = NoFollowingDrop;
            for (var k = 0; k < first.Columns; k++)
            {
                if (!BoardValue.Takes(first, k, following))
                {
                    continue;
                }

                second.CopyFrom(first);
                ahead = Math.Max(ahead, BoardValue.Of(second, second.Drop(k, following)));
            }

            var value = (0.5 * now) + (0.5 * ahead);
            if (value > bestValue)
            {
                best = j;
                bestValue = value;
            }
        }

        return best;
    }

    public CellIndex ChooseHammer(BoardModel board, int next) => HammerChoice.Best(board, first, next);
}
