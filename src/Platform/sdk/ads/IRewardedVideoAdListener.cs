namespace Platform.Sdk.Ads;

/// <summary>Rewarded-video callbacks; may arrive on the provider's own thread.</summary>
public interface IRewardedVideoAdListener
{
    void onRewardedVideoLoaded(bool precache);

    void onRewardedVideoFailedToLoad();

    void onRewardedVideoShowFailed();

    void onRewardedVideoShown();

    /// <summary>The video reached its reward point; the reward itself is the game's business.</summary>
    void onRewardedVideoFinished(double amount, string name);

    /// <summary>The video was closed; <paramref name="finished"/> tells whether it was watched to the reward point.</summary>
    void onRewardedVideoClosed(bool finished);

    void onRewardedVideoExpired();

    void onRewardedVideoClicked();
}
