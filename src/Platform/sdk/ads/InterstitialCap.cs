namespace Platform.Sdk.Ads;

/// <summary>
/// How often an interstitial may be shown, as ad networks let a publisher cap it, in seconds of
/// game time: none before <paramref name="SessionStartSeconds"/> into the session, none within
/// <paramref name="IntervalSeconds"/> of the end of the last one, and none within
/// <paramref name="AfterFullScreenSeconds"/> of the end of other full-screen content (a rewarded
/// video, or the app's own full-screen popups as the app reports them).
/// </summary>
public sealed record InterstitialCap(float SessionStartSeconds, float IntervalSeconds, float AfterFullScreenSeconds)
{
    /// <summary>No cap: an interstitial may show whenever one is loaded.</summary>
    public static InterstitialCap None { get; } = new(0f, 0f, 0f);
}
