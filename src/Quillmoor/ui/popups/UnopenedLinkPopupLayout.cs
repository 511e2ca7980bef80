/*
 * Builds the notice for an address that could not be opened, handing its two empty labels to
 * UnopenedLinkPopup, whose OnShowing fills them at each opening.
 */
using System.Numerics;

namespace Quillmoor;

/// <summary>"link_unopened": why nothing opened, the address in full, the note that it was copied, and OK.</summary>
internal static class UnopenedLinkPopupLayout
{
    public const string OkButtonName = "UnopenedLinkOkButton";
    public const string AddressName = "Address";
    public const string Copied = "Copied to the clipboard";

    public static UnopenedLinkPopup Build()
    {
        var shell = PopupShell.Create("UnopenedLinkPopup", 820f, "Could Not Open");
        var popup = shell.Attach<UnopenedLinkPopup>();
        popup.messageText = PopupWidgets.Line(shell, "Message", string.Empty, Theme.BodySize, shell.BelowTitle - 80f, height: 140f);
        var address = PopupWidgets.Line(shell, AddressName, string.Empty, Theme.BodySize, -20f, Theme.Gold, height: 130f);
        address.Bold = true;
        // The address is unknown until the popup opens, so a long one is shrunk to stay readable
        // in full.
        address.ShrinkToFit = true;
        popup.addressText = address;
        // Fixed text: nothing here copies the address, so that must happen before the popup is
        // shown.
        PopupWidgets.Line(shell, "Copied", Copied, Theme.SmallSize, -120f);
        var ok = PopupWidgets.Action(shell.Card, OkButtonName, "OK", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -shell.Top + 130f), () => popup.Hide(false));
        shell.Keys(ok, ok);
        return popup;
    }
}
