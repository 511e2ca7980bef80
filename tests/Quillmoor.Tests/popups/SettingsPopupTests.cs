/*
 * Drives the settings popup by its named controls and checks what reaches the rest of the game:
 * playing sounds, the saved file, the opened links and the popup stack. The sound switch is
 * followed through a full off and on cycle, and opening the popup is checked separately to have no
 * effect of its own. Links are read from the host's recorded list, so no browser or mail program
 * takes part.
 */
using Fernhollow;
using Newtonsoft.Json.Linq;
using Platform.UI;

namespace Quillmoor.Tests.Popups;

public class SettingsPopupTests
{
    [Fact]
    public void SwitchingSoundEffectsOffSilencesEveryOneAtOnceKeepsTheMusicAndIsSaved()
    {
        using var game = new PopupGame();
        var sounds = game.Fixture.Sounds;
        sounds.Play("swap", true, 0f);
        sounds.Play("hammer_hit", false, 2f);
        sounds.Play(PopupGame.MusicId, true, 0f);
        game.Open(PopupIds.Settings);
        sounds.Play("blocks_merge");
        // Sum adds up the playing count of each id, so 3 means the three effects are all running
        // before the switch. Without this check the later 0 could pass with nothing ever started.
        Assert.Equal(3, new[] { "blocks_merge", "swap", "hammer_hit" }.Sum(game.Playing));

        game.Click(SettingsPopupLayout.SoundToggleName);

        Assert.Equal(0, new[] { "blocks_merge", "swap", "hammer_hit" }.Sum(game.Playing));
        Assert.Equal(1, game.Playing(PopupGame.MusicId));
        Assert.False(SavedSoundEffects(game));
        Assert.False(game.IsShown("SoundOn"));
        Assert.True(game.IsShown("SoundOff"));
        // Silencing what already plays is not enough: an effect requested while the switch is off
        // must not start either.
        sounds.Play("blocks_merge");
        Assert.Equal(0, game.Playing("blocks_merge"));

        game.Click(SettingsPopupLayout.SoundToggleName);

        Assert.True(SavedSoundEffects(game));
        Assert.True(game.IsShown("SoundOn"));
        sounds.Play("blocks_merge");
        Assert.Equal(1, game.Playing("blocks_merge"));
    }

    /// <summary>
    /// Both stored values are tried because setting the toggle on opening could raise its change
    /// handler and flip the setting; EnableSoundFX must still equal the stored value afterwards.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpeningShowsTheStoredSwitchAndChangesNothing(bool on)
    {
        using var game = new PopupGame(record => record.EnableSoundfx = on);
        var toggle = game.Popup<SettingsPopup>(PopupIds.Settings).Element.FindInDepth(SettingsPopupLayout.SoundToggleName)!.GetComponent<Toggle>()!;

        game.Open(PopupIds.Settings);

        Assert.Equal(on, toggle.IsOn);
        Assert.Equal(on, game.IsShown("SoundOn"));
        Assert.Equal(!on, game.IsShown("SoundOff"));
        Assert.Equal(on, game.Game.EnableSoundFX);
    }

    [Fact]
    public void RateAndPrivacyOpenTheirPagesThroughThePlatformsOpener()
    {
        using var game = new PopupGame();
        var links = OutboundLinks.Load();
        game.Open(PopupIds.Settings);

        game.Click(SettingsPopupLayout.RateButtonName);
        game.Click(SettingsPopupLayout.PrivacyButtonName);

        // The whole list is compared, so each button must open exactly one page, in the order
        // clicked.
        Assert.Equal([links.StorePageUrl, links.PrivacyPolicyUrl], game.Host.Opened.Opened);
    }

    /// <summary>
    /// The second name holds a space, an ampersand, a question mark and an equals sign, which would
    /// break the query apart if they went in unescaped.
    /// </summary>
    [Theory]
    [InlineData("Guest0123456789")]
    [InlineData("Guest 12 & more?x=1")]
    public void TheContactMailCarriesThePlayerAndVersionAsOneValidAddress(string user)
    {
        using var game = new PopupGame();
        PlayFabManager.Instance!.User = user;
        game.Game.appVersion = "1.2";
        game.Open(PopupIds.Settings);

        game.Click(SettingsPopupLayout.ContactButtonName);

        var address = Assert.Single(game.Host.Opened.Opened);
        Assert.Equal(SupportMail.Address(OutboundLinks.Load().SupportMailAddress, user, "1.2"), address);
        // Splits at raw ampersands only. The one in the second name travels as %26, so exactly two
        // parts remain; a raw one would make a third.
        var query = address[(address.IndexOf('?', StringComparison.Ordinal) + 1)..].Split('&');
        Assert.Equal(2, query.Length);
        Assert.Equal("subject=" + Uri.EscapeDataString("Player ID: " + user + " 1.2"), query[0]);
        Assert.Equal("body=" + Uri.EscapeDataString("Message from player: " + user + " Build 1.2"), query[1]);
        Assert.True(game.Host.LogLines.Contains(user));
    }

    [Fact]
    public void TheCloseControlClosesTheSettings()
    {
        using var game = new PopupGame();
        game.Open(PopupIds.Settings);

        game.Click(SettingsPopupLayout.CloseButtonName);

        Assert.Null(game.Top);
    }

    /// <summary>
    /// Parses the save file itself, so the switch counts as saved only when it has been written
    /// out.
    /// </summary>
    private static bool SavedSoundEffects(PopupGame game) =>
        (bool)JObject.Parse(game.Host.World.Files.ReadText("save.json"))["EnableSoundfx"]!;
}
