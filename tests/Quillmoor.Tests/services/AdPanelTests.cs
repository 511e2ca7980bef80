/*
 * Checks the panels that the local ad provider draws and the start option that picks a provider.
 * The panel tests put ordinary elements under the host root and look at who ends up on top or
 * receives a tap. The option tests build the rig with an "ads" entry, since the provider is chosen
 * when the rig is created, and then look at its type, the log and what can be shown.
 */
using System.Numerics;
using Platform.Sdk.Ads;
using Platform.UI;

namespace Quillmoor.Tests.Services;

public class AdPanelTests
{
    [Theory]
    [InlineData(LocalAdProvider.InterstitialPanel)]
    [InlineData(LocalAdProvider.RewardedPanel)]
    public void FullScreenAdsStayAboveAnythingAddedLaterAndAreMarked(string panel)
    {
        using var rig = new ServiceRig();
        rig.StartAdsLoaded();
        if (panel == LocalAdProvider.RewardedPanel)
        {
            rig.Ads.ShowRewarded(3, () => { });
        }
        else
        {
            rig.Ads.ShowInterstitial("GAME_OVER");
        }

        rig.Host.Step();
        // The popup is full size, clickable and added after the ad, so by plain child order it
        // would cover the ad.
        var cover = new Element("LaterPopup").Stretch();
        cover.AddComponent(new Image());
        cover.AddComponent<Button>();
        cover.SetParent(rig.Host.Root);
        rig.Host.Step();

        var root = rig.Host.Root;
        // The last child of the root is the topmost one; the ad container has to be back in that
        // place after the next frame.
        Assert.Equal("Advertisements", root.GetChild(root.ChildCount - 1).Name);
        Assert.Equal("Advertisement", rig.Host.TextOf(panel + "Mark"));
        rig.CloseAd(panel);
        Assert.Null(rig.Host.Find(panel));
    }

    [Fact]
    public void AFullScreenAdTakesTheTapsMeantForTheGameBeneath()
    {
        using var rig = new ServiceRig();
        var taps = 0;
        // The button fills the screen, so without the ad on top the tap at (540, 960) would land
        // on it and raise the counter.
        var game = new Element("GameButton").Stretch();
        game.AddComponent(new Image());
        game.AddComponent<Button>().OnClick.AddListener(() => taps++);
        game.SetParent(rig.Host.Root);
        rig.StartAdsLoaded();

        rig.Ads.ShowRewarded(3, () => { });
        rig.Host.Step();
        rig.Host.Tap(new Vector2(540f, 960f));

        Assert.Equal(0, taps);
    }

    /// <summary>
    /// Null means that the option is absent, which gives the local provider just as "local" does. "
    /// None " shows that blanks and letter case are ignored. An unknown value such as "mediated"
    /// falls back to the local provider and logs a warning.
    /// </summary>
    [Theory]
    [InlineData(null, typeof(LocalAdProvider), false)]
    [InlineData("local", typeof(LocalAdProvider), false)]
    [InlineData("none", typeof(NoFillAdProvider), false)]
    [InlineData(" None ", typeof(NoFillAdProvider), false)]
    [InlineData("mediated", typeof(LocalAdProvider), true)]
    public void TheAdsOptionChoosesTheProvider(string? value, Type expected, bool warned)
    {
        var options = value is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["ads"] = value };
        using var rig = new ServiceRig(options);

        Assert.IsType(expected, rig.Ads.Provider);
        Assert.Equal(warned, rig.Log.Lines.Any(l => l.Message.StartsWith("[AdManager] unknown value", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutFillNothingIsEverAvailable()
    {
        using var rig = new ServiceRig(new Dictionary<string, string> { ["ads"] = "none" });
        rig.StartAds();
        // Five load times leave room for the failed loads to be reported before the log is read.
        rig.Advance(LocalAdProvider.LoadSeconds * 5);
        var heard = new List<string>();

        rig.Ads.ShowRewarded(3, () => heard.Add("finished"), () => heard.Add("not available"));

        Assert.Equal(["not available"], heard);
        Assert.False(rig.Ads.IsInterstitialAvailable("GAME_OVER"));
        Assert.True(rig.Log.Has("[AdManager] onInterstitialFailedToLoad"));
        Assert.True(rig.Log.Has("[AdManager] On rewarded failed to load"));
        Assert.Null(rig.Host.Find(LocalAdProvider.BannerPanel));
        Assert.True(rig.Log.Has("[AdManager] onBannerFailedToLoad"));
    }
}
