using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// A block for a popup, a copy of the board's own block, so that it looks exactly as on the
/// board. It is built at the board's block size and scaled, so its label keeps the board's
/// proportions at any size.
/// </summary>
internal static class PopupBlockView
{
    /// <summary>A board cell of 150 less the cell indent and the two units the board takes off.</summary>
    public const float BoardBlockSide = 150f - BoardLayout.CellIndent - 2f;

    /// <summary>A block view <paramref name="side"/> units across, centred at <paramref name="position"/> in its parent.</summary>
    public static Block Create(Element parent, string name, float side, Vector2 position = default)
    {
        var e = BoardLayout.BlockTemplate();
        e.Name = name;
        e.SizeDelta = new Vector2(BoardBlockSide, BoardBlockSide);
        e.AnchoredPosition = position;
        e.LocalScale = new Vector2(side / BoardBlockSide);
        var block = e.GetComponent<Block>()!;
        block.labelFormatter = ScoresHelper.GetBlockLabel;
        block.RememberAuthoredLook();
        e.SetParent(parent);
        return block;
    }

    /// <summary>
    /// Shows the style's block; a missing style leaves the view as it is. A popup's view is shown
    /// again with any power, the top power's face included.
    /// </summary>
    public static void Show(Block block, BlockStyle? style)
    {
        if (style is not null)
        {
            block.Restyle(style.powerNumber, style.tileColor, style.textColor);
        }
    }
}
