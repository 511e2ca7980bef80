/*
 * Checks the rate-us popup through a real popup run: open it, click a star or the close button,
 * let game time pass, then read what happened. Results are read from four places: the star
 * colours, the saved file, the top popup and the list of opened links. Fewer than five stars only
 * records the rating, while five also leads on to the store page.
 */
using Newtonsoft.Json.Linq;
using Platform.UI;

namespace Quillmoor.Tests.Popups;

public class RateUsPopupTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void FewerThanFiveStarsFillThoseStarsLockAllMarkTheGameRatedAndStayOpen(int stars)
    {
        using var game = new PopupGame(record => record.RateUsCompleted = false);
        game.Open(PopupIds.RateUs);

        game.Click(RateUsPopupLayout.StarNamePrefix + stars);
        game.Fixture.Wait(1f);

        // With 3 stars the expected row is true, true, true, false, false, so a gap or an extra
        // gold star fails as well as a wrong total.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= stars), Filled(game));
        Assert.False(game.Popup<RateUsPopup>(PopupIds.RateUs).StarsPressable);
        Assert.True(SavedRated(game));
        Assert.Equal(PopupIds.RateUs, game.Top);
        Assert.Empty(game.Host.Opened.Opened);

        // A second click on the fifth star shows that the lock holds in practice: neither the
        // colours nor the opened links may change.
        game.Click(RateUsPopupLayout.StarNamePrefix + "5");
        game.Fixture.Wait(1f);
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= stars), Filled(game));
        Assert.Empty(game.Host.Opened.Opened);
    }

    [Fact]
    public void FiveStarsFillAllLockThemAndHalfASecondLaterCloseAndOpenTheStorePage()
    {
        using var game = new PopupGame(record => record.RateUsCompleted = false);
        game.Open(PopupIds.RateUs);

        game.Click(RateUsPopupLayout.StarNamePrefix + "5");

        Assert.All(Filled(game), Assert.True);
        Assert.False(game.Popup<RateUsPopup>(PopupIds.RateUs).StarsPressable);
        Assert.True(SavedRated(game));
        // The two waits, 0.45 and then 0.1, bracket the half second: the popup is still open at
        // 0.45 and gone by 0.55.
        game.Fixture.Wait(0.45f);
        Assert.Equal(PopupIds.RateUs, game.Top);
        Assert.Empty(game.Host.Opened.Opened);
        game.Fixture.Wait(0.1f);
        Assert.Null(game.Top);
        Assert.Equal([OutboundLinks.Load().StorePageUrl], game.Host.Opened.Opened);
    }

    [Fact]
    public void ClosingWithoutAStarLeavesTheGameUnrated()
    {
        using var game = new PopupGame(record => record.RateUsCompleted = false);
        game.Open(PopupIds.RateUs);

        game.Click(RateUsPopupLayout.CloseButtonName);

        Assert.Null(game.Top);
        Assert.False(game.Fixture.Profile.Current.RateUsCompleted);
    }

    /// <summary>
    /// Child 0 is star 1, and gold is what counts as filled. ToArray takes the colours at the
    /// moment of the call, so a later change cannot alter a result already read.
    /// </summary>
    private static IEnumerable<bool> Filled(PopupGame game)
    {
        var stars = game.Popup<RateUsPopup>(PopupIds.RateUs).Element.FindInDepth("Stars")!;
        return Enumerable.Range(0, 5).Select(i => stars.GetChild(i).GetComponent<Image>()!.Color == Theme.Gold).ToArray();
    }

    /// <summary>
    /// Reads the written save file and not the profile in memory, so it is true only once the flag
    /// has been stored.
    /// </summary>
    private static bool SavedRated(PopupGame game) =>
        (bool)JObject.Parse(game.Host.World.Files.ReadText("save.json"))["RateUsCompleted"]!;
}
