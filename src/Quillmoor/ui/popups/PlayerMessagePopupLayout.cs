/*
 * Lays out the message card and hands its labels and link button to the popup's fields. The texts
 * start empty because the popup's OnShowing fills them from its data, and hides the link and its
 * button when there is none.
 */
using System.Numerics;

namespace Quillmoor;

/// <summary>"player_message": the makers' title, their text, the link in full with a button that opens it, and OK.</summary>
internal static class PlayerMessagePopupLayout
{
    public const string OkButtonName = "PlayerMessageOkButton";
    public const string LinkButtonName = "PlayerMessageLinkButton";
    public const string LinkName = "PlayerMessageLink";
    public const string TextName = "PlayerMessageText";

    public static PlayerMessagePopup Build()
    {
        var shell = PopupShell.Create("PlayerMessagePopup", 1060f, string.Empty);
        var popup = shell.Attach<PlayerMessagePopup>();
        shell.Title.ShrinkToFit = true;
        popup.titleText = shell.Title;
        // On a 1060 high card Top is 530 and BelowTitle 370, so this box is centred at 210 and
        // spans 370 to 50.
        popup.bodyText = PopupWidgets.Line(shell, TextName, string.Empty, Theme.BodySize, shell.BelowTitle - 160f, height: 320f);
        var link = PopupWidgets.Line(shell, LinkName, string.Empty, Theme.SmallSize, -150f, Theme.Gold, height: 110f);
        link.Bold = true;
        link.ShrinkToFit = true;
        popup.linkText = link;
        var open = PopupWidgets.Action(shell.Card, LinkButtonName, "Open Link", PopupWidgets.HalfButton, Theme.Secondary, new Vector2(-210f, -shell.Top + 130f), popup.OnLinkClick);
        popup.linkButton = open.Element;
        var ok = PopupWidgets.Action(shell.Card, OkButtonName, "OK", PopupWidgets.HalfButton, Theme.Accent, new Vector2(210f, -shell.Top + 130f), () => popup.Hide(false));
        // Focus starts on OK and Escape presses it, since the link button may be hidden.
        shell.Keys(ok, ok);
        return popup;
    }
}
