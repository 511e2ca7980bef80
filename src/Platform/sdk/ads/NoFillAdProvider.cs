using Platform.Device;

namespace Platform.Sdk.Ads;

/// <summary>
/// An ad network that never has an ad: every load fails (reported once per ad type from the
/// provider's own thread, as soon as both the initialisation and the type's listener are in),
/// nothing is ever available, and every show fails.
/// </summary>
public sealed class NoFillAdProvider : IAdProvider
{
    private const string Version = "no-fill-1.0";

    private readonly SdkCallbackThread callbacks = new("no-fill-ads");
    private IBannerAdListener? bannerListener;
    private IInterstitialAdListener? interstitialListener;
    private IRewardedVideoAdListener? rewardedListener;
    private bool initialized;
    private int requestedTypes;
    private bool interstitialFailureReported;
    private bool rewardedFailureReported;
    private bool bannerFailureReported;

    public bool WaitIdle(TimeSpan timeout) => callbacks.WaitIdle(timeout);

    public void initialize(string appKey, int adTypes, bool hasConsent)
    {
        if (initialized)
        {
            return;
        }

        initialized = true;
        requestedTypes = adTypes;
        ReportLoadFailures();
    }

    public void disableLocationPermissionCheck()
    {
        // nothing is ever loaded, so nothing asks for the location
    }

    public string getNativeSDKVersion() => Version;

    public void setExtraData(string key, string value)
    {
        // no ad request is ever made that could carry it
    }

    public void setBannerCallbacks(IBannerAdListener listener) => bannerListener = listener;

    public void setInterstitialCallbacks(IInterstitialAdListener listener)
    {
        interstitialListener = listener;
        ReportLoadFailures();
    }

    public void setRewardedVideoCallbacks(IRewardedVideoAdListener listener)
    {
        rewardedListener = listener;
        ReportLoadFailures();
    }

    public bool isLoaded(int adTypes) => false;

    public bool canShow(int adTypes) => false;

    public bool canShow(int adTypes, string placement) => false;

    public bool show(int adTypes, string placement)
    {
        if (!initialized)
        {
            Log.Warning("[NoFillAds] show before initialisation");
            return false;
        }

        if (AdTypes.HasRewardedVideo(adTypes))
        {
            callbacks.Post(() => rewardedListener?.onRewardedVideoShowFailed());
        }
        else if (AdTypes.HasInterstitial(adTypes))
        {
            callbacks.Post(() => interstitialListener?.onInterstitialShowFailed());
        }
        else if (AdTypes.HasBanner(adTypes) && !bannerFailureReported)
        {
            bannerFailureReported = true;
            callbacks.Post(() => bannerListener?.onBannerFailedToLoad());
        }

        return false;
    }

    public void hide(int adTypes)
    {
        // no banner is ever on screen
    }

    public void destroy(int adTypes)
    {
        // nothing was ever loaded
    }

    // targeting has nothing to target without ads
    public void setCustomFilter(string name, double value)
    {
    }

    public void setCustomFilter(string name, bool value)
    {
    }

    public void setCustomFilter(string name, string value)
    {
    }

    private void ReportLoadFailures()
    {
        if (!initialized)
        {
            return;
        }

        if (AdTypes.HasInterstitial(requestedTypes) && interstitialListener is { } interstitial && !interstitialFailureReported)
        {
            interstitialFailureReported = true;
            callbacks.Post(interstitial.onInterstitialFailedToLoad);
        }

        if (AdTypes.HasRewardedVideo(requestedTypes) && rewardedListener is { } rewarded && !rewardedFailureReported)
        {
            rewardedFailureReported = true;
            callbacks.Post(rewarded.onRewardedVideoFailedToLoad);
        }
    }
}
