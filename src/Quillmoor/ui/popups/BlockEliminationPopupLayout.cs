/*
 * Builds the card that shows the cleared block on the left and the new top of the range on the
 * right, with an arrow between them. Build makes the shell, attaches the popup and hands it the
 * two block views through its internal fields. The views carry no style yet: the popup's OnShowing
 * fills them from the data of each showing. The OK button only hides the popup.
 */
using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>"block_eliminated": the block cleared from the board, crossed out, beside the new top of the range, and the close control.</summary>
internal static class BlockEliminationPopupLayout
{
    public const string OkButtonName = "BlockEliminatedOkButton";

    /// <summary>
    /// Each block's centre lies 210 from the middle, so a block of 200 covers 110 to 310 on its
    /// side and clears the arrow, which ends at 45.
    /// </summary>
    private const float BlockSide = 200f;
    private const float Apart = 210f;

    public static BlockEliminationPopup Build()
    {
        var shell = PopupShell.Create("BlockEliminationPopup", 980f, "Level Up!");
        var popup = shell.Attach<BlockEliminationPopup>();
        shell.Title.Color = Theme.Gold;
        PopupWidgets.Line(shell, "Hint", "The smallest blocks are gone", Theme.BodySize, shell.BelowTitle - 20f);

        var y = 50f;
        var removed = UiFactory.Node(shell.Card, "Removed", new Vector2(BlockSide), new Vector2(-Apart, y));
        // The opacity sits on a node around the block alone; the badge hangs from the card
        // instead, so the cross stays at full strength.
        removed.AddComponent<GroupOpacity>().Alpha = 0.55f;
        popup.eliminatedBlock = PopupBlockView.Create(removed, "EliminatedBlock", BlockSide);
        // Centred 8 units inside the block's upper right corner: x is -210 + 100 - 8 = -118, y is
        // 50 + 100 - 8 = 142.
        var badge = UiFactory.Panel(shell.Card, "RemovedBadge", new Vector2(76f), Theme.Danger, 0f, new Vector2(-Apart + (BlockSide / 2f) - 8f, y + (BlockSide / 2f) - 8f));
        badge.Shape = ImageShape.Ellipse;
        badge.RaycastTarget = false;
        UiFactory.Icon(badge.Element, "Cross", "close", new Vector2(40f), Theme.Text);
        UiFactory.Text(shell.Card, "RemovedCaption", "Removed", Theme.SmallSize, new Vector2(300f, 60f), new Vector2(-Apart, y - 150f), Theme.TextMuted);
        UiFactory.Icon(shell.Card, "Arrow", "play", new Vector2(90f), Theme.TextMuted, new Vector2(0f, y));
        popup.newBlock = PopupBlockView.Create(shell.Card, "NewBlock", BlockSide, new Vector2(Apart, y));
        UiFactory.Text(shell.Card, "NewCaption", "New", Theme.SmallSize, new Vector2(300f, 60f), new Vector2(Apart, y - 150f), Theme.TextMuted);

        var ok = PopupWidgets.Action(shell.Card, OkButtonName, "OK", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -shell.Top + 140f), () => popup.Hide(false));
        // Passing the button twice gives Escape the same effect as OK.
        shell.Keys(ok, ok);
        return popup;
    }
}
