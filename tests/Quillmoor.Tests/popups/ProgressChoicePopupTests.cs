/*
 * Checks the popup that lets the player choose between the progress on the device and that of the
 * account: first the texts made from a summary, then the same texts in the open popup and its
 * closing by either button.
 */
namespace Quillmoor.Tests.Popups;

public class ProgressChoicePopupTests
{
    /// <summary>
    /// The same figures as in the rows below, so the popup's labels can be compared with texts
    /// already checked there. The account's summary has no date.
    /// </summary>
    private static readonly ProgressSummary Device = new(6020, 150, 8, new DateTime(2027, 1, 4, 21, 5, 0, DateTimeKind.Utc), "{}");
    private static readonly ProgressSummary Account = new(1_048_576, 12_500, 11, null, "{}");

    [Theory]
    [InlineData(6020d, 150d, 8, "2027-01-04T21:05:00Z", "Best 6,020", "150", "Level 8", "4 Jan 2027, 21:05 UTC")]
    [InlineData(1_048_576d, 12_500d, 11, null, "Best 1,048,576", "12,500", "Level 11", "No date")]
    public void EachSideShowsItsBestItsDiamondsItsLevelAndItsDate(double best, double diamonds, int level, string? date, string bestText, string diamondsText, string levelText, string dateText)
    {
        // Parse turns a time ending in Z into local time, so it is converted back; otherwise 21:05
        // would shift with the machine's time zone.
        var written = date is null ? (DateTime?)null : DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture).ToUniversalTime();

        Assert.Equal((bestText, diamondsText, levelText, dateText), ProgressChoicePopup.Texts(new ProgressSummary(best, diamonds, level, written, "{}")));
    }

    [Theory]
    [InlineData(ProgressChoicePopupLayout.KeepDeviceButtonName)]
    [InlineData(ProgressChoicePopupLayout.KeepAccountButtonName)]
    public void TheTwoSidesAreShownAndEitherKeepButtonClosesThePopup(string button)
    {
        using var game = new PopupGame();
        game.Open(PopupIds.ProgressChoice, new ProgressChoice(Device, Account));
        var popup = game.Popup<ProgressChoicePopup>(PopupIds.ProgressChoice);

        Assert.Equal(("Best 6,020", "Level 8", "4 Jan 2027, 21:05 UTC"), (game.TextIn(popup, "DeviceBest"), game.TextIn(popup, "DeviceLevel"), game.TextIn(popup, "DeviceDate")));
        Assert.Equal(("Best 1,048,576", "Level 11", "12,500"), (game.TextIn(popup, "AccountBest"), game.TextIn(popup, "AccountLevel"), game.TextIn(popup, "AccountDiamonds")));

        game.Click(button);
        // Gives the closing animation time to finish, as a popup counts as open while its element
        // is active.
        game.Fixture.Wait(0.5f);

        Assert.Null(game.Top);
    }
}
