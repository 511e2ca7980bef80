/*
 * Feeds small hand-written 'screens.json' and 'popups.json' files to the two registries and checks
 * what they read, leave out and log. A test writes its file into a ContentFixture folder before
 * calling Load on that folder, except where the missing file is the point. The HeadlessHost
 * collects the log lines. A bad entry costs only itself: the good one beside it is kept and a
 * single error is logged.
 */
using Fernhollow;
using Platform.Device;
using Platform.Hosting;
using Platform.Tweening;

namespace Quillmoor.Tests.UIKit;

public class RegistryTests
{
    [Fact]
    public void AScreenEntryIsReadWithItsTransitions()
    {
        using var host = new HeadlessHost();
        using var folder = new ContentFixture();
        folder.Write("screens.json", """
            { "homeScreenId": "logo", "screens": [
              { "id": "logo", "hideTransition": { "animate": true, "animationType": "Swipe", "animationDuration": 0.5, "animationCurve": "OutBack" } } ] }
            """);

        var registry = ScreenRegistry.Load(folder.Path);

        Assert.Equal("logo", registry.HomeScreenId);
        var logo = Assert.Single(registry.Screens);
        // The entry has no showTransition, so this is the default: no animation.
        Assert.False(logo.ShowTransition.animate);
        Assert.True(logo.HideTransition.animate);
        Assert.Equal(Screen.TransitionInfo.Type.Swipe, logo.HideTransition.animationType);
        Assert.Equal(0.5f, logo.HideTransition.animationDuration);
        Assert.Equal(Ease.OutBack, logo.HideTransition.animationCurve);
        Assert.Empty(host.LogLines.Lines);
    }

    /// <summary>
    /// Each case pairs an entry with part of the error it must cause. The "logo" one is valid by
    /// itself and fails only because the file already holds that id.
    /// </summary>
    [Theory]
    [InlineData("""{ "showTransition": {} }""", "has no \"id\"")]
    [InlineData("""{ "id": "logo" }""", "repeats the id \"logo\"")]
    [InlineData("""{ "id": "x", "showTransition": { "animationType": "Spin" } }""", "is not a valid transition")]
    [InlineData("""{ "id": "x", "hideTransition": { "animationDuration": -1 } }""", "is not a valid transition")]
    [InlineData("""{ "id": "x", "hideTransition": { "animationCurve": "Wobbly" } }""", "is not a valid transition")]
    [InlineData("""{ "id": "x", "hideTransition": true }""", "is not a valid transition")]
    public void ABrokenScreenEntryIsLoggedAndLeftOut(string entry, string message)
    {
        using var host = new HeadlessHost();
        using var folder = new ContentFixture();
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON stay as text.
        folder.Write("screens.json", $$"""{ "homeScreenId": "logo", "screens": [ { "id": "logo" }, {{entry}} ] }""");

        var registry = ScreenRegistry.Load(folder.Path);

        Assert.Equal(["logo"], registry.Screens.Select(s => s.Id));
        var line = Assert.Single(host.LogLines.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(message, line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingScreenRegistryGivesNoScreensAndAManagerThatSaysWhy()
    {
        using var host = new HeadlessHost();
        using var folder = new ContentFixture();

        var manager = ScreenManagerLayout.Build(ScreenRegistry.Load(folder.Path));
        manager.Element.SetParent(host.Root);
        // Init still looks for a home screen and logs that it found none, so the log shows both
        // the unread file and its effect.
        manager.Init();

        Assert.Equal(string.Empty, manager.CurrentScreenId);
        Assert.True(host.LogLines.Contains("[ScreenController] Could not read", LogLevel.Error));
        Assert.True(host.LogLines.Contains("[ScreenController] Could not find screen with the given screenId: ", LogLevel.Error));
    }

    /// <summary>
    /// In order: no id, an unknown animation name, text for a number, a number for a boolean, a
    /// repeated id, and a value that is no object.
    /// </summary>
    [Theory]
    [InlineData("""{ "animType": "Zoom" }""")]
    [InlineData("""{ "popupId": "x", "animType": "Spin" }""")]
    [InlineData("""{ "popupId": "x", "animDuration": "slow" }""")]
    [InlineData("""{ "popupId": "x", "canAndroidBackClosePopup": 1 }""")]
    [InlineData("""{ "popupId": "shop" }""")]
    [InlineData("""7""")]
    public void ABrokenPopupEntryIsLoggedAndLeftOut(string entry)
    {
        using var host = new HeadlessHost();
        using var folder = new ContentFixture();
        folder.Write("popups.json", $$"""{ "popups": [ { "popupId": "shop", "animType": "Fade", "animDuration": 0.2 }, {{entry}} ] }""");

        var registry = PopupRegistry.Load(folder.Path);

        var shop = Assert.Single(registry.Popups);
        // The good entry gives only three values; the final false is filled in by the registry.
        Assert.Equal(new PopupRegistry.Entry("shop", Popup.AnimType.Fade, 0.2f, false), shop);
        var line = Assert.Single(host.LogLines.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        // Entries are numbered from zero, so the good one is 0 and the broken one 1. The number
        // also identifies entries that have no id.
        Assert.StartsWith("[PopupController] Popup 1 in 'popups.json'", line.Message, StringComparison.Ordinal);
    }
}
