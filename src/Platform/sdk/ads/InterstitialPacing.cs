namespace Platform.Sdk.Ads;

/// <summary>
/// Applies an <see cref="InterstitialCap"/> on a clock that the provider advances with the game
/// clock; the session starts at zero.
/// </summary>
internal sealed class InterstitialPacing
{
    private InterstitialCap cap;
    private double now;
    private double? lastInterstitialEnd;
    private double? lastFullScreenEnd;

    public InterstitialPacing(InterstitialCap cap)
    {
        this.cap = cap;
    }

    /// <summary>The cap in force; a new one applies from the next check, on the same clock.</summary>
    public InterstitialCap Cap
    {
        get => cap;
        set => cap = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void Advance(float dt) => now += dt;

    /// <summary>Whether the cap lets an interstitial show now.</summary>
    public bool Allows =>
        now >= cap.SessionStartSeconds
        && (lastInterstitialEnd is not { } interstitial || now - interstitial >= cap.IntervalSeconds)
        && (lastFullScreenEnd is not { } other || now - other >= cap.AfterFullScreenSeconds);

    public void InterstitialClosed() => lastInterstitialEnd = now;

    public void FullScreenClosed() => lastFullScreenEnd = now;
}
