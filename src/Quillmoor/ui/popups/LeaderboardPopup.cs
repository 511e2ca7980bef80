using System.Drawing;
using System.Globalization;
using System.Numerics;
using Fernhollow;
using Platform.Sdk.Backend;
using Platform.Sdk.Social;
using Platform.UI;
using Quillmoor.Contracts;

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

    /// <summary>Said to a banned player instead of the board, followed by the reason the makers gave.</summary>
    public const string BannedPrefix = "This account is kept off the leaderboard: ";
    public const string NoScores = "No scores yet. Finish a game to be the first!";

    /// <summary>What the rank line says when the server cannot be reached but the rank was seen earlier in this run.</summary>
    public const string LastSeenPrefix = "Last seen: rank ";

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

    // the player's own backend id and rank, from the answer around the player; the rank outlives the showing that saw it
    private string? ownId;
    private int? lastRank;

    /// <summary>The rank line as shown: the rank from this showing's answer, the last one seen when the server cannot be reached, or nothing.</summary>
    public string RankText => rank?.Text ?? string.Empty;

    /// <summary>What the list says instead of rows: loading, unreachable, empty; nothing once rows show.</summary>
    public string MessageText => message is { } m && m.Element.ActiveSelf ? m.Text : string.Empty;

    public static string GetShortGuestName(string name) => GuestPrefix + (name.Length > 4 ? name[^4..] : name);

    public void GetLeaderboard(string statisticName, int startPosition)
    {
        var asked = showing;
        PlayFabManager.In(World)?.GetLeaderboard(statisticName, _maxResultsCount, result => OnLeaderboard(asked, result), startPosition, error => OnUnreachable(asked, error));
    }

    public void GetLeaderboardAroundPlayer(string statisticName)
    {
        var asked = showing;
        PlayFabManager.In(World)?.GetLeaderboardAroundPlayer(statisticName, 1, result => OnAroundPlayer(asked, result), error => OnUnreachable(asked, error));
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

        // figures of an earlier showing are not news: the rank waits for its answer, the best score is the player's own
        ownId = null;
        SetRank(null);
        if (score is not null)
        {
            score.Text = ScoresHelper.GetScoreText(GameController.In(World)?.HighScore ?? 0);
        }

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

            view.PlayFabId = entry.PlayFabId;
            view.SetOwn(ownId is not null && entry.PlayFabId == ownId);
            view.SetUserPosition(entry.Position + 1);
            view.SetUserScore(ScoresHelper.ParseSpecialNumber(entry.StatValue));
            view.SetReplay(entry.GameId, replays is { } watch ? id => watch.Watch(id) : null);
            if (OwnName(entry) is { } mine)
            {
                // the player's own row shows the name the player knows now, whatever the list still holds
                view.SetUserName(mine);
            }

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
            else if (first is not null && OwnName(entry) is null)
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

    private void OnUnreachable(int asked, BackendError? error)
    {
        if (asked != showing || IsDestroyed)
        {
            return;
        }

        // the rank of an earlier answer is said to be one, never passed off as today's
        if (rank is not null && ownId is null)
        {
            SetRank(lastRank is { } seen ? LastSeenPrefix + seen.ToString(CultureInfo.InvariantCulture) : null);
        }

        // a banned account is told so, with the makers' reason, not that the server is away
        if (error?.Error == BackendErrorCode.AccountBanned)
        {
            SetMessage(BannedPrefix + BanReason(error.ErrorMessage));
            return;
        }

        // rows that did come stay; only an empty list says why it is empty
        if (_leaderboardEntryParent is { ChildCount: 0 })
        {
            SetMessage(Unreachable);
        }
    }

    private void SetRank(string? text)
    {
        if (rank is not null)
        {
            rank.Text = text ?? string.Empty;
        }
    }

    // the own row's name: the signed-in name, or else the guest's own short name
    private string? OwnName(PlayerLeaderboardEntry entry)
    {
        return ownId is not null && entry.PlayFabId == ownId ? OwnNameOf() : null;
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
            ownId = entry.PlayFabId;
            lastRank = entry.Position + 1;
            SetRank(RankPrefix + lastRank.Value.ToString(CultureInfo.InvariantCulture));
            if (score is not null)
            {
                score.Text = ScoresHelper.GetScoreText(GameController.In(World)?.HighScore ?? 0);
            }
        }

        // rows that came first learn now which of them is the player's
        if (_leaderboardEntryParent is { } container && ownId is not null)
        {
            foreach (var row in container.Children)
            {
                if (row.GetComponent<LeaderboardEntry>() is { } view)
                {
                    view.SetOwn(view.PlayFabId == ownId);
                    if (view.IsOwn && OwnNameOf() is { } mine)
                    {
                        view.SetUserName(mine);
                    }
                }
            }
        }
    }

    private string? OwnNameOf()
    {
        var social = FacebookManager.In(World);
        if (social?.Provider.IsLoggedIn == true && social.FacebookUserName is { Length: > 0 } signedIn)
        {
            return signedIn;
        }

        return PlayFabManager.In(World)?.User is { Length: > 0 } guest ? GetShortGuestName(guest) : null;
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

    /// <summary>The makers' reason out of the server's refusal ("This account is banned: REASON"), or the refusal itself.</summary>
    internal static string BanReason(string? message)
    {
        const string Lead = "This account is banned: ";
        var text = (message ?? string.Empty).Trim();
        return text.StartsWith(Lead, StringComparison.Ordinal) && text.Length > Lead.Length ? text[Lead.Length..] : text;
    }
}
