using Fernhollow;

namespace Quillmoor.Play;

/// <summary>
/// A player of the simulator: where to drop the next block, and which block the hammer strikes.
/// A bot works on copies of the board and never changes the one it is shown.
/// </summary>
public interface IBot
{
    /// <summary>
    /// A column other than <paramref name="except"/> that takes a block of <paramref name="next"/>,
    /// or -1 when none does; <paramref name="following"/> comes after it.
    /// </summary>
    int ChooseColumn(BoardModel board, int next, int following, int except = -1);

    /// <summary>The block to strike on a board that takes no drop of <paramref name="next"/>.</summary>
    CellIndex ChooseHammer(BoardModel board, int next);
}
