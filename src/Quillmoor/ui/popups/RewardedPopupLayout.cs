using System.Globalization;
using System.Numerics;

namespace Quillmoor;

/// <summary>
/// "rewarded": the free diamonds earned and the OK button that pays them. The button has no
/// click sound of its own: the popup clears its run-time listeners, and the payout has a sound.
/// </summary>
internal static class RewardedPopupLayout
{
    public const string OkButtonName = "RewardedOkButton";

    public static RewardedPopup Build()
    {
        var shell = PopupShell.Create("RewardedPopup", 880f, "Well Done!");
        var popup = shell.Attach<RewardedPopup>();
        shell.Title.Color = Theme.Gold;
        PopupWidgets.Shine(shell.Card, 330f, new Vector2(0f, 95f));
        UiFactory.Icon(shell.Card, "GiftIcon", "gift", new Vector2(200f), Theme.Gold, new Vector2(0f, 90f));
        var amount = "+" + GameController.FreeDiamondsReward.ToString(CultureInfo.InvariantCulture);
        PopupWidgets.DiamondAmount(shell.Card, "Reward", amount, 72f, 260f, new Vector2(0f, -80f), Theme.Diamond).Bold = true;
        var ok = UiFactory.Button(shell.Card, OkButtonName, "OK", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -shell.Top + 140f));
        ok.OnClick.AddPersistentListener(() => GameController.Instance?.OnGetDiamondsForWatchingRewardedVideoButtonClick());
        popup.okButton = ok;

        // OK is the only way out, and it pays: Escape takes it too
        shell.Keys(ok, ok);
        return popup;
    }
}
