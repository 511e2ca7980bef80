namespace Platform.Sdk.Ads;

/// <summary>Banner callbacks; may arrive on the provider's own thread.</summary>
public interface IBannerAdListener
{
    void onBannerLoaded(int height, bool isPrecache);

    void onBannerFailedToLoad();

    void onBannerShown();

    void onBannerClicked();

    void onBannerExpired();
}
