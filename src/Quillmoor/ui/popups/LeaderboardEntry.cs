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

    public void SetUserPictureSprite(Sprite sprite)
    {
        if (userPictureImage is not null)
        {
            userPictureImage.Sprite = sprite;
        }
    }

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

    public void SetUserScore(string score)
    {
        if (userScoreText is not null)
        {
            userScoreText.Text = score;
        }
    }
}
