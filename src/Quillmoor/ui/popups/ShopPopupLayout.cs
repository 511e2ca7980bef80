using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>"shop": the balance, the free-diamonds video button (hidden until a video is ready) and the back control.</summary>
internal static class ShopPopupLayout
{
    public const string WatchAdButtonName = "ShopWatchAdButton";
    public const string BackButtonName = "ShopBackButton";

    public static ShopPopup Build()
    {
        var shell = PopupShell.Create("ShopPopup", 1120f, "Shop");
        var popup = shell.Attach<ShopPopup>();
        PopupWidgets.Line(shell, "BalanceCaption", "Your diamonds", Theme.BodySize, shell.BelowTitle - 20f);
        UiFactory.Icon(shell.Card, "DiamondIcon", "diamond", new Vector2(190f), Theme.Diamond, new Vector2(0f, 190f));
        popup.diamondsAmount = UiFactory.Text(shell.Card, "DiamondsAmount", "0", 96f, new Vector2(600f, 130f), new Vector2(0f, 35f));
        popup.diamondsAmount.Bold = true;

        var reward = GameController.FreeDiamondsReward.ToString(CultureInfo.InvariantCulture);
        PopupWidgets.Line(shell, "Hint", "Watch a short video for " + reward + " free diamonds", Theme.SmallSize, -70f);
        var videoSpot = new Vector2(0f, -205f);

        // shown through the spot the video button leaves while no video is ready
        var waiting = UiFactory.Panel(shell.Card, "VideoWaiting", PopupWidgets.WideButton, Theme.CardEdge.WithAlpha(0.5f), Theme.ButtonRadius, videoSpot);
        waiting.RaycastTarget = false;
        UiFactory.Text(waiting.Element, "Text", "No video ready yet", Theme.SmallSize, PopupWidgets.WideButton, default, Theme.TextMuted);
        var watch = PopupWidgets.Action(shell.Card, WatchAdButtonName, "Free +" + reward, PopupWidgets.WideButton, Theme.Accent, videoSpot, null, "video");
        watch.Element.AddComponent<Gift>();
        popup.watchAdButton = watch;
        var back = PopupWidgets.Action(shell.Card, BackButtonName, "Back", PopupWidgets.HalfButton, Theme.CardEdge, new Vector2(0f, -shell.Top + 105f), () => GameController.Instance?.OnShopBackButtonClick());

        // the video button is the offer while it is shown; Back while none is ready
        shell.Keys(watch, back);
        return popup;
    }
}
