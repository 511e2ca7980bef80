using Platform.Sdk.Ads;

namespace Quillmoor.Tests.Game;

/// <summary>
/// An ad SDK whose stock the test sets: an interstitial and a rewarded video are ready or not.
/// It records what it was asked to show; a shown rewarded video waits for the test to close it.
/// </summary>
internal sealed class ScriptedAdProvider : IAdProvider
{
    public bool InterstitialReady { get; set; } = true;

    public bool RewardedReady { get; set; } = true;

    public List<(int AdTypes, string Placement)> Shown { get; } = [];

    public bool BannerShown { get; private set; }

    /// <summary>The placement of the rewarded video showing now, or null.</summary>
    public string? ShowingRewarded { get; set; }

    public void initialize(string appKey, int adTypes, bool hasConsent)
    {
    }

    public void disableLocationPermissionCheck()
    {
    }

    public string getNativeSDKVersion() => "scripted";

    public void setExtraData(string key, string value)
    {
    }

    public void setBannerCallbacks(IBannerAdListener listener)
    {
    }

    public void setInterstitialCallbacks(IInterstitialAdListener listener)
    {
    }

    public void setRewardedVideoCallbacks(IRewardedVideoAdListener listener)
    {
    }

    public bool isLoaded(int adTypes) => Ready(adTypes);

    public bool canShow(int adTypes) => Ready(adTypes);

    public bool canShow(int adTypes, string placement) => Ready(adTypes);

    public bool show(int adTypes, string placement)
    {
        Shown.Add((adTypes, placement));
        if (AdTypes.HasBanner(adTypes))
        {
            BannerShown = true;
        }
        else if (adTypes == AdTypes.REWARDED_VIDEO)
        {
            ShowingRewarded = placement;
        }

        return true;
    }

    public void hide(int adTypes)
    {
        if (AdTypes.HasBanner(adTypes))
        {
            BannerShown = false;
        }
    }

    public void destroy(int adTypes)
    {
    }

    public void setCustomFilter(string name, double value)
    {
    }

    public void setCustomFilter(string name, bool value)
    {
    }

    public void setCustomFilter(string name, string value)
    {
    }

    private bool Ready(int adTypes) => adTypes switch
    {
        AdTypes.INTERSTITIAL => InterstitialReady,
        AdTypes.REWARDED_VIDEO => RewardedReady,
        _ => true,
    };
}
