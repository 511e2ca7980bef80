/*
 * Checks how a rewarded video request ends, on a ServiceRig that holds the ad manager, a log and a
 * stepped host. A typical test starts the ads, calls ShowRewarded with up to three callbacks,
 * moves time on and closes the panel. A close or a failed show reaches the ad manager first and
 * the caller's callback follows when the host steps, so the assertions sit on both sides of a
 * Step. StartAdsLoaded has to come before a video can be shown; StartAds alone leads to the not
 * available path.
 */
using Platform.Sdk.Ads;

namespace Quillmoor.Tests.Services;

public class AdManagerRewardedTests
{
    /// <summary>
    /// Sources 1 to 3 have a placement of their own; 7 and 0 both fall back to default, so an
    /// unlisted number still shows a video.
    /// </summary>
    [Theory]
    [InlineData(1, "CONTINUE_GAME")]
    [InlineData(2, "X3_DIAMONDS_ON_POWER_UP")]
    [InlineData(3, "FREE_DIAMONDS")]
    [InlineData(7, "default")]
    [InlineData(0, "default")]
    public void EachSourceShowsItsPlacement(int source, string placement)
    {
        using var rig = new ServiceRig();
        rig.StartAdsLoaded();

        rig.Ads.ShowRewarded(source, () => { });

        Assert.Equal(placement, rig.LocalAds.ShowingPlacement);
        // The placement is set once the call returns, whereas the panel is looked up after one
        // frame.
        rig.Host.Step();
        Assert.NotNull(rig.Host.Find(LocalAdProvider.RewardedPanel));
    }

    /// <summary>
    /// A close after the full time gives finished even if a canceled callback was passed; an early
    /// close gives canceled, or nothing at all when that callback is null.
    /// </summary>
    [Theory]
    [InlineData(true, true, "finished")]
    [InlineData(true, false, "finished")]
    [InlineData(false, true, "canceled")]
    [InlineData(false, false, "")]
    public void TheCloseDecidesTheOutcomeOnTheNextFrame(bool watchToTheEnd, bool passCanceled, string expected)
    {
        using var rig = new ServiceRig();
        rig.StartAdsLoaded();
        var heard = new List<string>();

        rig.Ads.ShowRewarded(3, () => heard.Add("finished"), () => heard.Add("not available"), passCanceled ? () => heard.Add("canceled") : null);
        // The extra 0.2 seconds carry the video past its end, while 1 second leaves it unfinished.
        rig.Advance(watchToTheEnd ? LocalAdProvider.RewardedSeconds + 0.2f : 1f);
        Assert.Empty(heard);
        rig.CloseAd(LocalAdProvider.RewardedPanel);

        Assert.True(rig.Log.Has("[AdManager] On rewarded video closed finished: " + (watchToTheEnd ? "True" : "False")));
        rig.Host.Step();
        Assert.Equal(expected.Length == 0 ? [] : [expected], heard);
        // Another second of frames would expose a callback that runs a second time or comes late.
        rig.Advance(1f);
        Assert.Equal(expected.Length == 0 ? [] : [expected], heard);
        Assert.Equal(watchToTheEnd, rig.Log.Has("[AdManager] On rewarded video finished"));
    }

    [Fact]
    public void TheRewardedPanelCountsDownToTheReward()
    {
        using var rig = new ServiceRig();
        rig.StartAdsLoaded();

        rig.Ads.ShowRewarded(1, () => { });
        rig.Host.Step();
        var countdown = LocalAdProvider.RewardedPanel + "Countdown";
        Assert.Equal("Reward in 5", rig.Host.TextOf(countdown));
        // About 2.5 of the 5 seconds are left here and the text reads 3, so the countdown rounds
        // up.
        rig.Advance(2.5f);
        Assert.Equal("Reward in 3", rig.Host.TextOf(countdown));
        rig.Advance(3f);
        Assert.Equal("Reward earned - close to collect it", rig.Host.TextOf(countdown));
        Assert.NotNull(rig.Host.Find(LocalAdProvider.RewardedPanel + "Close"));
    }

    [Fact]
    public void WithoutAVideoTheNotAvailableCallbackRunsInsideTheCallAndNothingStaysPending()
    {
        using var rig = new ServiceRig();
        rig.StartAds();
        var heard = new List<string>();

        rig.Ads.ShowRewarded(2, () => heard.Add("finished"), () => heard.Add("not available"), () => heard.Add("canceled"));

        Assert.Equal(["not available"], heard);
        Assert.True(rig.Log.Has("[AdManager] Rewarded video is not available"));
        var sdk = (IRewardedVideoAdListener)rig.Ads;
        // A late close with true would add finished to the list if the callbacks had been kept
        // after the refusal.
        OtherThread.Run(() => sdk.onRewardedVideoClosed(true));
        rig.Advance(0.5f);
        Assert.Equal(["not available"], heard);
    }

    [Theory]
    [InlineData(true, "not available")]
    [InlineData(false, "")]
    public void AVideoThatFailsToShowEndsAsNotAvailable(bool passNotAvailable, string expected)
    {
        using var rig = new ServiceRig();
        // The wrapper makes the show itself fail, so the request gets past the availability check
        // and goes wrong afterwards.
        var sdk = new RecordingAdProvider(new LocalAdProvider()) { FailRewardedShows = true };
        rig.Ads.Provider = sdk;
        rig.StartAdsLoaded();
        var heard = new List<string>();

        rig.Ads.ShowRewarded(1, () => heard.Add("finished"), passNotAvailable ? () => heard.Add("not available") : null, () => heard.Add("canceled"));
        Assert.Empty(heard);
        rig.StepUntil(() => rig.Log.Has("[AdManager] On rewarded failed to show"), "show failure reported");
        // The failure line can be in the log before the callback has run; this frame lets it reach
        // the caller.
        rig.Host.Step();

        Assert.Equal(expected.Length == 0 ? [] : [expected], heard);
        OtherThread.Run(() => ((IRewardedVideoAdListener)rig.Ads).onRewardedVideoClosed(true));
        rig.Advance(0.5f);
        Assert.Equal(expected.Length == 0 ? [] : [expected], heard);
    }

    [Fact]
    public void ProviderThreadCallbacksReachTheCallerOnTheGameThread()
    {
        using var rig = new ServiceRig();
        rig.StartAdsLoaded();
        int? outcomeThread = null;

        rig.Ads.ShowRewarded(3, () => outcomeThread = Environment.CurrentManagedThreadId);
        rig.Advance(LocalAdProvider.RewardedSeconds + 0.2f);
        rig.CloseAd(LocalAdProvider.RewardedPanel);
        rig.Host.Step();

        var report = rig.Log.Single("[AdManager] On rewarded video closed finished: True");
        // The report carries the provider's thread and the callback the game thread, which proves
        // that the outcome was moved across.
        Assert.NotEqual(rig.Host.World.GameThread, report.Thread);
        Assert.Equal(rig.Host.World.GameThread, outcomeThread);
    }
}
