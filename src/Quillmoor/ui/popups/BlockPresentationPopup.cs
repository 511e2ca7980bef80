/*
 * Shows a newly reached block with its reward and sends the player's choice to GameController.
 * Start wires the buttons, while OnShowing reads the style, the reward and the video flag from the
 * data, in that order. The two share rewardAmount, so the button fields must be set before Start
 * runs, or their clicks go unwired.
 */
using System.Globalization;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// A power reached for the first time: the block, the next goal and the diamond reward, paid
/// once with the claim button, or tripled for a rewarded video when one can be shown.
/// </summary>
public sealed class BlockPresentationPopup : Popup
{
    public const string Title = "Great Job!";

    internal Label? titleText;
    internal Label? nextBlockText;
    internal Label? rewardAmountText;
    internal Block? block;
    internal Button? claimButton;
    internal Button? noButton;
    internal Button? claimX3Button;

    /// <summary>
    /// Read at the moment of a click, so a popup shown again pays the amount of its latest showing.
    /// </summary>
    private int rewardAmount;

    public int RewardAmount => rewardAmount;

    protected override void Start()
    {
        claimButton?.OnClick.AddListener(Claim);
        // Refusing the triple claim runs the same handler as the plain claim, so the reward is
        // still paid.
        noButton?.OnClick.AddListener(Claim);
        // Passes the plain amount, not a tripled one, and does not hide the popup itself.
        claimX3Button?.OnClick.AddListener(() => GameController.In(World)?.OnClaimRewardX3Block(rewardAmount));
    }

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        var style = PopupData.Style(inData, 0, PopupIds.BlockPresent);
        rewardAmount = PopupData.Int(inData, 1, PopupIds.BlockPresent);
        var videoAvailable = PopupData.Bool(inData, 2, PopupIds.BlockPresent);
        if (titleText is not null)
        {
            titleText.Text = Title;
        }

        if (nextBlockText is not null && style is not null)
        {
            // ScaleB(1.0, n) is 2 to the power n, so a block of power 10 (1024) names 2048 as the
            // next goal.
            nextBlockText.Text = "Next goal " + ScoresHelper.GetBlockLabel(Math.ScaleB(1.0, style.powerNumber + 1)) + " block";
        }

        if (rewardAmountText is not null)
        {
            rewardAmountText.Text = "+" + rewardAmount.ToString(CultureInfo.InvariantCulture);
        }

        if (block is not null)
        {
            PopupBlockView.Show(block, style);
        }

        // The flag picks one of two sets: the claim button alone, or the triple claim with its
        // refusal.
        claimButton?.Element.SetActive(!videoAvailable);
        claimX3Button?.Element.SetActive(videoAvailable);
        noButton?.Element.SetActive(videoAvailable);
    }

    private void Claim()
    {
        Hide(false);
        GameController.In(World)?.OnClaimRewardForBlock(rewardAmount, true);
    }
}
