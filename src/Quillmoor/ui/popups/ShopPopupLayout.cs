using System.Globalization;
using System.Numerics;

namespace Quillmoor;

/// <summary>"shop": the balance, the free-diamonds video button (hidden until a video is ready) and the back control.</summary>
internal static class ShopPopupLayout
{
    public const string WatchAdButtonName = "ShopWatchAdButton";
    public const string BackButtonName = "ShopBackButton";

    public static ShopPopup Build()
    {
        var shell = PopupShell.Create("ShopPopup", 1000f, "Shop");
        var popup = shell.Attach<ShopPopup>();
        shell.CloseButton(BackButtonName, () => GameController.Instance?.OnShopBackButtonClick());
        PopupWidgets.Line(shell, "BalanceCaption", "Your diamonds", Theme.BodySize, shell.BelowTitle - 20f);
        UiFactory.Icon(shell.Card, "DiamondIcon", "diamond", new Vector2(200f), Theme.Diamond, new Vector2(0f, 110f));
        popup.diamondsAmount = UiFactory.Text(shell.Card, "DiamondsAmount", "0", 96f, new Vector2(600f, 130f), new Vector2(0f, -50f));
        popup.diamondsAmount.Bold = true;

        var reward = GameController.FreeDiamondsReward.ToString(CultureInfo.InvariantCulture);
        PopupWidgets.Line(shell, "Hint", "Watch a short video for " + reward + " free diamonds", Theme.SmallSize, -170f);
        var watch = PopupWidgets.Action(shell.Card, WatchAdButtonName, "Free +" + reward, PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -shell.Top + 140f), null, "video");
        watch.Element.AddComponent<Gift>();
        popup.watchAdButton = watch;
        return popup;
    }
}
