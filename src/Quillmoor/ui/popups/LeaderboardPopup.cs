using System.Drawing;
using System.Globalization;
using System.Numerics;
using Fernhollow;
using Platform.Sdk.Backend;
using Platform.Sdk.Social;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The best players of the high-score statistic, one row each, under the player's own rank
/// and high score. The list is asked for afresh every time the popup shows.
/// </summary>
public sealed class LeaderboardPopup : Popup
{
    public const string RankPrefix = "Rank: ";
    public const string GuestPrefix = "Guest... ";
    public const float RowSpacing = 5f;
    public const int PictureSide = 100;
    public const string Loading = "Loading the leaderboard...";
    public const string Unreachable = "Cannot reach the leaderboard right now. Please try again later.";
    public const string NoScores = "No scores yet. Finish a game to be the first!";

    internal Element? template;
    internal Element? _leaderboardEntryParent;
    internal Label? rank;
    internal Label? score;
    internal Label? message;
    internal DragScroll? scroll;
    internal int _maxResultsCount = 100;
    internal LeaderboardReplays? replays;

    // answers to an earlier showing that come in after the list was rebuilt would add their rows twice
    private int showing;

    /// <summary>What the list says instead of rows: loading, unreachable, empty; nothing once rows show.</summary>
    public string MessageText => message is { } m && m.Element.ActiveSelf ? m.Text : string.Empty;

    public static string GetShortGuestName(string name) => GuestPrefix + (name.Length > 4 ? name[^4..] : name);

    public void GetLeaderboard(string statisticName, int startPosition)
    {
        var asked = showing;
        PlayFabManager.In(World)?.GetLeaderboard(statisticName, _maxResultsCount, result => OnLeaderboard(asked, result), startPosition, _ => OnUnreachable(asked));
    }

    public void GetLeaderboardAroundPlayer(string statisticName)
    {
        var asked = showing;
        PlayFabManager.In(World)?.GetLeaderboardAroundPlayer(statisticName, 1, result => OnAroundPlayer(asked, result), _ => OnUnreachable(asked));
    }

    protected override void OnEnable()
    {
        showing++;
        if (_leaderboardEntryParent is not null)
        {
            foreach (var row in _leaderboardEntryParent.Children.ToArray())
            {
                row.Destroy();
            }
        }

        scroll?.ScrollToTop();
        // a login still to come is waited for: the list comes once it is made
        var connected = PlayFabManager.In(World) is { } backend && (backend.IsPlayFabClientloggedIn() || backend.IsLoginPending);
        SetMessage(connected ? Loading : Unreachable);
        GetLeaderboard(HighScoreStatistic.Name, 0);
        GetLeaderboardAroundPlayer(HighScoreStatistic.Name);
    }

    private void OnLeaderboard(int asked, LeaderboardResult result)
    {
        if (asked != showing || template is null || _leaderboardEntryParent is not { } container || IsDestroyed)
        {
            return;
        }

        var social = FacebookManager.In(World);
        var signedIn = social?.Provider.IsLoggedIn ?? false;
        var rowSize = template.Size;
        foreach (var entry in result.Leaderboard)
        {
            // the template hangs from the top of the container, so each row goes one step lower
            var row = template.Instantiate(container);
            row.AnchoredPosition = new Vector2(0f, -(container.ChildCount - 1) * (rowSize.Y + RowSpacing));
            var view = row.GetComponent<LeaderboardEntry>();
            if (view is null)
            {
                continue;
            }

            view.SetUserPosition(entry.Position + 1);
            view.SetUserScore(ScoresHelper.ParseSpecialNumber(entry.StatValue));
            view.SetReplay(entry.GameId, replays is { } watch ? id => watch.Watch(id) : null);
            if (entry.DisplayName is null)
            {
                continue;
            }

            var first = entry.Profile?.LinkedAccounts is { Count: > 0 } accounts ? accounts[0] : null;
            if (signedIn && social is not null && first is { Platform: LoginIdentityProvider.Facebook })
            {
                view.SetUserName(first.Username ?? string.Empty);
                social.GetFacebookUserPicture(entry.DisplayName, PictureSide, PictureSide, picture => ShowPicture(view, picture));
            }
            else if (first is not null)
            {
                var name = first.Username ?? string.Empty;
                view.SetUserName(first.Platform == LoginIdentityProvider.PlayFab ? GetShortGuestName(name) : name);
            }
        }

        var rows = container.ChildCount;
        container.Size = new Vector2(rowSize.X, (rowSize.Y * rows) + (RowSpacing * rows));
        scroll?.ScrollToTop();
        SetMessage(rows == 0 ? NoScores : null);
    }

    private void OnUnreachable(int asked)
    {
        // rows that did come stay; only an empty list says why it is empty
        if (asked == showing && !IsDestroyed && _leaderboardEntryParent is { ChildCount: 0 })
        {
            SetMessage(Unreachable);
        }
    }

    private void SetMessage(string? text)
    {
        if (message is null)
        {
            return;
        }

        message.Text = text ?? string.Empty;
        message.Element.SetActive(text is not null);
    }

    private void OnAroundPlayer(int asked, LeaderboardResult result)
    {
        if (asked != showing || IsDestroyed)
        {
            return;
        }

        foreach (var entry in result.Leaderboard)
        {
            if (rank is not null)
            {
                rank.Text = RankPrefix + (entry.Position + 1).ToString(CultureInfo.InvariantCulture);
            }

            if (score is not null)
            {
                score.Text = ScoresHelper.GetScoreText(GameController.In(World)?.HighScore ?? 0);
            }
        }
    }

    // a picture that comes in after its row was cleared away has nowhere to go
    private static void ShowPicture(LeaderboardEntry view, GraphResult picture)
    {
        if (view.IsDestroyed)
        {
            return;
        }

        var sprite = ImageUtils.CreateSprite(picture.Texture, new Rectangle(0, 0, PictureSide, PictureSide), Vector2.Zero);
        if (sprite != Sprite.Empty)
        {
            view.SetUserPictureSprite(sprite);
        }
    }
}
