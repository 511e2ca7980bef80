using System.Numerics;

namespace Quillmoor;

/// <summary>"block_present": the new block, the next goal, the reward, and either the claim button or the triple claim with its refusal.</summary>
internal static class BlockPresentationPopupLayout
{
    public const string ClaimButtonName = "BlockPresentClaimButton";
    public const string ClaimX3ButtonName = "BlockPresentClaimX3Button";
    public const string NoButtonName = "BlockPresentNoButton";

    // the next goal's label carries the block label's size tag, which this size matches
    private const float GoalSize = 51f;

    public static BlockPresentationPopup Build()
    {
        var shell = PopupShell.Create("BlockPresentationPopup", 1120f, BlockPresentationPopup.Title);
        var popup = shell.Attach<BlockPresentationPopup>();
        popup.titleText = shell.Title;
        shell.Title.Color = Theme.Gold;
        PopupWidgets.Shine(shell.Card, 460f, new Vector2(0f, 225f));
        popup.block = PopupBlockView.Create(shell.Card, "Block", 260f, new Vector2(0f, 225f));
        popup.nextBlockText = PopupWidgets.Line(shell, "NextGoal", string.Empty, GoalSize, 25f, Theme.Text);
        popup.rewardAmountText = PopupWidgets.DiamondAmount(shell.Card, "Reward", string.Empty, 72f, 260f, new Vector2(0f, -85f), Theme.Diamond);
        popup.rewardAmountText.Bold = true;
        var buttons = -shell.Top + 270f;
        var claim = popup.claimButton = PopupWidgets.Action(shell.Card, ClaimButtonName, "Claim", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, buttons - 60f), null, "check");
        popup.claimX3Button = PopupWidgets.Action(shell.Card, ClaimX3ButtonName, "Claim x3", PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, buttons + 20f), null, "video");
        var no = popup.noButton = PopupWidgets.Action(shell.Card, NoButtonName, "No, thanks", PopupWidgets.HalfButton, Theme.CardEdge, new Vector2(0f, buttons - 165f), null);

        // whichever pair is shown: the refusal pays the plain reward too, as does the lone claim
        shell.Keys(claim, no, claim);
        return popup;
    }
}
