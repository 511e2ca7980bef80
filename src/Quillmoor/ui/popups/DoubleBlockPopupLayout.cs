/*
 * Builds the popup that offers to double a block for diamonds, and passes its changing parts to
 * DoubleBlockPopup through fields. The headline and price start blank, while the hint and "x2" are
 * fixed text that the popup keeps no reference to. Both buttons are created without a click
 * handler, so this layout alone gives them no action.
 */
using System.Numerics;

namespace Quillmoor;

/// <summary>"double_block": the block made again, the price of doubling it, and the double and no buttons.</summary>
internal static class DoubleBlockPopupLayout
{
    public const string DoubleButtonName = "DoubleBlockDoubleButton";
    public const string NoButtonName = "DoubleBlockNoButton";

    private const float HeadlineSize = 51f;

    public static DoubleBlockPopup Build()
    {
        var shell = PopupShell.Create("DoubleBlockPopup", 1120f, "Double It!");
        var popup = shell.Attach<DoubleBlockPopup>();
        popup.text1 = PopupWidgets.Line(shell, "CreatedAgain", string.Empty, HeadlineSize, shell.BelowTitle - 20f, Theme.Text);
        popup.block = PopupBlockView.Create(shell.Card, "Block", 240f, new Vector2(0f, 150f));
        UiFactory.Text(shell.Card, "Times", "x2", Theme.HeadingSize, new Vector2(140f, 100f), new Vector2(200f, 250f), Theme.Gold).Bold = true;
        PopupWidgets.Line(shell, "Hint", "Double this block for", Theme.BodySize, -40f);
        popup.doubleCostText = PopupWidgets.DiamondAmount(shell.Card, "DoubleCost", string.Empty, Theme.HeadingSize, 220f, new Vector2(0f, -115f), Theme.Text);
        // The buttons are placed from -shell.Top, but the block, hint and price use fixed offsets,
        // so recheck the spacing if the 1120 changes.
        var yes = popup.doubleButton = PopupWidgets.Action(shell.Card, DoubleButtonName, "Double", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -shell.Top + 285f), null, "diamond");
        var no = popup.noButton = PopupWidgets.Action(shell.Card, NoButtonName, "No, thanks", PopupWidgets.HalfButton, Theme.CardEdge, new Vector2(0f, -shell.Top + 100f), null);
        shell.Keys(yes, no);
        return popup;
    }
}
