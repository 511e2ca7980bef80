using Fernhollow;
using Platform.Sdk.Push;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// A message of the game's makers: its title, its text and, when it has one, its link, shown in
/// full and opened only when the player clicks it. Showing it marks it shown, so it never comes
/// again. Data: [0] the message id, [1] the title, [2] the text, [3] the link (empty for none).
/// </summary>
public sealed class PlayerMessagePopup : Popup
{
    internal Label? titleText;
    internal Label? bodyText;
    internal Label? linkText;
    internal Element? linkButton;

    /// <summary>The link of the message on show; empty when it has none.</summary>
    public string Link { get; private set; } = string.Empty;

    public void OnLinkClick()
    {
        if (Link.Length > 0)
        {
            OutboundLinks.Open(Link, "message link");
        }
    }

    /// <summary>Only web pages are offered: an address of any other kind is not shown or opened.</summary>
    public static bool IsShownLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.UserInfo.Length == 0;

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        var id = PopupData.Text(inData, 0, PopupIds.PlayerMessage);
        titleText?.Text = PopupData.Text(inData, 1, PopupIds.PlayerMessage);
        bodyText?.Text = PopupData.Text(inData, 2, PopupIds.PlayerMessage);
        var link = PopupData.Text(inData, 3, PopupIds.PlayerMessage);
        if (link.Length > 0 && !IsShownLink(link))
        {
            Log.Warning("[PlayerMessagePopup] the message's link is not a web address; it is left out");
            link = string.Empty;
        }

        Link = link;
        linkText?.Text = link;
        linkText?.Element.SetActive(link.Length > 0);
        linkButton?.SetActive(link.Length > 0);
        if (id.Length > 0 && World.FindComponent<FirebaseWrapper>(includeInactive: true)?.Messaging is IPushReceipts receipts)
        {
            receipts.MarkShown(id);
        }
    }
}
