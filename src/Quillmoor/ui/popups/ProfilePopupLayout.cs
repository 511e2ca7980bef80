/*
 * Builds the profile card once and hands its changing parts to the popup's fields. The popup's
 * UpdateData then fills them when it is enabled, and again from Update when a watched value
 * changes. The name and scores set here are only placeholders until then.
 */
using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>"profile": the picture and name, this game's score and the best, and the sign-in or sign-out button in one place.</summary>
internal static class ProfilePopupLayout
{
    public const string CloseButtonName = "ProfileCloseButton";
    public const string LoginButtonName = "ProfileLoginButton";
    public const string LogoutButtonName = "ProfileLogoutButton";

    public static ProfilePopup Build()
    {
        var shell = PopupShell.Create("ProfilePopup", 1120f, "Profile");
        var popup = shell.Attach<ProfilePopup>();
        var close = shell.CloseButton(CloseButtonName, () => popup.Hide(false));
        var back = UiFactory.Panel(shell.Card, "PictureBack", new Vector2(240f), Theme.CardEdge, 0f, new Vector2(0f, 210f));
        back.Shape = ImageShape.Ellipse;
        back.RaycastTarget = false;
        // The popup falls back to this glyph when the player is signed out or has no picture.
        popup.defaultSprite = Sprite.Glyph("person");
        popup.icon = UiFactory.Icon(back.Element, "Picture", "person", new Vector2(ProfilePopup.GlyphSide), Theme.Text);
        popup.nameText = PopupWidgets.Line(shell, "Name", string.Empty, Theme.HeadingSize, 30f, Theme.Text);
        popup.nameText.Bold = true;
        // A player's name is shown as typed, with any markup in it left as plain characters.
        popup.nameText.RichText = false;

        // Half the distance between the column centres: boxes 380 wide at 210 either side span 20
        // to 400, leaving a gap of 40.
        const float Column = 210f;
        UiFactory.Text(shell.Card, "ScoreCaption", "Score", Theme.SmallSize, new Vector2(380f, 60f), new Vector2(-Column, -90f), Theme.TextMuted);
        popup.score = PopupWidgets.OneLine(UiFactory.Text(shell.Card, "ProfileScore", "0", Theme.HeadingSize, new Vector2(380f, 90f), new Vector2(-Column, -160f)));
        UiFactory.Text(shell.Card, "BestCaption", "Best", Theme.SmallSize, new Vector2(380f, 60f), new Vector2(Column, -90f), Theme.TextMuted);
        popup.bestScore = PopupWidgets.OneLine(UiFactory.Text(shell.Card, "ProfileBest", "0", Theme.HeadingSize, new Vector2(380f, 90f), new Vector2(Column, -160f), Theme.Gold));

        // Both buttons share this spot, so UpdateData must keep just one of them active.
        var buttons = new Vector2(0f, -shell.Top + 140f);
        // The manager is looked up at the click, not at build time; without one the click does
        // nothing.
        popup.loginButton = PopupWidgets.Action(shell.Card, LoginButtonName, "Sign In", PopupWidgets.WideButton, Theme.Secondary, buttons, () => FacebookManager.Instance?.OnFacebookConnectButtonClick(), "person");
        popup.logoutButton = PopupWidgets.Action(shell.Card, LogoutButtonName, "Sign Out", PopupWidgets.WideButton, Theme.CardEdge, buttons, () => FacebookManager.Instance?.OnFacebookLogoutButtonClick(), "person");
        shell.Keys(close, close);
        return popup;
    }
}
