namespace Fernhollow;

/// <summary>
/// A full-size panel. A desktop window has no notch or system bar to keep clear of, so the
/// panel keeps its authored rectangle; <see cref="adjustForBannerAd"/> records whether it was
/// laid out to leave room for the banner advertisement.
/// </summary>
public class SafeAreaPanel : UIElementBase
{
    internal bool adjustForBannerAd;

    public bool AdjustForBannerAd => adjustForBannerAd;
}
