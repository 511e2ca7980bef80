using System.Globalization;
using System.Numerics;
using Fernhollow;
using Platform.Sdk.Backend;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The day's game: the day shown with the time left in it, its par (the look-ahead bot's score on
/// the day's blocks), the player's own position, and the day's board, whose rows play their games
/// where the server lets them be watched. The days before can be looked back on, one at a time.
/// Everything is asked for afresh every time the popup shows and at every change of day.
/// </summary>
public sealed class DailyPopup : Popup
{
    public const string Loading = "Loading the day's board...";
    public const string Unreachable = "Cannot reach the day's board right now. Please try again later.";
    public const string NoScores = "Nobody has played this day yet.";
    public const string ParPrefix = "Par: ";
    public const string PositionPrefix = "Your position: ";
    public const string NotPlayed = "You have not played this day";
    public const string AttemptUsed = "Your attempt is in: further plays of the day are practice";
    public const string EndsInPrefix = "Ends in ";
    public const string DayOver = "This day is over";
    public const string PlayToday = "Play today's game";
    public const string Practice = "Practice";
    public const string Playing = "Playing today's game";
    public const string Dealing = "Dealing the day's game...";
    public const string NotDealt = "Cannot deal the day's game right now. Please try again later.";

    /// <summary>How far back the days can be looked on.</summary>
    public const int MaxDaysBack = 365;

    internal Label? dayLabel;
    internal Label? timeLeft;
    internal Label? par;
    internal Label? position;
    internal Label? message;
    internal Element? entries;
    internal DragScroll? scroll;
    internal Element? template;
    internal Button? earlier;
    internal Button? later;
    internal LeaderboardReplays? replays;
    internal Button? play;
    internal Label? playCaption;
    internal TimeProvider clock = TimeProvider.System;
    internal int maxResultsCount = 100;

    private int showing;
    private int daysBack;
    private DateOnly? today;
    private DateTimeOffset? endsAt;
    private bool awaitingLogin;

    /// <summary>How many days before today the popup shows: 0 for today.</summary>
    public int DaysBack => daysBack;

    /// <summary>The time left in the shown day, as the popup says it.</summary>
    public string TimeLeftText => timeLeft?.Text ?? string.Empty;

    public string MessageText => message is { } m && m.Element.ActiveSelf ? m.Text : string.Empty;

    /// <summary>"Ends in 5 h 12 min", "Ends in 3 min", or that the day is over.</summary>
    public static string TimeLeft(TimeSpan left)
    {
        if (left <= TimeSpan.Zero)
        {
            return DayOver;
        }

        var minutes = (int)Math.Ceiling(left.TotalMinutes);
        return minutes >= 60
            ? EndsInPrefix + (minutes / 60).ToString(CultureInfo.InvariantCulture) + " h " + (minutes % 60).ToString(CultureInfo.InvariantCulture) + " min"
            : EndsInPrefix + minutes.ToString(CultureInfo.InvariantCulture) + " min";
    }

    /// <summary>What the play button offers now, as it says it; empty while it is hidden.</summary>
    public string PlayText => play is { } p && p.Element.ActiveSelf ? playCaption?.Text ?? string.Empty : string.Empty;

    /// <summary>
    /// Deals the day's game and puts it on the board: the ranked attempt while it is unused (or
    /// open), practice after it. The regular game in progress is kept and comes back after it.
    /// </summary>
    public void OnPlayButtonClick()
    {
        if (daysBack != 0 || GameController.In(World) is not { IsDailyGame: false } game || World.FindComponent<DealtGames>() is not { } dealt || play is not { Interactable: true } button)
        {
            return;
        }

        button.Interactable = false;
        SetMessage(Dealing);
        var asked = showing;
        dealt.DealDaily(
            ticket =>
            {
                if (IsDestroyed)
                {
                    return;
                }

                Hide(false);
                game.StartDailyGame(ticket);
            },
            _ =>
            {
                if (asked == showing && !IsDestroyed)
                {
                    SetMessage(NotDealt);
                    button.Interactable = true;
                }
            });
    }

    /// <summary>Shows the day before the one shown.</summary>
    public void ShowEarlierDay()
    {
        // the days before are counted from today, as the server told it
        if (today is not null && daysBack < MaxDaysBack)
        {
            daysBack++;
            Load();
        }
    }

    /// <summary>Shows the day after the one shown, up to today.</summary>
    public void ShowLaterDay()
    {
        if (daysBack > 0)
        {
            daysBack--;
            Load();
        }
    }

    protected override void OnEnable()
    {
        daysBack = 0;
        Load();
    }

    protected override void Update()
    {
        if (awaitingLogin && PlayFabManager.In(World) is not { IsLoginPending: true })
        {
            awaitingLogin = false;
            Load();
        }

        if (endsAt is { } end && timeLeft is not null)
        {
            timeLeft.Text = TimeLeft(end - clock.GetUtcNow());
        }
    }

    private void Load()
    {
        showing++;
        var asked = showing;
        if (entries is not null)
        {
            foreach (var row in entries.Children.ToArray())
            {
                row.Destroy();
            }
        }

        scroll?.ScrollToTop();
        endsAt = null;
        ShowPlay(null);
        later?.Interactable = daysBack > 0;
        earlier?.Interactable = daysBack < MaxDaysBack;
        SetMessage(Loading);
        if (PlayFabManager.In(World) is { IsLoginPending: true } backend)
        {
            // the first login waits for something that needs it: the day's board does
            backend.StartHeldLogin();
            awaitingLogin = true;
            return;
        }

        var day = daysBack == 0 || today is null ? DailyChallenge.Today : DailyChallenge.Format(today.Value.AddDays(-daysBack));
        if (World.FindComponent<DealtGames>() is not { } dealt)
        {
            SetMessage(Unreachable);
            return;
        }

        dealt.FetchDaily(day, maxResultsCount, view => Show(asked, view), _ => Failed(asked));
    }

    private void Show(int asked, DailyBoardView view)
    {
        if (asked != showing || IsDestroyed)
        {
            return;
        }

        var day = view.Day;
        if (daysBack == 0 && DailyChallenge.TryParse(day.Day, out var shown))
        {
            today = shown;
        }

        if (dayLabel is not null && DailyChallenge.TryParse(day.Day, out var date))
        {
            dayLabel.Text = date.ToString("dddd d MMMM yyyy", CultureInfo.InvariantCulture);
        }

        endsAt = day.EndsAt;
        Update();
        par?.Text = ParPrefix + (day.Par is { } p ? ScoresHelper.GetScoreText(p) : "-");
        position?.Text = day.AttemptPosition is { } place
            ? PositionPrefix + (place + 1).ToString(CultureInfo.InvariantCulture) + (daysBack == 0 && day.AttemptOver ? "\n" + AttemptUsed : string.Empty)
            : daysBack == 0 && day.AttemptOver ? AttemptUsed : NotPlayed;
        Rows(view.Top);
        ShowPlay(day);
    }

    /// <summary>The play button of today: the day's game, or practice once the attempt is in, or that it is on the board now.</summary>
    private void ShowPlay(DailyDayReport? day)
    {
        if (play is null)
        {
            return;
        }

        var onBoard = GameController.In(World) is { IsDailyGame: true };
        play.Element.SetActive(daysBack == 0 && (day is not null || onBoard));
        play.Interactable = day is not null && !onBoard;
        playCaption?.Text = onBoard ? Playing : day is { AttemptOver: true } ? Practice : PlayToday;
    }

    private void Rows(LeaderboardResult result)
    {
        if (template is null || entries is not { } container)
        {
            return;
        }

        var rowSize = template.Size;
        foreach (var entry in result.Leaderboard)
        {
            var row = template.Instantiate(container);
            row.AnchoredPosition = new Vector2(0f, -(container.ChildCount - 1) * (rowSize.Y + LeaderboardPopup.RowSpacing));
            if (row.GetComponent<LeaderboardEntry>() is not { } view)
            {
                continue;
            }

            view.SetUserPosition(entry.Position + 1);
            view.SetUserScore(ScoresHelper.ParseSpecialNumber(entry.StatValue));
            view.SetReplay(entry.GameId, replays is { } watch ? id => watch.Watch(id) : null);
            var first = entry.Profile?.LinkedAccounts is { Count: > 0 } accounts ? accounts[0] : null;
            if (first?.Username is { } name)
            {
                view.SetUserName(first.Platform == LoginIdentityProvider.PlayFab ? LeaderboardPopup.GetShortGuestName(name) : name);
            }
        }

        var rows = container.ChildCount;
        container.Size = new Vector2(rowSize.X, (rowSize.Y * rows) + (LeaderboardPopup.RowSpacing * rows));
        scroll?.ScrollToTop();
        SetMessage(rows == 0 ? NoScores : null);
    }

    private void Failed(int asked)
    {
        if (asked == showing && !IsDestroyed)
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
}
