/*
 * Holds the widgets of one leaderboard row and keeps no values of its own: the setters write into
 * the widgets and the text properties read back from them. A missing widget makes its setter do
 * nothing and its text read as empty.
 */
using System.Globalization;
using Platform.UI;

namespace Quillmoor;

/// <summary>One row of the leaderboard: position, picture, name and score.</summary>
public sealed class LeaderboardEntry : Component
{
    internal Image? userPictureImage;
    internal Label? userPositionText;
    internal Label? userNameText;
    internal Label? userScoreText;

    public string PositionText => userPositionText?.Text ?? string.Empty;

    public string NameText => userNameText?.Text ?? string.Empty;

    public string ScoreText => userScoreText?.Text ?? string.Empty;

    public Sprite? PictureSprite => userPictureImage?.Sprite;

    public void SetUserPictureSprite(Sprite sprite)
    {
        if (userPictureImage is not null)
        {
            userPictureImage.Sprite = sprite;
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
