using System.Globalization;
using Platform.UI;

namespace Quillmoor;

/// <summary>One row of the leaderboard: position, picture, name and score, and a play button for a ranked game's replay.</summary>
public sealed class LeaderboardEntry : Component
{
    internal Image? userPictureImage;
    internal Label? userPositionText;
    internal Label? userNameText;
    internal Label? userScoreText;
    internal Button? replayButton;
    internal Image? band;
    internal Image? ownEdge;

    /// <summary>The band of the player's own row: the popups' blue, dark enough for the white name and the gold score.</summary>
    public static readonly Color OwnBand = Color.Lerp(Theme.Secondary, Theme.Card, 0.55f);

    /// <summary>The backend id of the row's player.</summary>
    public string? PlayFabId { get; internal set; }

    /// <summary>Whether the row is the player's own, lit on its band.</summary>
    public bool IsOwn { get; private set; }

    public string PositionText => userPositionText?.Text ?? string.Empty;

    public string NameText => userNameText?.Text ?? string.Empty;

    public string ScoreText => userScoreText?.Text ?? string.Empty;

    public Sprite? PictureSprite => userPictureImage?.Sprite;

    /// <summary>The ranked game whose replay the row's play button plays; null when the row has none.</summary>
    public string? GameId { get; private set; }

    /// <summary>Whether the row shows its play button.</summary>
    public bool ShowsReplayButton => replayButton is { } b && b.Element.ActiveSelf;

    /// <summary>The row's game: its play button shows, and asks <paramref name="watch"/> for the game, only with both.</summary>
    public void SetReplay(string? gameId, Action<string>? watch)
    {
        GameId = string.IsNullOrEmpty(gameId) ? null : gameId;
        if (replayButton is null)
        {
            return;
        }

        replayButton.OnClick.RemoveAllListeners();
        var shown = GameId is not null && watch is not null;
        replayButton.Element.SetActive(shown);
        if (shown)
        {
            var id = GameId!;
            replayButton.OnClick.AddListener(() => watch!(id));
        }
    }

    /// <summary>Shows a player's picture, clipped to the round frame it fills.</summary>
    public void SetUserPictureSprite(Sprite sprite)
    {
        if (userPictureImage is not null)
        {
            RoundPicture.Show(userPictureImage, sprite, LeaderboardPopupLayout.PictureGlyphSide, Theme.TextMuted);
        }
    }

    /// <summary>Lights the row as the player's own, or puts it back as any other.</summary>
    public void SetOwn(bool own)
    {
        IsOwn = own;
        if (band is not null)
        {
            band.Color = own ? OwnBand : Theme.CardEdge;
        }

        ownEdge?.Element.SetActive(own);
        if (userNameText is not null)
        {
            userNameText.Bold = own;
        }

        // the muted grey of the other rows' positions is too faint on the lit band
        if (userPositionText is not null)
        {
            userPositionText.Color = own ? Theme.Text : Theme.TextMuted;
        }
    }

    /// <summary>
    /// Shows the number as given; LeaderboardPopup adds one first, so the backend's position 0
    /// appears as "1".
    /// </summary>
    public void SetUserPosition(int position)
    {
        if (userPositionText is not null)
        {
            userPositionText.Text = position.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void SetUserName(string name)
    {
        if (userNameText is not null)
        {
            userNameText.Text = name;
        }
    }

    /// <summary>
    /// Expects text already formatted, since nothing is shortened or parsed here.
    /// </summary>
    public void SetUserScore(string score)
    {
        if (userScoreText is not null)
        {
            userScoreText.Text = score;
        }
    }
}
