using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// No browser or mail program took an address: the popup says so and shows the address, which
/// is on the clipboard too, for the player to use by hand. Data: [0] the address (text), [1]
/// whether it is a mail address (bool).
/// </summary>
public sealed class UnopenedLinkPopup : Popup
{
    public const string NoBrowser = "No web browser could be opened.\nThe page is at:";
    public const string NoMailProgram = "No mail program could be opened.\nWrite to us at:";

    internal Label? messageText;
    internal Label? addressText;

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        var address = PopupData.Text(inData, 0, PopupIds.LinkUnopened);
        var isMail = PopupData.Bool(inData, 1, PopupIds.LinkUnopened);
        messageText?.Text = isMail ? NoMailProgram : NoBrowser;
        addressText?.Text = address;
    }
}
