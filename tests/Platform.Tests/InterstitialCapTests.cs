/*
 * Drives LocalAdProvider with simulated time to check when an interstitial may show. A test makes
 * a host, initializes the provider through Initialized, advances the clock, and then asks canShow
 * or show. The limits are tested from just below and just above, so changing the numbers in Cap
 * means changing the tables as well.
 */
using Platform.Hosting;
using Platform.Sdk.Ads;

namespace Platform.Tests;

/// <summary>The local ads' interstitial frequency cap, on the game clock.</summary>
public class InterstitialCapTests
{
    /// <summary>
    /// In order: 120 seconds from the start of the session, 90 after an interstitial closes, 30
    /// after a full-screen popup of the app closes.
    /// </summary>
    private static readonly InterstitialCap Cap = new(120f, 90f, 30f);

    public static TheoryData<string, float, bool> SessionStart() => new()
    {
        { "loaded, but early in the session", 119f, false },
        { "two minutes in", 120.5f, true },
    };

    [Theory]
    [MemberData(nameof(SessionStart))]
    public void NoInterstitialComesBeforeTheSessionIsOldEnough(string when, float seconds, bool allowed)
    {
        using var host = new HeadlessHost();
        var ads = Initialized(Cap);

        host.Advance(seconds);

        // Compared inside Assert.True so that the row's description can serve as the failure
        // message.
        Assert.True(allowed == ads.canShow(AdTypes.INTERSTITIAL, "default"), when);
        Assert.True(ads.canShow(AdTypes.REWARDED_VIDEO, "default"), "rewarded videos are not capped");
    }

    public static TheoryData<string, float, float, bool> AfterFullScreen() => new()
    {
        { "an interstitial", 89f, 0f, false },
        { "an interstitial", 91f, 0f, true },
        { "a popup of the app", 0f, 29f, false },
        { "a popup of the app", 0f, 31f, true },
    };

    /// <summary>Counted from the end of the last interstitial, or of the app's last full-screen popup.</summary>
    [Theory]
    [MemberData(nameof(AfterFullScreen))]
    public void AnInterstitialWaitsAfterTheEndOfTheLastFullScreenContent(string what, float afterInterstitial, float afterPopup, bool allowed)
    {
        using var host = new HeadlessHost();
        var ads = Initialized(Cap);
        // 121 seconds is past the 120 second session limit, so from here on the wait after
        // full-screen content alone decides.
        host.Advance(121f);
        if (what == "an interstitial")
        {
            Assert.True(ads.show(AdTypes.INTERSTITIAL, "default"));
            // The close button is clicked just after the lock time has run out. The wait is
            // counted from that click, not from show: 89 seconds later is refused and 91 is
            // allowed.
            host.Advance(LocalAdProvider.InterstitialLockSeconds + 0.1f);
            host.Click(LocalAdProvider.InterstitialPanel + "Close");
            host.Advance(afterInterstitial);
        }
        else
        {
            ((IAdProvider)ads).fullScreenContentClosed();
            host.Advance(afterPopup);
        }

        Assert.True(allowed == ads.canShow(AdTypes.INTERSTITIAL, "default"), what);
        // show must agree with canShow: it returns false while the cap holds.
        Assert.Equal(allowed, ads.show(AdTypes.INTERSTITIAL, "default"));
    }

    [Fact]
    public void WithoutACapAnInterstitialShowsAsSoonAsItIsLoaded()
    {
        using var host = new HeadlessHost();
        var ads = Initialized(InterstitialCap.None);

        host.Advance(LocalAdProvider.LoadSeconds + 0.1f);

        Assert.True(ads.canShow(AdTypes.INTERSTITIAL, "default"));
    }

    /// <summary>
    /// Callers create the host first and advance it afterwards, since both the loading time and the
    /// cap run on the host's clock.
    /// </summary>
    private static LocalAdProvider Initialized(InterstitialCap cap)
    {
        var ads = new LocalAdProvider(cap);
        ads.initialize("key", AdTypes.INTERSTITIAL | AdTypes.REWARDED_VIDEO, hasConsent: true);
        return ads;
    }
}
