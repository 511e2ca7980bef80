namespace Platform.Sdk.Ads;

/// <summary>
/// An advertising mediation SDK: banner, interstitial and rewarded video, with extra data and
/// targeting filters. Calls are made on the game thread, except the filter setters, which may
/// come from any thread. Listener callbacks may arrive on a thread of the provider's own.
/// </summary>
public interface IAdProvider
{
    void initialize(string appKey, int adTypes, bool hasConsent);

    void disableLocationPermissionCheck();

    string getNativeSDKVersion();

    void setExtraData(string key, string value);

    void setBannerCallbacks(IBannerAdListener listener);

    void setInterstitialCallbacks(IInterstitialAdListener listener);

    void setRewardedVideoCallbacks(IRewardedVideoAdListener listener);

    /// <summary>Whether an ad of the types is loaded and waiting.</summary>
    bool isLoaded(int adTypes);

    /// <summary>Whether an ad of the types may be shown now.</summary>
    bool canShow(int adTypes);

    /// <summary>Whether an ad of the types may be shown now at the placement.</summary>
    bool canShow(int adTypes, string placement);

    /// <summary>Shows an ad of the types at the placement; false when nothing was shown.</summary>
    bool show(int adTypes, string placement);

    void hide(int adTypes);

    void destroy(int adTypes);

    void setCustomFilter(string name, double value);

    void setCustomFilter(string name, bool value);

    void setCustomFilter(string name, string value);

    /// <summary>
    /// The app's own full-screen content (a popup over the game) has just closed; a provider that
    /// caps interstitials after full-screen content counts from now. Others ignore it.
    /// </summary>
    void fullScreenContentClosed()
    {
    }
}
