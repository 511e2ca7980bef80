/*
 * Drives the rate-us popup in a running game, from a record whose rated flag is cleared. Each test
 * opens the popup, acts on it by name or by pointer, then checks star colours, the top popup,
 * opened links or the stored flag. The outcome splits by star: one to four keep the popup up with
 * the stars locked, while five closes it after a delay and opens the store page. Centre, Filled
 * and SavedRated turn the popup and the save file into values to compare.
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
        // One second outlasts the half-second delay of the five-star path, so a popup still on top
        // afterwards shows that no close was pending.
        game.Fixture.Wait(1f);

        // With stars = 3 the expected row is true, true, true, false, false.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= stars), Filled(game));
        Assert.False(game.Popup<RateUsPopup>(PopupIds.RateUs).StarsPressable);
        Assert.True(SavedRated(game));
        Assert.Equal(PopupIds.RateUs, game.Top);
        Assert.Empty(game.Host.Opened.Opened);

        // The fifth star is the one that would open the store, so an unchanged row and an empty
        // link list show that the lock ignores a second tap.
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
        // The two waits bracket the half second: at 0.45 s the popup is still up, at about 0.55 s
        // it is gone and the link has been opened.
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

    [Fact]
    public void TheStarsUpToTheOneUnderThePointerLightAndATapAnswersInTheSameFrame()
    {
        using var game = new PopupGame(record => record.RateUsCompleted = false);
        game.Open(PopupIds.RateUs);
        game.Fixture.Wait(1f);
        var popup = game.Popup<RateUsPopup>(PopupIds.RateUs);
        var stars = popup.Element.FindInDepth("Stars")!;
        Color Shown(int i) => stars.GetChild(i).GetComponent<Image>()!.Color;

        // The order covers both directions: going from 4 to 2 must unlight stars three and four,
        // going from 2 to 5 must light three more. Stars count from 1 but children from 0, hence
        // over - 1.
        foreach (var over in new[] { 4, 2, 5 })
        {
            game.Host.Move(Centre(stars.GetChild(over - 1)));
            game.Host.Step();
            Assert.Equal(over, popup.PreviewedStars);
            Assert.Equal(Enumerable.Range(0, 5).Select(i => i < over), Enumerable.Range(0, 5).Select(i => Shown(i) == RateUsPopup.PreviewColor));
        }

        game.Host.Move(new System.Numerics.Vector2(30f, 30f));
        game.Host.Step();
        Assert.Equal(0, popup.PreviewedStars);
        Assert.DoesNotContain(Enumerable.Range(0, 5), i => Shown(i) == RateUsPopup.PreviewColor);

        // Child 2 is the third star. No wait stands between this tap and the next checks, so a
        // fill that came only with a later animation would fail here.
        game.Host.Tap(Centre(stars.GetChild(2)));
        Assert.Equal([true, true, true, false, false], Filled(game));
        Assert.Equal(RateUsPopup.Thanks, game.TextIn(popup, "Hint"));
        Assert.True(stars.GetChild(0).LocalScale.X > 1.05f, "the filled stars do not pop");
        game.Fixture.Wait(1f);
        Assert.Equal(1f, stars.GetChild(0).LocalScale.X, 3);
        Assert.Equal(PopupIds.RateUs, game.Top);
    }

    /// <summary>
    /// Takes the middle of the local rectangle through the world matrix, so the parents' position
    /// and scale count. A minimum of (-50, -50) with size (100, 100) gives local (0, 0).
    /// </summary>
    private static System.Numerics.Vector2 Centre(Element e)
    {
        var (min, size) = e.LocalRect;
        return System.Numerics.Vector2.Transform(min + (size / 2f), e.WorldMatrix);
    }

    /// <summary>
    /// Compares with the gold colour exactly, so a star in any other tint counts as empty. ToArray
    /// fixes the colours at the moment of the call.
    /// </summary>
    private static IEnumerable<bool> Filled(PopupGame game)
    {
        var stars = game.Popup<RateUsPopup>(PopupIds.RateUs).Element.FindInDepth("Stars")!;
        return Enumerable.Range(0, 5).Select(i => stars.GetChild(i).GetComponent<Image>()!.Color == Theme.Gold).ToArray();
    }

    /// <summary>
    /// Reads the save file rather than the live profile, so it holds only once the rating has been
    /// written out. A missing key throws instead of reading as false.
    /// </summary>
    private static bool SavedRated(PopupGame game) =>
        (bool)JObject.Parse(game.Host.World.Files.ReadText("save.json"))["RateUsCompleted"]!;
}
