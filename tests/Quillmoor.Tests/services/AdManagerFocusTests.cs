/*
 * Drives AdManager through focus and pause notices and checks when it shows an interstitial on
 * return and when it announces an available rewarded video. The focus test plays a short story
 * word by word and then counts the ON_RESUME log lines. After each ad, CloseAndReload brings both
 * ad kinds back to loaded, so that a missing ad always comes from the manager's decision and not
 * from an empty stock. The poll tests measure the game clock between notices.
 */
using Platform.Sdk.Ads;

namespace Quillmoor.Tests.Services;

public class AdManagerFocusTests
{
    // launch: the first focus of the app; away: the player leaves and comes back;
    // rewarded / interstitial: an ad of the manager is watched and closed
    [Theory]
    [InlineData("launch", 0)]
    [InlineData("launch away", 1)]
    [InlineData("away", 0)]
    [InlineData("away away", 1)]
    [InlineData("launch away away", 1)]
    [InlineData("launch away away away", 2)]
    [InlineData("launch rewarded away", 0)]
    [InlineData("launch rewarded away away", 1)]
    [InlineData("launch interstitial away", 0)]
    [InlineData("launch interstitial away away", 1)]
    public void AResumeInterstitialFollowsEveryReturnExceptTheLaunchAndTheReturnFromAnAd(string story, int resumeAds)
    {
        using var rig = new ServiceRig();
        rig.StartAdsLoaded();

        // Take "launch away away away": the launch focus shows nothing, the first return shows an
        // ad, the second is skipped because it follows that ad, and the third shows one again,
        // which makes 2.
        foreach (var step in story.Split(' '))
        {
            switch (step)
            {
                case "launch":
                    // The launch gains focus without having lost it before, unlike the away step,
                    // which sends both notices.
                    rig.Host.World.NotifyFocus(true);
                    rig.Host.Step();
                    break;
                case "away":
                    rig.Host.World.NotifyFocus(false);
                    rig.Host.Step();
                    rig.Host.World.NotifyFocus(true);
                    rig.Host.Step();
                    // Whether this return brought an ad depends on the story so far; the helper
                    // does nothing if no panel is open.
                    CloseAndReload(rig, LocalAdProvider.InterstitialPanel);
                    break;
                case "rewarded":
                    rig.Ads.ShowRewarded(3, () => { });
                    rig.Host.Step();
                    CloseAndReload(rig, LocalAdProvider.RewardedPanel);
                    break;
                case "interstitial":
                    rig.Ads.ShowInterstitial(nameof(InterstitialPlacement.GAME_OVER));
                    rig.Host.Step();
                    CloseAndReload(rig, LocalAdProvider.InterstitialPanel);
                    break;
            }
        }

        Assert.Equal(resumeAds, rig.Log.Count("# interstitialPlacement : ON_RESUME"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(7.5f)]
    public void ThePausedAvailabilityPollStopsCountingAndGoesOnWhereItStopped(float pausedSeconds)
    {
        using var rig = new ServiceRig();
        var heard = new List<double>();
        rig.Ads.OnRewardedVideoAvailableToShow += () => heard.Add(rig.Host.World.Clock.Time);
        rig.StartAdsLoaded();
        rig.StepUntil(() => heard.Count == 1, "first availability notice");

        // Two seconds of the five-second interval pass before the pause, so three are left when
        // the game resumes.
        rig.Advance(2f);
        rig.Host.World.NotifyPause(true);
        rig.Advance(pausedSeconds);
        // Even 7.5 paused seconds, more than the three that were left, must not bring a second
        // notice.
        Assert.Single(heard);
        rig.Host.World.NotifyPause(false);
        rig.StepUntil(() => heard.Count == 2, "next availability notice");

        // The gap is the interval plus the pause, with up to three frames of 1/60 s to spare: a
        // pause of 7.5 s gives 12.5 to 12.55 s. A poll that restarted after the pause would take
        // two seconds longer and fail.
        Assert.InRange(heard[1] - heard[0], 5.0 + pausedSeconds, 5.0 + pausedSeconds + (3.0 / 60.0));
        Assert.True(rig.Log.Has("[AdManager] OnApplicationPause: True"));
        Assert.True(rig.Log.Has("[AdManager] OnApplicationPause: False"));
    }

    [Fact]
    public void NoAvailabilityNoticeComesWhileNoVideoCanBeShown()
    {
        using var rig = new ServiceRig(new Dictionary<string, string> { ["ads"] = "none" });
        var heard = 0;
        rig.Ads.OnRewardedVideoAvailableToShow += () => heard++;
        rig.StartAds();

        // Twelve seconds cover two full intervals of five, so the silence is not just a poll that
        // has not come round yet.
        rig.Advance(12f);

        Assert.Equal(0, heard);
    }

    private static void CloseAndReload(ServiceRig rig, string panel)
    {
        if (rig.Host.Find(panel) is null)
        {
            return;
        }

        rig.CloseAd(panel);
        rig.Host.Step();
        // Both kinds must be ready again before the story goes on, or the next step could find
        // nothing to show and the count would come out too low.
        rig.StepUntil(() => rig.Ads.IsRewardedVideoAvailable() && rig.Ads.IsInterstitialAvailable("default"), "ads loaded again");
    }
}
