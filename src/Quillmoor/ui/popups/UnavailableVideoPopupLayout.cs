/*
 * Builds the notice that no rewarded video is available, with all its content fixed here because
 * UnavailableVideoPopup adds no behaviour to the base popup.
 */
using System.Numerics;

namespace Quillmoor;

/// <summary>"unavailable_rewarded": no video can be shown now; OK closes it.</summary>
internal static class UnavailableVideoPopupLayout
{
    public const string OkButtonName = "UnavailableVideoOkButton";

    public static UnavailableVideoPopup Build()
    {
        var shell = PopupShell.Create("UnavailableVideoPopup", 760f, "No Video");
        var popup = shell.Attach<UnavailableVideoPopup>();
        UiFactory.Icon(shell.Card, "VideoIcon", "video", new Vector2(150f), Theme.TextMuted, new Vector2(0f, 100f));
        PopupWidgets.Line(shell, "Hint", "No video is ready right now.\nPlease try again later.", Theme.BodySize, -60f, height: 150f);
        // Passing false tells the close callback that the popup closed itself and was not
        // cancelled by the manager.
        var ok = PopupWidgets.Action(shell.Card, OkButtonName, "OK", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -shell.Top + 130f), () => popup.Hide(false));
        shell.Keys(ok, ok);
        return popup;
    }
}
