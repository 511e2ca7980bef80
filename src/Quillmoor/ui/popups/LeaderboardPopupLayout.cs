using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>"leaderboard": the player's rank and high score over a list the player drags, built from a row template of 120 units.</summary>
internal static class LeaderboardPopupLayout
{
    public const string CloseButtonName = "LeaderboardCloseButton";
    public const float RowHeight = 120f;
    public const string ReplayButtonName = "Replay";
    public const float ReplayButtonSide = 76f;
    public const float PictureGlyphSide = 70f;

    private const float ListWidth = 820f;
    private const float ListHeight = 800f;

    public static LeaderboardPopup Build() => Build(null);

    /// <param name="replays">Where a row's play button sends its game; null shows no play buttons.</param>
    public static LeaderboardPopup Build(LeaderboardReplays? replays)
    {
        var shell = PopupShell.Create("LeaderboardPopup", 1120f, "Leaderboard");
        var popup = shell.Attach<LeaderboardPopup>();
        var close = shell.CloseButton(CloseButtonName, () => popup.Hide(false));
        shell.Keys(close, close);
        var y = shell.BelowTitle - 40f;
        UiFactory.Icon(shell.Card, "TrophyIcon", "trophy", new Vector2(80f), Theme.Gold, new Vector2(-340f, y));
        popup.rank = UiFactory.Text(shell.Card, "LeaderboardRank", LeaderboardPopup.RankPrefix + "-", Theme.BodySize, new Vector2(360f, 80f), new Vector2(-100f, y), Theme.Text, TextAlignment.MiddleLeft);
        popup.score = UiFactory.Text(shell.Card, "LeaderboardScore", string.Empty, Theme.BodySize, new Vector2(340f, 80f), new Vector2(230f, y), Theme.Gold, TextAlignment.MiddleRight);

        var (content, scroll) = ScrollingList(shell.Card, new Vector2(ListWidth, ListHeight), y - 60f);

        popup.message = UiFactory.Text(shell.Card, "LeaderboardMessage", string.Empty, Theme.BodySize, new Vector2(ListWidth - 80f, 300f), new Vector2(0f, y - 260f), Theme.TextMuted);
        popup._leaderboardEntryParent = content;
        popup.scroll = scroll;
        popup.template = RowTemplate();
        popup.replays = replays;
        return popup;
    }

    /// <summary>
    /// One row: position, picture, name, score and, right of them, the play button of a ranked
    /// game's replay on a soft band; it hangs from the top of the list. The button's room is kept
    /// in every row, so names and scores line up; a name or score too long for its room stays on
    /// one line, made smaller, rather than run into its neighbour or out of the band.
    /// </summary>
    /// <summary>
    /// A list of rows that scrolls by dragging inside a clear viewport of <paramref name="size"/>
    /// whose top edge is at <paramref name="top"/>; rows go into the answered content.
    /// </summary>
    internal static (Element Content, DragScroll Scroll) ScrollingList(Element card, Vector2 size, float top)
    {
        var viewport = UiFactory.Node(card, "List", size, new Vector2(0f, top - (size.Y / 2f)));
        viewport.AddComponent<Image>().Color = Color.Clear;
        var content = new Element("Entries")
        {
            AnchorMin = new Vector2(0.5f, 1f),
            AnchorMax = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            SizeDelta = new Vector2(size.X, 0f),
        };
        content.SetParent(viewport);
        var scroll = viewport.AddComponent<DragScroll>();
        scroll.content = content;
        return (content, scroll);
    }

    internal static Element RowTemplate()
    {
        const float Left = -ListWidth / 2f;
        const float Right = ListWidth / 2f;
        const float ButtonCentre = Right - 18f - (ReplayButtonSide / 2f);
        const float ScoreRight = ButtonCentre - (ReplayButtonSide / 2f) - 14f;
        const float ScoreWidth = 180f;
        const float NameLeft = Left + 206f;
        const float NameRight = ScoreRight - ScoreWidth - 16f;
        var row = new Element("LeaderboardEntry")
        {
            AnchorMin = new Vector2(0.5f, 1f),
            AnchorMax = new Vector2(0.5f, 1f),
            Pivot = new Vector2(0.5f, 1f),
            SizeDelta = new Vector2(ListWidth, RowHeight),
        };
        // only the play button catches the pointer: a press anywhere else on the row falls through to the list's drag
        row.AddComponent<GroupOpacity>();
        var band = UiFactory.Panel(row, "Band", new Vector2(ListWidth, RowHeight), Theme.CardEdge, 28f);
        band.RaycastTarget = false;
        var ownEdge = UiFactory.Panel(row, "OwnEdge", new Vector2(ListWidth, RowHeight), Theme.Gold, 28f);
        ownEdge.OutlineWidth = 5f;
        ownEdge.RaycastTarget = false;
        ownEdge.Element.SetActive(false);
        var entry = row.AddComponent<LeaderboardEntry>();
        entry.band = band;
        entry.ownEdge = ownEdge;
        entry.userPositionText = UiFactory.Text(row, "Position", "-", Theme.BodySize, new Vector2(96f, RowHeight), new Vector2(Left + 56f, 0f), Theme.TextMuted);
        entry.userPositionText.Bold = true;
        entry.userPositionText.WordWrap = false;
        entry.userPositionText.ShrinkToFit = true;
        var picture = UiFactory.Panel(row, "PictureBack", new Vector2(90f), Theme.Card, 0f, new Vector2(Left + 151f, 0f));
        picture.Shape = ImageShape.Ellipse;
        picture.RaycastTarget = false;
        entry.userPictureImage = UiFactory.Icon(picture.Element, "Picture", "person", new Vector2(PictureGlyphSide), Theme.TextMuted);
        entry.userNameText = UiFactory.Text(row, "Name", "Player", Theme.BodySize, new Vector2(NameRight - NameLeft, RowHeight), new Vector2((NameLeft + NameRight) / 2f, 0f), Theme.Text, TextAlignment.MiddleLeft);

        // players choose their names: shown as typed, a tag in one is no markup
        entry.userNameText.RichText = false;
        entry.userNameText.WordWrap = false;
        entry.userNameText.ShrinkToFit = true;
        entry.userScoreText = UiFactory.Text(row, "Score", "0", Theme.BodySize, new Vector2(ScoreWidth, RowHeight), new Vector2(ScoreRight - (ScoreWidth / 2f), 0f), Theme.Gold, TextAlignment.MiddleRight);
        entry.userScoreText.WordWrap = false;
        entry.userScoreText.ShrinkToFit = true;

        // the popups' own round control, as their close button, in the colour of their play buttons
        entry.replayButton = UiFactory.RoundButton(row, ReplayButtonName, "play", ReplayButtonSide, Theme.Accent, new Vector2(ButtonCentre, 0f));
        PopupWidgets.Bind(entry.replayButton, null);
        entry.replayButton.Element.SetActive(false);
        return row;
    }
}
