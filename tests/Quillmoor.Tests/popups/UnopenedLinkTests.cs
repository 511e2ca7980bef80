/*
 * Follows a link that no program accepts, from the button clicked to the notice popup and the
 * clipboard. Setting NoProgram before the click makes the host refuse every address; leaving it
 * unset gives the opposite case, where nothing may appear. The game and the links are fields
 * because xUnit creates a new instance of the class for each test and disposes it afterwards.
 */
using Fernhollow;
using Platform.Input;

namespace Quillmoor.Tests.Popups;

/// <summary>
/// When no browser or mail program takes an address, the player is told, sees the address and
/// finds it on the clipboard; when one does, nothing is shown.
/// </summary>
public sealed class UnopenedLinkTests : IDisposable
{
    private readonly PopupGame game = new(record => record.RateUsCompleted = false);
    private readonly OutboundLinks links = OutboundLinks.Load();

    /// <summary>
    /// The flag marks the mail button, which expects the message about a missing mail program and
    /// not the one about a browser.
    /// </summary>
    public static TheoryData<string, bool> SettingsButtons => new()
    {
        { SettingsPopupLayout.RateButtonName, false },
        { SettingsPopupLayout.PrivacyButtonName, false },
        { SettingsPopupLayout.ContactButtonName, true },
    };

    [Theory]
    [MemberData(nameof(SettingsButtons))]
    public void ASettingsLinkThatNothingOpensIsShownAndCopied(string button, bool isMail)
    {
        game.Host.Opened.NoProgram = true;
        game.Open(PopupIds.Settings);

        game.Click(button);
        game.Fixture.Wait(0.5f);

        // For mail the player sees the bare support address, not the long mailto link with its
        // subject and body, as that is what can be typed or pasted elsewhere.
        var shown = button switch
        {
            SettingsPopupLayout.RateButtonName => links.StorePageUrl,
            SettingsPopupLayout.PrivacyButtonName => links.PrivacyPolicyUrl,
            _ => links.SupportMailAddress,
        };
        Assert.Equal(PopupIds.LinkUnopened, game.Top);
        var popup = game.Popup<UnopenedLinkPopup>(PopupIds.LinkUnopened);
        Assert.Equal(shown, game.TextIn(popup, UnopenedLinkPopupLayout.AddressName));
        Assert.Equal(isMail ? UnopenedLinkPopup.NoMailProgram : UnopenedLinkPopup.NoBrowser, game.TextIn(popup, "Message"));
        Assert.Equal(shown, game.Host.Clipboard.Text);

        // OK, or Escape, goes back to the settings
        game.Host.World.Input.SetKey(Key.Escape, true);
        // A frame must run while the key is down for the press to be noticed; the second one lets
        // the release through before the top popup is read.
        game.Host.Step();
        game.Host.World.Input.SetKey(Key.Escape, false);
        game.Host.Step();
        Assert.Equal(PopupIds.Settings, game.Top);
    }

    [Fact]
    public void FiveStarsWithNoBrowserTellThePlayerWhereTheStorePageIs()
    {
        game.Host.Opened.NoProgram = true;
        game.Open(PopupIds.RateUs);

        game.Click(RateUsPopupLayout.StarNamePrefix + "5");
        // Longer than the half second that the rate-us popup waits before it opens the store page.
        game.Fixture.Wait(1f);

        Assert.Equal(PopupIds.LinkUnopened, game.Top);
        Assert.Equal(links.StorePageUrl, game.Host.Clipboard.Text);
        // A count of one means the rate-us popup has closed, so the notice stands alone and not on
        // top of it.
        Assert.Equal(1, game.Popups.GetActivePopupsCount());
    }

    [Fact]
    public void AnOpenedLinkShowsNothingAndCopiesNothing()
    {
        game.Open(PopupIds.Settings);

        game.Click(SettingsPopupLayout.PrivacyButtonName);
        game.Fixture.Wait(0.5f);

        Assert.Equal(PopupIds.Settings, game.Top);
        // The clipboard starts out as null in a fresh game, so null here means that nothing was
        // written to it.
        Assert.Null(game.Host.Clipboard.Text);
    }

    public void Dispose() => game.Dispose();
}
