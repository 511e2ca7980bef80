/*
 * Builds the out-of-moves popup on a PopupShell and hands its price label and both buttons to the
 * OutMovesPopup component. The hammer button calls the current GameController, while the refusal
 * calls the popup's own handler.
 */
using System.Numerics;

namespace Quillmoor;

/// <summary>"out_moves": the hammer with its price, and the no-thanks control that gives up.</summary>
internal static class OutMovesPopupLayout
{
    public const string HammerButtonName = "OutMovesHammerButton";
    public const string NoThanksButtonName = "OutMovesNoThanksButton";

    public static OutMovesPopup Build()
    {
        var shell = PopupShell.Create("OutMovesPopup", 1080f, "Out of Moves");
        var popup = shell.Attach<OutMovesPopup>();
        PopupWidgets.Line(shell, "Hint", "Break any block with the hammer", Theme.BodySize, shell.BelowTitle - 20f);
        HammerIcon.Create(shell.Card, "HammerIcon", 200f, new Vector2(0f, 120f));
        // The "0" shows only until OnShowing writes the price found at position 0 of the popup's
        // data.
        popup.hammerCost = PopupWidgets.DiamondAmount(shell.Card, "HammerCost", "0", Theme.HeadingSize, 220f, new Vector2(0f, -55f), Theme.Text);
        var hammer = popup.hammerButton = PopupWidgets.Action(shell.Card, HammerButtonName, "Use Hammer", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -210f), () => GameController.Instance?.OnHummerButtonClick(), "hammer");
        var no = popup.noThanksButton = PopupWidgets.Action(shell.Card, NoThanksButtonName, "No, thanks", PopupWidgets.HalfButton, Theme.CardEdge, new Vector2(0f, -shell.Top + 105f), popup.OnNoThanksButtonClick);
        // Escape presses the refusal, so here it gives up the game instead of merely closing the
        // popup.
        shell.Keys(hammer, no);
        return popup;
    }
}
