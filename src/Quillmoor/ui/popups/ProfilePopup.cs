using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The player's name and picture, this game's score and the best score, with the social
/// sign-in and sign-out buttons. It is filled in each time it shows, and again at once whenever
/// what it shows changes while it is open: a sign-in made from it, the name and picture that
/// follow, the high score the backend restores.
/// </summary>
public sealed class ProfilePopup : Popup, IProfilePopupView
{
    internal const float GlyphSide = 190f;

    private (bool SignedIn, string? Name, Sprite? Picture, string? Guest, double Score, double Best) shown;

    internal Label? nameText;
    internal Label? score;
    internal Label? bestScore;
    internal Image? icon;
    internal Button? loginButton;
    internal Button? logoutButton;
    internal Sprite? defaultSprite;

    public void UpdateData()
    {
        shown = Watched();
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

    protected override void Update()
    {
        if (Watched() != shown)
        {
            UpdateData();
        }
    }

    // what the popup shows comes from these; comparing them costs nothing when nothing changed
    private (bool, string?, Sprite?, string?, double, double) Watched()
    {
        var social = FacebookManager.In(World);
        var game = GameController.In(World);
        return (social?.Provider.IsLoggedIn ?? false, social?.FacebookUserName, social?.FacebookUserPictureSprite, PlayFabManager.In(World)?.User, game?.Score ?? 0, game?.HighScore ?? 0);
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
            RoundPicture.Show(icon, sprite, GlyphSide, Theme.Text);
        }
    }
}
