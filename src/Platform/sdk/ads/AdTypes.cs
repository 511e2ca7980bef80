namespace Platform.Sdk.Ads;

/// <summary>The advertising SDK's ad-type flags; several are combined by adding them.</summary>
public static class AdTypes
{
    public const int INTERSTITIAL = 3;
    public const int BANNER = 4;
    public const int BANNER_BOTTOM = 8;
    public const int REWARDED_VIDEO = 128;

    /// <summary>Whether the set names interstitials.</summary>
    public static bool HasInterstitial(int adTypes) => (adTypes & INTERSTITIAL) != 0;

    /// <summary>Whether the set names a banner of any position.</summary>
    public static bool HasBanner(int adTypes) => (adTypes & (BANNER | BANNER_BOTTOM)) != 0;

    public static bool HasRewardedVideo(int adTypes) => (adTypes & REWARDED_VIDEO) != 0;
}
