/*
 * Builds the daily popup's elements and hands the ones that change to DailyPopup through its
 * fields. Build creates the shell and attaches the popup first, because the button handlers and
 * the fields set afterwards need it. Controls are then stacked downward from y, just under the
 * title. The scrolling list and its row template come from LeaderboardPopupLayout, so a change
 * there reaches this popup too.
 */
using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>"daily": the day with the time left in it, its par and the player's position over the day's board, with buttons to the days before and after.</summary>
internal static class DailyPopupLayout
{
    public const string CloseButtonName = "DailyCloseButton";
    public const string EarlierButtonName = "DailyEarlierButton";
    public const string LaterButtonName = "DailyLaterButton";
    public const string PlayButtonName = "DailyPlayButton";

    /// <summary>
    /// Must match the row width in LeaderboardPopupLayout, which has its own constant of 820, or
    /// rows will not fit the viewport.
    /// </summary>
    private const float ListWidth = 820f;
    private const float ListHeight = 860f;

    public static DailyPopup Build() => Build(null);

    /// <param name="replays">Where a row's play button sends its game; null shows no play buttons.</param>
    public static DailyPopup Build(LeaderboardReplays? replays)
    {
        var shell = PopupShell.Create("DailyPopup", 1640f, "Daily");
        var popup = shell.Attach<DailyPopup>();
        var close = shell.CloseButton(CloseButtonName, () => popup.Hide(false));
        // The second argument is the button Escape presses, so here Escape closes the popup.
        shell.Keys(close, close);
        var y = shell.BelowTitle - 30f;
        popup.earlier = UiFactory.RoundButton(shell.Card, EarlierButtonName, "return", 76f, Theme.Accent, new Vector2(-360f, y));
        PopupWidgets.Bind(popup.earlier, popup.ShowEarlierDay);
        popup.dayLabel = UiFactory.Text(shell.Card, "DailyDay", string.Empty, Theme.BodySize, new Vector2(600f, 80f), new Vector2(0f, y), Theme.Text);
        popup.dayLabel.Bold = true;
        popup.dayLabel.WordWrap = false;
        popup.dayLabel.ShrinkToFit = true;
        popup.later = UiFactory.RoundButton(shell.Card, LaterButtonName, "play", 76f, Theme.Accent, new Vector2(360f, y));
        PopupWidgets.Bind(popup.later, popup.ShowLaterDay);
        popup.timeLeft = UiFactory.Text(shell.Card, "DailyTimeLeft", string.Empty, Theme.BodySize, new Vector2(ListWidth, 70f), new Vector2(0f, y - 80f), Theme.TextMuted);
        // Par and position share one line: each is 410 wide, centred at -205 and 205, so they meet
        // at the card's middle without overlapping.
        popup.par = UiFactory.Text(shell.Card, "DailyPar", DailyPopup.ParPrefix + "-", Theme.BodySize, new Vector2(ListWidth / 2f, 70f), new Vector2(-ListWidth / 4f, y - 150f), Theme.Gold, TextAlignment.MiddleLeft);
        popup.position = UiFactory.Text(shell.Card, "DailyPosition", string.Empty, Theme.BodySize * 0.8f, new Vector2(ListWidth / 2f, 110f), new Vector2(ListWidth / 4f, y - 150f), Theme.Text, TextAlignment.MiddleRight);

        var top = y - 230f;
        var (content, scroll) = LeaderboardPopupLayout.ScrollingList(shell.Card, new Vector2(ListWidth, ListHeight), top);

        // Lies over the list's upper part, from 50 to 350 below its top edge, and is created after
        // the list.
        popup.message = UiFactory.Text(shell.Card, "DailyMessage", string.Empty, Theme.BodySize, new Vector2(ListWidth - 80f, 300f), new Vector2(0f, top - 200f), Theme.TextMuted);
        popup.play = PopupWidgets.Action(shell.Card, PlayButtonName, DailyPopup.PlayToday, PopupWidgets.WideButton, Theme.Accent, new Vector2(0f, -shell.Top + 220f), popup.OnPlayButtonClick);
        // Stays null if the button has no child named "Text".
        popup.playCaption = popup.play.Element.Find("Text")?.GetComponent<Label>();
        popup.entries = content;
        popup.scroll = scroll;
        popup.template = LeaderboardPopupLayout.RowTemplate();
        popup.replays = replays;
        return popup;
    }
}
