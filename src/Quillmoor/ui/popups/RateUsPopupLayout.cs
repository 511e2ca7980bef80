/*
 * Builds the rating card and hands RateUsPopup what it recolours at run time: the star row, the
 * empty colour and a filled star to copy from. Each star's button passes its number, 1 to 5, to
 * OnStarButtonClick.
 */
using System.Globalization;
using System.Numerics;
using Platform.UI;

namespace Quillmoor;

/// <summary>"rate_us": five star buttons, from one star to five, and the close control.</summary>
internal static class RateUsPopupLayout
{
    public const string CloseButtonName = "RateUsCloseButton";
    public const string StarNamePrefix = "Star";

    private const float StarSide = 140f;
    private const float StarStep = 160f;

    private static readonly Color EmptyStar = Theme.TextMuted.WithAlpha(0.35f);

    public static RateUsPopup Build(PopupContent content)
    {
        var shell = PopupShell.Create("RateUsPopup", 740f, "Rate Us");
        var popup = shell.Attach<RateUsPopup>();
        popup.links = content.Links;
        // the ring starts on the close control, so a stray Enter never rates the game
        var close = shell.CloseButton(CloseButtonName, () => popup.Hide(false));
        shell.Keys(close, close);
        popup.hint = PopupWidgets.Line(shell, "Hint", "Enjoying the game?\nTap a star to rate it.", Theme.BodySize, shell.BelowTitle - 50f, height: 130f);

        var stars = UiFactory.Node(shell.Card, "Stars", new Vector2(PopupShell.Width, StarSide), new Vector2(0f, -95f));
        for (var i = 1; i <= RateUsPopup.StarCount; i++)
        {
            // The lambda below captures a variable, not its value. Capturing the loop's own i
            // would make each star report 6, its value once the loop has ended.
            var number = i;
            // Centres the row on its middle star: star 1 lands at (1 - 3) * 160 = -320, star 3 at
            // 0 and star 5 at 320.
            var x = (i - ((RateUsPopup.StarCount + 1) / 2f)) * StarStep;
            var star = UiFactory.Node(stars, StarNamePrefix + i.ToString(CultureInfo.InvariantCulture), new Vector2(StarSide), new Vector2(x, 0f));
            var image = star.AddComponent<Image>();
            image.Sprite = Sprite.Glyph("star");
            image.Color = EmptyStar;
            PopupWidgets.Bind(star.AddComponent<Button>(), () => popup.OnStarButtonClick(number));
        }

        // A pattern that is not placed on the card: RateUsPopup.Fill copies its sprite and colour
        // onto the tapped stars.
        var filled = new Element("FilledStar").AddComponent<Image>();
        filled.Sprite = Sprite.Glyph("star");
        filled.Color = Theme.Gold;
        // The popup finds stars by child index, so star n must stay child n - 1 and the row must
        // hold nothing before them.
        popup.starContainer = stars;
        popup.emptyColor = EmptyStar;
        popup.starIcon = filled;
        return popup;
    }
}
