using System.Globalization;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>The full board's last way out: the hammer for its price, or no thanks, which ends the game.</summary>
public sealed class OutMovesPopup : Popup
{
    internal Label? hammerCost;
    internal Button? hammerButton;
    internal Button? noThanksButton;

    /// <summary>The no-thanks control: the player gives up on the full board.</summary>
    public void OnNoThanksButtonClick()
    {
        Hide(false);
        GameController.In(World)?.OnGameOver();
    }

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        if (hammerCost is not null)
        {
            hammerCost.Text = PopupData.Int(inData, 0, PopupIds.OutMoves).ToString(CultureInfo.InvariantCulture);
        }
    }
}
