using System.Numerics;

namespace Quillmoor;

/// <summary>"ad_break": a short notice that an ad follows; it has no controls, since it closes with the ad.</summary>
internal static class AdBreakPopupLayout
{
    public static AdBreakPopup Build()
    {
        var shell = PopupShell.Create("AdBreakPopup", 640f, "Ad Break");
        var popup = shell.Attach<AdBreakPopup>();
        UiFactory.Icon(shell.Card, "VideoIcon", "video", new Vector2(180f), Theme.Text, new Vector2(0f, -10f));
        PopupWidgets.Line(shell, "Hint", "A short ad is coming up", Theme.BodySize, -shell.Top + 110f);
        return popup;
    }
}
