using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>Confirms a watched free-diamonds video; its OK button pays, through its authored binding, and closes the popup.</summary>
public sealed class RewardedPopup : Popup
{
    internal Button? okButton;

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        if (okButton is not { } button)
        {
            return;
        }

        button.OnClick.AddListener(() =>
        {
            Hide(false);
            button.OnClick.RemoveAllListeners();
        });
    }
}
