/*
 * Offers to double a block for a price and passes the answer on. OnShowing takes the style, the
 * cost and the power from positions 0, 1 and 2 of the data; the click handler wired in Start reads
 * the stored cost and power, so it acts on the latest showing.
 */
using System.Globalization;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>A power reached a second time: the offer to double that block for diamonds.</summary>
public sealed class DoubleBlockPopup : Popup
{
    internal Label? text1;
    internal Label? doubleCostText;
    internal Block? block;
    internal Button? doubleButton;
    internal Button? noButton;

    private int costAmount;
    private int powerNumber;

    public int CostAmount => costAmount;

    public int PowerNumber => powerNumber;

    protected override void Start()
    {
        // Does not hide the popup itself; GameController gets the cost and the power and decides
        // what follows.
        doubleButton?.OnClick.AddListener(() => GameController.In(World)?.OnDoubleBlock(costAmount, powerNumber));
        noButton?.OnClick.AddListener(() => Hide(false));
    }

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        var style = PopupData.Style(inData, 0, PopupIds.DoubleBlock);
        costAmount = PopupData.Int(inData, 1, PopupIds.DoubleBlock);
        powerNumber = PopupData.Int(inData, 2, PopupIds.DoubleBlock);
        if (text1 is not null)
        {
            // The label comes from the power, as in 2 to the power 11 = 2048, while the block is
            // drawn from the style, so the caller must pass a matching pair.
            text1.Text = ScoresHelper.GetBlockLabel(Math.ScaleB(1.0, powerNumber)) + " Created again!";
        }

        if (doubleCostText is not null)
        {
            doubleCostText.Text = costAmount.ToString(CultureInfo.InvariantCulture);
        }

        if (block is not null)
        {
            PopupBlockView.Show(block, style);
        }
    }
}
