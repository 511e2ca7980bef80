using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The player's name and picture, this game's score and the best score, with the social
/// sign-in and sign-out buttons. It is filled in each time it shows, and again when the backend
/// has restored the high score.
/// </summary>
public sealed class ProfilePopup : Popup, IProfilePopupView
{
    internal Label? nameText;
    internal Label? score;
    internal Label? bestScore;
    internal Image? icon;
    internal Button? loginButton;
    internal Button? logoutButton;
    internal Sprite? defaultSprite;

    public void UpdateData()
    {
        var social = FacebookManager.In(World);
        var signedIn = social?.Provider.IsLoggedIn ?? false;
        var guestName = PlayFabManager.In(World)?.User ?? string.Empty;
        if (signedIn && social is not null)
        {
            SetName(social.FacebookUserName ?? guestName);
            SetPicture(social.FacebookUserPictureSprite is { } picture && picture != Sprite.Empty ? picture : defaultSprite);
        }
        else
        {
            SetName(guestName);
            SetPicture(defaultSprite);
        }

        loginButton?.Element.SetActive(!signedIn);
        logoutButton?.Element.SetActive(signedIn);
        var game = GameController.In(World);
        if (score is not null)
        {
            score.Text = ScoresHelper.GetScoreText(game?.Score ?? 0);
        }

        if (bestScore is not null)
        {
            bestScore.Text = ScoresHelper.GetScoreText(game?.HighScore ?? 0);
        }
    }

    protected override void OnEnable()
    {
        UpdateData();

        // what the login restores (the best score of a signed-in player) shows here once it comes
        PlayFabManager.In(World)?.StartHeldLogin();
    }

    private void SetName(string name)
    {
        if (nameText is not null)
        {
            nameText.Text = name;
        }
    }

    private void SetPicture(Sprite? sprite)
    {
        if (icon is not null)
        {
            icon.Sprite = sprite;
        }
    }
}
