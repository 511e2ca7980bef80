using Fernhollow;

namespace Quillmoor.Play;

/// <summary>Drops into a column picked at random among those that take the block, and strikes a random block.</summary>
public sealed class RandomBot(SeededRandom random) : IBot
{
    public int ChooseColumn(BoardModel board, int next, int following, int except = -1)
    {
        Span<int> open = stackalloc int[board.Columns];
        var count = 0;
        for (var j = 0; j < board.Columns; j++)
        {
            if (j != except && BoardValue.Takes(board, j, next))
            {
                open[count++] = j;
            }
        }

        return count == 0 ? -1 : open[random.Range(0, count)];
    }

    public CellIndex ChooseHammer(BoardModel board, int next) => new(random.Range(0, board.Rows), random.Range(0, board.Columns));
}
