/*
 * Simulates an ad network inside the game's own UI, driven by the frame tick it receives once
 * initialize has created the stage. Each ad type has a Slot that counts its load down; show takes
 * a loaded slot and puts up a panel, and Tick moves the load timers, the cap's clock and the ad on
 * screen. Closing a full-screen ad passes through Closed, which frees the screen, records the time
 * for the cap and starts the next load. State changes on the game thread, while listener calls are
 * posted to one callback thread and so arrive in the order posted.
 */
using System.Globalization;
using Platform.Device;
using Platform.Hosting;
using Platform.UI;

namespace Platform.Sdk.Ads;

/// <summary>
/// Ads shown in the game window itself: a bottom banner strip, an interstitial the player can
/// close after a few seconds, and a rewarded video with a countdown, where closing before the
/// end reports the video as not finished. Ads "load" a short while after they are asked for
/// (game time) and are loaded again after each showing. Interstitials follow the frequency cap
/// it is given, counted in game time from initialisation. Listener callbacks come from the
/// provider's own thread, as a real SDK's may. Call it on the game thread, except the filter
/// setters.
/// </summary>
public sealed class LocalAdProvider : IAdProvider
{
    public const float LoadSeconds = 2f;
    public const float InterstitialLockSeconds = 3f;
    public const float RewardedSeconds = 5f;
    public const int BannerHeight = 160;
    public const string InterstitialPanel = "AdInterstitial";
    public const string RewardedPanel = "AdRewarded";
    public const string BannerPanel = "AdBanner";

    private const string Version = "local-1.0";

    /// <summary>
    /// Guards the filters dictionary only, as the filter setters may be called from any thread; the
    /// other fields rely on calls coming from the game thread.
    /// </summary>
    private readonly object gate = new();
    private readonly SdkCallbackThread callbacks = new("local-ads");
    private readonly Dictionary<string, object> filters = [];
    private readonly Dictionary<string, string> extraData = [];
    private readonly Slot interstitial;
    private readonly Slot rewarded;
    private readonly Slot banner;
    private IBannerAdListener? bannerListener;
    private IInterstitialAdListener? interstitialListener;
    private IRewardedVideoAdListener? rewardedListener;
    private bool initialized;
    private AdStage? stage;
    /// <summary>
    /// Null when no full-screen ad is up. ShowFullScreen sets it and Closed clears it, which keeps
    /// interstitials and rewarded videos to one at a time; the banner is not counted.
    /// </summary>
    private FullScreenAd? showing;
    private readonly InterstitialPacing pacing;
    private Element? bannerStrip;
    /// <summary>
    /// Remembers that show asked for the banner, so that a load ending later reveals it; hide and
    /// destroy withdraw the request.
    /// </summary>
    private bool bannerWanted;

    /// <param name="cap">how often an interstitial may be shown; none by default</param>
    /// <param name="loadSeconds">the game time each ad takes to load</param>
    public LocalAdProvider(InterstitialCap? cap = null, float loadSeconds = LoadSeconds)
    {
        // A negative time would look like the Slot's idle mark, and the ad would never load. Zero
        // is allowed and means loaded on the next tick.
        ArgumentOutOfRangeException.ThrowIfNegative(loadSeconds);
        pacing = new InterstitialPacing(cap ?? InterstitialCap.None);
        interstitial = new Slot(loadSeconds);
        rewarded = new Slot(loadSeconds);
        banner = new Slot(loadSeconds);
    }

    /// <summary>How often an interstitial may be shown; changed on the game thread when the makers' configuration sets it.</summary>
    public InterstitialCap Cap
    {
        get => pacing.Cap;
        // Null is refused with an exception. The clock and the recorded closing times are kept, so
        // a new interval also counts from an ad that closed before the change.
        set => pacing.Cap = value;
    }

    /// <summary>Whether the player agreed to personalised ads, as given at initialisation.</summary>
    public bool HasConsent { get; private set; }

    /// <summary>The targeting filters set so far (name → number, boolean or text).</summary>
    public IReadOnlyDictionary<string, object> CustomFilters
    {
        get
        {
            lock (gate)
            {
                // A copy made under the lock, so the caller can enumerate it while another thread
                // sets a filter.
                return new Dictionary<string, object>(filters);
            }
        }
    }

    public IReadOnlyDictionary<string, string> ExtraData => new Dictionary<string, string>(extraData);

    /// <summary>The placement of the interstitial or rewarded video on screen, or null when none is.</summary>
    public string? ShowingPlacement => showing?.Placement;

    /// <summary>Waits until every callback delivered so far has run; for hosts and tests that need a settled state.</summary>
    public bool WaitIdle(TimeSpan timeout) => callbacks.WaitIdle(timeout);

    /// <summary>
    /// Only the first call counts: later ones change neither the consent nor the loading types.
    /// Banners are not loaded here, even when named in adTypes; their first load starts with the
    /// first show.
    /// </summary>
    public void initialize(string appKey, int adTypes, bool hasConsent)
    {
        if (initialized)
        {
            Log.Warning("[LocalAds] already initialised");
            return;
        }

        initialized = true;
        HasConsent = hasConsent;
        // From here on Tick runs each time the stage updates, so load times and the cap's session
        // start are counted from this call.
        stage = AdStage.Create(World.Current.Canvas.Root, Tick);
        if (AdTypes.HasInterstitial(adTypes))
        {
            interstitial.StartLoading();
        }

        if (AdTypes.HasRewardedVideo(adTypes))
        {
            rewarded.StartLoading();
        }
    }

    public void disableLocationPermissionCheck()
    {
        // the local ads never ask for the location
    }

    public string getNativeSDKVersion() => Version;

    public void setExtraData(string key, string value) => extraData[key] = value;

    public void setBannerCallbacks(IBannerAdListener listener) => bannerListener = listener;

    public void setInterstitialCallbacks(IInterstitialAdListener listener) => interstitialListener = listener;

    public void setRewardedVideoCallbacks(IRewardedVideoAdListener listener) => rewardedListener = listener;

    public bool isLoaded(int adTypes) =>
        (AdTypes.HasInterstitial(adTypes) && interstitial.Loaded) ||
        (AdTypes.HasRewardedVideo(adTypes) && rewarded.Loaded) ||
        (AdTypes.HasBanner(adTypes) && banner.Loaded);

    public bool canShow(int adTypes) => canShow(adTypes, "default");

    /// <summary>
    /// A set with a banner flag is answered from the banner slot alone, even while a full-screen ad
    /// is up. The placement does not affect the answer.
    /// </summary>
    public bool canShow(int adTypes, string placement)
    {
        if (!initialized)
        {
            return false;
        }

        if (AdTypes.HasBanner(adTypes))
        {
            return banner.Loaded;
        }

        // The cap concerns only sets that show would treat as an interstitial. With 3 + 128 = 131,
        // show picks the rewarded video, so the cap is left out.
        var capped = AdTypes.HasInterstitial(adTypes) && !AdTypes.HasRewardedVideo(adTypes) && !pacing.Allows;
        return showing is null && isLoaded(adTypes) && !capped;
    }

    /// <summary>
    /// When several types are given, one is tried: rewarded video first, then interstitial, then
    /// banner. There is no falling back to the next type if the chosen one cannot show.
    /// </summary>
    public bool show(int adTypes, string placement)
    {
        if (!initialized)
        {
            Log.Warning("[LocalAds] show before initialisation");
            return false;
        }

        if (AdTypes.HasRewardedVideo(adTypes))
        {
            return ShowFullScreen(rewarded, true, placement);
        }

        if (AdTypes.HasInterstitial(adTypes))
        {
            return ShowFullScreen(interstitial, false, placement);
        }

        if (AdTypes.HasBanner(adTypes))
        {
            return ShowBanner();
        }

        return false;
    }

    public void fullScreenContentClosed() => pacing.FullScreenClosed();

    /// <summary>
    /// Affects banners only; a full-screen ad stays until its close button is tapped. A banner load
    /// in progress carries on, but its end no longer reveals the strip.
    /// </summary>
    public void hide(int adTypes)
    {
        if (AdTypes.HasBanner(adTypes))
        {
            bannerWanted = false;
            bannerStrip?.SetActive(false);
        }
    }

    public void destroy(int adTypes)
    {
        if (AdTypes.HasBanner(adTypes))
        {
            bannerWanted = false;
            bannerStrip?.Destroy();
            bannerStrip = null;
            // Also stops a load in progress, so the next show has to start a new one.
            banner.Reset();
        }
    }

    public void setCustomFilter(string name, double value) => SetFilter(name, value);

    public void setCustomFilter(string name, bool value) => SetFilter(name, value);

    public void setCustomFilter(string name, string value) => SetFilter(name, value);

    private void SetFilter(string name, object value)
    {
        lock (gate)
        {
            filters[name] = value;
        }
    }

    private bool ShowFullScreen(Slot slot, bool isRewarded, string placement)
    {
        // Rewarded videos are not held back by the cap. A refusal is reported twice: by the false
        // result and by a show-failed callback.
        if (showing is not null || !slot.Loaded || stage is null || (!isRewarded && !pacing.Allows))
        {
            Deliver(() =>
            {
                if (isRewarded)
                {
                    rewardedListener?.onRewardedVideoShowFailed();
                }
                else
                {
                    interstitialListener?.onInterstitialShowFailed();
                }
            });
            return false;
        }

        // The loaded ad is used up here, and the slot stays idle until Closed starts the next
        // load.
        slot.Reset();
        showing = new FullScreenAd(this, isRewarded, placement);
        stage.Add(showing.Panel);
        Deliver(() =>
        {
            if (isRewarded)
            {
                rewardedListener?.onRewardedVideoShown();
            }
            else
            {
                interstitialListener?.onInterstitialShown();
            }
        });
        return true;
    }

    /// <summary>
    /// Returns false while the banner is still loading, yet the request stands: Tick reveals the
    /// strip when the load ends. Asking again meanwhile does not restart the countdown. Showing
    /// does not use the banner up, so it stays loaded until destroy.
    /// </summary>
    private bool ShowBanner()
    {
        bannerWanted = true;
        if (!banner.Loaded)
        {
            if (!banner.IsLoading)
            {
                banner.StartLoading();
            }

            return false;
        }

        RevealBanner();
        return true;
    }

    private void RevealBanner()
    {
        if (stage is null)
        {
            return;
        }

        if (bannerStrip is null)
        {
            bannerStrip = AdArt.Banner(BannerPanel, BannerHeight, out var artwork);
            artwork.OnClick.AddListener(() => Deliver(() => bannerListener?.onBannerClicked()));
            stage.Add(bannerStrip);
            // Stage panels are added on top, so the strip is moved to the bottom to stay beneath a
            // full-screen ad already showing.
            bannerStrip.SetAsFirstSibling();
        }

        bannerStrip.SetActive(true);
        Deliver(() => bannerListener?.onBannerShown());
    }

    /// <summary>
    /// The cap's clock moves first.
    /// </summary>
    private void Tick(float dt)
    {
        pacing.Advance(dt);
        if (interstitial.Advance(dt))
        {
            Deliver(() => interstitialListener?.onInterstitialLoaded(false));
        }

        if (rewarded.Advance(dt))
        {
            Deliver(() => rewardedListener?.onRewardedVideoLoaded(false));
        }

        if (banner.Advance(dt))
        {
            Deliver(() => bannerListener?.onBannerLoaded(BannerHeight, false));
            if (bannerWanted)
            {
                RevealBanner();
            }
        }

        showing?.Advance(dt);
    }

    private void Closed(FullScreenAd ad)
    {
        // Ignores a repeated close of an ad that is already gone, which would otherwise start the
        // load again and report a second closing.
        if (showing != ad)
        {
            return;
        }

        showing = null;
        ad.Panel.Destroy();
        // Recorded for both kinds, so after an interstitial the longer of the two waits decides:
        // with an interval of 30 and 60 after full-screen content, the next is allowed after 60
        // seconds.
        pacing.FullScreenClosed();
        if (ad.IsRewarded)
        {
            // The outcome is fixed here on the game thread. A finished callback was posted
            // earlier, so the listener receives it before the closing.
            var finished = ad.Finished;
            Deliver(() => rewardedListener?.onRewardedVideoClosed(finished));
            rewarded.StartLoading();
        }
        else
        {
            pacing.InterstitialClosed();
            Deliver(() => interstitialListener?.onInterstitialClosed());
            interstitial.StartLoading();
        }
    }

    /// <summary>
    /// The posted lambdas read the listener field when they run, not when they are posted; with no
    /// listener set, the event is dropped.
    /// </summary>
    private void Deliver(Action callback) => callbacks.Post(callback);

    /// <summary>Loading state of one ad type, counted in game time.</summary>
    private sealed class Slot(float loadSeconds)
    {
        /// <summary>
        /// Game seconds left to load; below zero means that no load is running, whether the ad is
        /// loaded or not.
        /// </summary>
        private float remaining = -1f;

        public bool Loaded { get; private set; }
        public bool IsLoading => remaining >= 0f;

        public void StartLoading()
        {
            Loaded = false;
            remaining = loadSeconds;
        }

        public void Reset()
        {
            Loaded = false;
            remaining = -1f;
        }

        /// <summary>True on the frame the ad becomes loaded.</summary>
        public bool Advance(float dt)
        {
            if (remaining < 0f)
            {
                return false;
            }

            // With 2 seconds to load and ticks of 0.5, this goes 1.5, 1, 0.5, 0, and the fourth
            // tick returns true. Setting the idle mark afterwards makes that happen once per load.
            remaining -= dt;
            if (remaining > 0f)
            {
                return false;
            }

            remaining = -1f;
            Loaded = true;
            return true;
        }
    }

    /// <summary>The interstitial or rewarded video on screen, with its countdown.</summary>
    private sealed class FullScreenAd
    {
        private readonly LocalAdProvider owner;
        private readonly Label countdown;
        private readonly Element closeButton;
        private float elapsed;

        public FullScreenAd(LocalAdProvider owner, bool isRewarded, string placement)
        {
            this.owner = owner;
            IsRewarded = isRewarded;
            Placement = placement;
            var name = isRewarded ? RewardedPanel : InterstitialPanel;
            var headline = isRewarded ? "Watch to earn your reward" : "Merge the blocks!";
            Panel = AdArt.FullScreen(name, headline, out countdown, out var close, out var artwork);
            closeButton = close.Element;
            close.OnClick.AddListener(() => owner.Closed(this));
            artwork.OnClick.AddListener(Clicked);
            // A rewarded video can be closed from the start, at the cost of the reward; an
            // interstitial's button stays hidden until its lock time has passed.
            closeButton.SetActive(isRewarded);
            // Fills in the text before the first tick; it has to follow the line above, since an
            // interstitial's text depends on whether the button is active.
            Refresh();
        }

        public Element Panel { get; }
        public bool IsRewarded { get; }
        public string Placement { get; }
        public bool Finished { get; private set; }

        public void Advance(float dt)
        {
            elapsed += dt;
            // Finished makes the reward callback fire once. The video stays up afterwards until
            // the player closes it.
            if (IsRewarded && !Finished && elapsed >= RewardedSeconds)
            {
                Finished = true;
                owner.Deliver(() => owner.rewardedListener?.onRewardedVideoFinished(1, "reward"));
            }

            if (!IsRewarded && !closeButton.ActiveSelf && elapsed >= InterstitialLockSeconds)
            {
                closeButton.SetActive(true);
            }

            Refresh();
        }

        private void Clicked()
        {
            if (IsRewarded)
            {
                owner.Deliver(() => owner.rewardedListener?.onRewardedVideoClicked());
            }
            else
            {
                owner.Deliver(() => owner.interstitialListener?.onInterstitialClicked());
            }
        }

        private void Refresh()
        {
            if (IsRewarded)
            {
                countdown.Text = Finished ? "Reward earned - close to collect it" : "Reward in " + SecondsLeft(RewardedSeconds);
            }
            else
            {
                countdown.Text = closeButton.ActiveSelf ? string.Empty : "You can close this ad in " + SecondsLeft(InterstitialLockSeconds);
            }
        }

        /// <summary>
        /// Rounds up, so the count reaches 0 only when the time is over: with a total of 5 and 3.2
        /// elapsed, 1.8 is left and "2" is shown. Time past the total is held at 0.
        /// </summary>
        private string SecondsLeft(float total) =>
            ((int)MathF.Ceiling(Math.Max(0f, total - elapsed))).ToString(CultureInfo.InvariantCulture);
    }
}
