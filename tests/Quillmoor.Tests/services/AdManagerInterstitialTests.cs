/*
 * Checks what one interstitial request leads to: the panel on screen, the close callback, and the
 * event sent to the social, attribution and analytics services. StartAds leaves the ads not yet
 * loaded, while StartAdsLoaded waits for them, and the tests choose between the two to get a
 * request without or with an ad. Most results are read from the log and from the journals that the
 * local providers write. The last test replaces all three event providers with one recorder, since
 * separate journals cannot show the order between services.
 */
using Platform.Sdk;
using Platform.Sdk.Ads;
using Platform.Sdk.Analytics;
using Platform.Sdk.Attribution;
using Platform.Sdk.Social;

namespace Quillmoor.Tests.Services;

public class AdManagerInterstitialTests
{
    [Theory]
    [InlineData("local")]
    [InlineData("none")]
    public void WithNothingLoadedTheRequestEndsOnTheNextFrameWithoutAdOrEvent(string ads)
    {
        using var rig = new ServiceRig(new Dictionary<string, string> { ["ads"] = ads });
        rig.StartAds();
        // The two cases lack an ad for different reasons: "local" is asked before its first load
        // is done, while "none" has nothing even after three load times.
        if (ads == "none")
        {
            rig.Advance(LocalAdProvider.LoadSeconds * 3);
        }

        var closed = 0;
        rig.Ads.ShowInterstitial(nameof(InterstitialPlacement.GAME_OVER), () => closed++);

        // The callback must not run inside the request itself; it comes with the next frame, and
        // the second that follows shows it is not repeated.
        Assert.Equal(0, closed);
        rig.Host.Step();
        Assert.Equal(1, closed);
        rig.Advance(1f);
        Assert.Equal(1, closed);
        Assert.Null(rig.Host.Find(LocalAdProvider.InterstitialPanel));
        Assert.DoesNotContain(rig.Log.Messages, m => m.StartsWith("# interstitialPlacement", StringComparison.Ordinal));
        Assert.Empty(Journal.Read(rig.Host.World.Files, LocalAnalyticsProvider.EventsFile));
        Assert.Empty(Journal.Read(rig.Host.World.Files, LocalSocialProvider.EventsFile));
        // The attribution journal may hold other events from the start, so only names beginning
        // with "show_" are ruled out, whereas the other two journals must be empty.
        Assert.DoesNotContain(Journal.Read(rig.Host.World.Files, LocalAttributionProvider.EventsFile), e => e.Name.StartsWith("show_", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("GAME_OVER", "GAME_OVER", "show_interstitial_on_game_over")]
    [InlineData("PERIODICALLY_IN_GAME_PROCESS", "PERIODICALLY_IN_GAME_PROCESS", "show_interstitial_in_game_process")]
    [InlineData("ON_RESUME", "ON_RESUME", "show_interstitial_on_resume_app")]
    [InlineData("LEVEL_COMPLETE", "LEVEL_COMPLETE", "undefined")]
    [InlineData(null, "default", "undefined")]
    public void AShownInterstitialUsesItsPlacementAndLogsItsEventToEachService(string? placement, string sdkPlacement, string analyticsEvent)
    {
        using var rig = new ServiceRig();
        rig.StartAdsLoaded();

        // The placement and the event name are chosen separately: LEVEL_COMPLETE keeps its own
        // placement but is logged as "undefined", and a null placement becomes "default" with the
        // same event name.
        rig.Ads.ShowInterstitial(placement);

        Assert.Equal(sdkPlacement, rig.LocalAds.ShowingPlacement);
        Assert.True(rig.Log.Has("# interstitialPlacement : " + sdkPlacement));
        var files = rig.Host.World.Files;
        var social = Assert.Single(Journal.Read(files, LocalSocialProvider.EventsFile));
        var analytics = Assert.Single(Journal.Read(files, LocalAnalyticsProvider.EventsFile));
        // Earlier attribution events may come before this one, so the last is taken; the other two
        // journals must hold exactly one.
        var attribution = Journal.Read(files, LocalAttributionProvider.EventsFile).Last();
        Assert.Equal([analyticsEvent, analyticsEvent, analyticsEvent], new[] { social.Name, attribution.Name, analytics.Name });
        // Only the attribution event carries a parameter; the other two services get the bare
        // name.
        Assert.Empty(social.Parameters);
        Assert.Empty(analytics.Parameters);
        Assert.Equal(["Paltform=String:\"Android\""], attribution.Shape);
    }

    [Fact]
    public void AShownInterstitialCanBeClosedAfterAFewSecondsAndThenReportsTheClose()
    {
        using var rig = new ServiceRig();
        rig.StartAdsLoaded();
        var closed = 0;

        rig.Ads.ShowInterstitial(nameof(InterstitialPlacement.GAME_OVER), () => closed++);
        rig.Host.Step();

        Assert.NotNull(rig.Host.Find(LocalAdProvider.InterstitialPanel));
        Assert.Null(rig.Host.Find(LocalAdProvider.InterstitialPanel + "Close"));
        Assert.Equal("You can close this ad in 3", rig.Host.TextOf(LocalAdProvider.InterstitialPanel + "Countdown"));
        // Half a second before the lock ends there must still be no close button, and nothing may
        // have been reported as closed.
        rig.Advance(LocalAdProvider.InterstitialLockSeconds - 0.5f);
        Assert.Null(rig.Host.Find(LocalAdProvider.InterstitialPanel + "Close"));
        Assert.Equal(0, closed);

        rig.CloseAd(LocalAdProvider.InterstitialPanel);
        rig.Host.Step();

        // The close is reported once, after the panel has been closed, and not when the ad
        // appears.
        Assert.Equal(1, closed);
        Assert.Null(rig.Host.Find(LocalAdProvider.InterstitialPanel));
        Assert.True(rig.Log.Has("[AdManager] onInterstitialShown"));
        Assert.True(rig.Log.Has("[AdManager] onInterstitialClosed"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondRequestReplacesTheFirstCallback(bool adLoaded)
    {
        using var rig = new ServiceRig();
        if (adLoaded)
        {
            rig.StartAdsLoaded();
        }
        else
        {
            rig.StartAds();
        }

        var heard = new List<string>();
        rig.Ads.ShowInterstitial("GAME_OVER", () => heard.Add("first"));
        rig.Ads.ShowInterstitial("GAME_OVER", () => heard.Add("second"));
        rig.Host.Step();
        // This holds in both cases. With an ad loaded, the first request has opened it, and the
        // second is still answered on the next frame without waiting for the close.
        Assert.Equal(["second"], heard);

        if (adLoaded)
        {
            rig.CloseAd(LocalAdProvider.InterstitialPanel);
            rig.Host.Step();
        }

        // Neither closing the open ad nor a further second may call a callback again; the first
        // one was dropped when the second request came in.
        rig.Advance(1f);
        Assert.Equal(["second"], heard);
    }

    [Fact]
    public void ACloseCallbackThatAsksAgainGetsItsOwnAnswer()
    {
        using var rig = new ServiceRig();
        rig.StartAds();
        var heard = new List<string>();

        // The second request is made while the callback of the first is still running. A manager
        // that cleared its stored callback only after calling it would wipe out the new one, and
        // "second" would never be heard.
        rig.Ads.ShowInterstitial("GAME_OVER", () =>
        {
            heard.Add("first");
            rig.Ads.ShowInterstitial("GAME_OVER", () => heard.Add("second"));
        });
        // Each request is answered on a frame of its own, so two steps are needed.
        rig.Host.Step();
        rig.Host.Step();

        Assert.Equal(["first", "second"], heard);
    }

    /// <summary>
    /// The two paths differ in order: an interstitial reports to the social service first, a common
    /// event to attribution first, and both end with analytics.
    /// </summary>
    public static TheoryData<string, string[]> EventOrders => new()
    {
        { "interstitial", ["social:show_interstitial_on_game_over", "attribution:show_interstitial_on_game_over", "analytics:show_interstitial_on_game_over"] },
        { "common", ["attribution:game_over", "social:game_over", "analytics:game_over"] },
    };

    [Theory]
    [MemberData(nameof(EventOrders))]
    public void EventsReachTheServicesInTheirOrder(string entry, string[] expected)
    {
        using var rig = new ServiceRig();
        // One object takes the place of all three providers, so their calls land in a single list
        // in the order they were made.
        var recorder = new EventOrderRecorder();
        rig.AppsFlyer.Provider = recorder;
        rig.Firebase.Provider = recorder;
        rig.Facebook.Provider = recorder;
        rig.StartAdsLoaded();

        if (entry == "interstitial")
        {
            rig.Ads.ShowInterstitial(nameof(InterstitialPlacement.GAME_OVER));
        }
        else
        {
            CommonEvent.Log("game_over");
        }

        // The whole list is compared, so an extra event from the start-up of the ads would fail
        // the test just like a wrong order.
        Assert.Equal(expected, recorder.Heard);
    }
}
