using Fernhollow;

namespace Quillmoor.Tests.Boards;

internal static class BoardTestExtensions
{
    public static T GetComponentInChildrenOf<T>(this Board board)
        where T : class =>
        board.Element.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} under the board");

    /// <summary>
    /// Block objects shown in the container that no cell holds: the landing preview while the
    /// pointer is held, and otherwise nothing. (The board reuses block objects, so a test cannot
    /// tell that a preview went by the object it once was.)
    /// </summary>
    public static List<Block> LooseBlocks(this BlocksGrid grid)
    {
        var held = new HashSet<Block>();
        for (var i = 0; i < grid.Rows; i++)
        {
            for (var j = 0; j < grid.Columns; j++)
            {
                if (grid.GetCell(new CellIndex(i, j)) is { } block)
                {
                    held.Add(block);
                }
            }
        }

        return [.. grid.Element.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Block>()).OfType<Block>().Where(b => !held.Contains(b))];
    }

    /// <summary>Block objects shown under an element, such as a preview slot.</summary>
    public static List<Block> ShownBlocks(this Platform.UI.Element slot) =>
        [.. slot.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<Block>()).OfType<Block>()];
}
