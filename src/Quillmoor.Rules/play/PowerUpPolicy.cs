using Fernhollow;

namespace Quillmoor.Play;

/// <summary>
/// When the bots buy a swap or a return between drops. The return: right after a drop that
/// merged nothing and left at most one free cell, when the return is offered, another column
/// takes the block and the diamonds cover the return with two hammers' and a double's price in
/// reserve; the block then goes into the bot's best other column. The swap: on a board with at
/// most one free cell, the first two neighbouring entry blocks whose exchange makes a merge,
/// when the diamonds cover it with two hammers' price in reserve.
/// </summary>
public static class PowerUpPolicy
{
    /// <summary>Whether the block just dropped is taken back.</summary>
    public static bool ShouldReturn(BoardModel board, BoardModel scratch, IBot bot, GameFlow flow, int diamonds, int next)
    {
        var last = board.LastTurn;
        if (last.Operation != BoardOperation.DROP || last.Merges.Length > 0 || EmptyCells(board) > 1 || !flow.IsReturnOffered
            || board.ReturnCell is not { } cell || diamonds < (long)flow.ReturnBlockCost + (2L * flow.HammerCost) + flow.DoubleBlockCost)
        {
            return false;
        }

        scratch.CopyFrom(board);
        var power = scratch.Return().Power;
        scratch.NextPower = power;
        return bot.ChooseColumn(scratch, power, next, except: cell.j) >= 0;
    }

    /// <summary>The two entry cells to exchange, or null.</summary>
    public static (CellIndex A, CellIndex B)? SwapToMerge(BoardModel board, BoardModel scratch, int diamonds, long price)
    {
        if (diamonds < price || EmptyCells(board) > 1)
        {
            return null;
        }

        for (var j = 0; j + 1 < board.Columns; j++)
        {
            var a = new CellIndex(0, j);
            var b = new CellIndex(0, j + 1);
            if (board[0, j] == 0 || board[0, j + 1] == 0 || board[0, j] == board[0, j + 1])
            {
                continue;
            }

            scratch.CopyFrom(board);
            if (scratch.Swap(a, b).Merges.Length > 0)
            {
                return (a, b);
            }
        }

        return null;
    }

    private static int EmptyCells(BoardModel board) => (board.Rows * board.Columns) - board.BlockCount();
}
