using Fernhollow;
using Platform.Device;
using Platform.Sdk.Ads;
using Platform.Sdk.Consent;

namespace Quillmoor;

/// <summary>
/// The one way the game shows ads: a bottom banner, interstitials at named moments and
/// rewarded videos. Ads start only after the consent step has reported. The SDK's listener
/// callbacks may come from its own thread, so they only log and set flags; every game
/// callback runs from the per-frame step on the game thread.
/// </summary>
public sealed class AdManager : SingletonComponent<AdManager>, IRewardedVideoAdListener, IBannerAdListener, IInterstitialAdListener
{
    public const string BannerPlacement = "GAME_BOARD";

    private const int InitAdTypes = AdTypes.INTERSTITIAL | AdTypes.BANNER_BOTTOM | AdTypes.REWARDED_VIDEO;
    private const string DefaultPlacement = "default";

    private Action? OnRewardedVideoFinished;
    private Action? OnRewardedVideoCanceled;
    private Action? OnRewardedVideoNotAvailable;
    private Action? OnInterstitialClose;
    private string appKey = string.Empty;
    private readonly float rewardedAdAvailabilityCheckingDelay = 5f;
    private float counter;
    private bool pauseActivated;
    private volatile bool rewardedAdFinished;
    private volatile bool rewardedAdClosed;
    private volatile bool rewardedAdShowFailed;
    private volatile bool interstitialClosed;
    private bool rewardedVideoPending;
    private bool ignoreInterstitialOnFocusResume = true;
    private bool interstitialOnResumeCharged;
    private bool initStarted;
    private ConsentInit? consentInit;
    private AppsFlyerInit? appsflyer;
    private IAdProvider? provider;
    private bool capWatched;

    /// <summary>Raised once, on the game thread, when the ad SDK has been initialised.</summary>
    public event Action? AppodealInitializationEvent;

    /// <summary>Raised every 5 s of unpaused time while a rewarded video can be shown.</summary>
    public event Action? OnRewardedVideoAvailableToShow;

    /// <summary>Raised when a rewarded video is asked for: the one that was ready is taken, so no button offers it any more.</summary>
    public event Action? OnRewardedVideoOfferEnded;

    /// <summary>
    /// Whether a free-diamonds video is on offer: from an availability notice until a rewarded
    /// video is asked for, from any button. The HUD and the shop both show this one answer.
    /// </summary>
    public bool IsRewardedVideoOffered { get; private set; }

    /// <summary>The ad SDK; chosen by the "ads" option unless another is set before the first frame.</summary>
    public IAdProvider Provider
    {
        get => provider ??= CreateProvider();
        set => provider = value;
    }

    /// <summary>
    /// The cap in force: the services settings, with the makers' configuration over them (the last
    /// good copy from the start, a newly fetched one when it lands).
    /// </summary>
    private static InterstitialCap CurrentCap() => ServiceSettings.Load().InterstitialCapWith(RemoteConfig.GetFetchedText);

    private IAdProvider CreateProvider()
    {
        var created = AdProviderOption.Create(World.Services.Options, CurrentCap());
        if (created is LocalAdProvider && !capWatched)
        {
            capWatched = true;
            RemoteConfig.FetchedValuesLandedEvent += OnFetchedValuesLanded;
        }

        return created;
    }

    private void OnFetchedValuesLanded()
    {
        if (provider is LocalAdProvider local)
        {
            local.Cap = CurrentCap();
            Log.Info($"[AdManager] interstitials capped at {local.Cap.SessionStartSeconds:0} s into the session, {local.Cap.IntervalSeconds:0} s apart and {local.Cap.AfterFullScreenSeconds:0} s after other full-screen content");
        }
    }

    /// <summary>Starts the consent step and, once it reports, the ad SDK.</summary>
    public void Init()
    {
        if (initStarted)
        {
            Log.Warning("[AdManager] Init was called again; ads are started only once");
            return;
        }

        initStarted = true;
        counter = rewardedAdAvailabilityCheckingDelay;
        appKey = ServiceSettings.Load().AdvertisingAppKey;
        consentInit = GetComponent<ConsentInit>();
        if (consentInit is null)
        {
            Log.Error("[AdManager] no ConsentInit sits beside the ad manager; ads start with consent assumed");
            __Init(null);
            return;
        }

        consentInit.InitEvent += __Init;
        consentInit.Init(appKey);
    }

    /// <summary>Extra data for the ad SDK's targeting (the start-up gives it the cohort as "keywords").</summary>
    public void SetExtraData(string key, string value) => Provider.setExtraData(key, value);

    /// <summary>Asks for an interstitial; <paramref name="OnClose"/> runs once from a later frame, whether or not an ad was shown.</summary>
    public void ShowInterstitial(string? placement = null, Action? OnClose = null)
    {
        var name = placement ?? DefaultPlacement;
        var analyticsEvent = name switch
        {
            nameof(InterstitialPlacement.GAME_OVER) => "show_interstitial_on_game_over",
            nameof(InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS) => "show_interstitial_in_game_process",
            nameof(InterstitialPlacement.ON_RESUME) => "show_interstitial_on_resume_app",
            _ => "undefined",
        };
        OnInterstitialClose = OnClose;
        if (IsInterstitialAvailable(name))
        {
            Log.Info("# interstitialPlacement : " + name);
            ignoreInterstitialOnFocusResume = true;
            FacebookManager.In(World)?.LogEvent(analyticsEvent);
            appsflyer?.LogEvent(analyticsEvent);
            World.FindComponent<FirebaseWrapper>()?.LogEvent(analyticsEvent);
            Provider.show(AdTypes.INTERSTITIAL, name);
        }
        else
        {
            interstitialClosed = true;
        }
    }

    public bool IsInterstitialAvailable(string placement) =>
        Provider.isLoaded(AdTypes.INTERSTITIAL) && Provider.canShow(AdTypes.INTERSTITIAL, placement);

    /// <summary>
    /// Shows a rewarded video for the source (1 continue, 2 triple diamonds, 3 free diamonds).
    /// When none can be shown, <paramref name="OnRewardedVideoNotAvailable"/> runs at once;
    /// otherwise <paramref name="OnFinish"/> or <paramref name="OnCanceled"/> runs from the frame
    /// after the video closes, and <paramref name="OnRewardedVideoNotAvailable"/> from the frame
    /// after a video that failed to show.
    /// </summary>
    public void ShowRewarded(int sourceId, Action OnFinish, Action? OnRewardedVideoNotAvailable = null, Action? OnCanceled = null)
    {
        var placement = sourceId switch
        {
            1 => "CONTINUE_GAME",
            2 => "X3_DIAMONDS_ON_POWER_UP",
            3 => "FREE_DIAMONDS",
            _ => DefaultPlacement,
        };
        if (IsRewardedVideoOffered)
        {
            IsRewardedVideoOffered = false;
            OnRewardedVideoOfferEnded?.Invoke();
        }

        if (IsRewardedVideoAvailable())
        {
            ignoreInterstitialOnFocusResume = true;
            Provider.show(AdTypes.REWARDED_VIDEO, placement);
            OnRewardedVideoFinished = OnFinish;
            OnRewardedVideoCanceled = OnCanceled;
            this.OnRewardedVideoNotAvailable = OnRewardedVideoNotAvailable;
            rewardedVideoPending = true;
            return;
        }

        Log.Info("[AdManager] Rewarded video is not available");
        OnRewardedVideoNotAvailable?.Invoke();
    }

    public bool IsRewardedVideoAvailable() =>
        Provider.isLoaded(AdTypes.REWARDED_VIDEO) && Provider.canShow(AdTypes.REWARDED_VIDEO);

    public void ShowBanner()
    {
        Log.Info("[AdManager] Show banner");
        Provider.show(AdTypes.BANNER_BOTTOM, BannerPlacement);
    }

    public void HideBanner() => Provider.hide(AdTypes.BANNER);

    /// <summary>A full-screen popup of the game has closed and play goes on; the ad SDK's interstitial cap counts from now.</summary>
    public void FullScreenPopupClosed() => Provider.fullScreenContentClosed();

    public void onRewardedVideoLoaded(bool precache) => Log.Info("[AdManager] On rewarded video loaded");

    public void onRewardedVideoShown() => Log.Info("[AdManager] On rewarded video shown");

    public void onRewardedVideoClosed(bool finished)
    {
        Log.Info("[AdManager] On rewarded video closed finished: " + finished);
        if (finished)
        {
            rewardedAdFinished = true;
        }

        rewardedAdClosed = true;
    }

    public void onRewardedVideoFinished(double amount, string name) => Log.Info("[AdManager] On rewarded video finished");

    public void onRewardedVideoFailedToLoad() => Log.Info("[AdManager] On rewarded failed to load");

    public void onRewardedVideoShowFailed()
    {
        Log.Info("[AdManager] On rewarded failed to show");
        rewardedAdShowFailed = true;
    }

    public void onRewardedVideoExpired()
    {
    }

    public void onRewardedVideoClicked()
    {
    }

    public void onBannerLoaded(int height, bool isPrecache) => Log.Info("[AdManager] OnBannerLoaded");

    public void onBannerFailedToLoad() => Log.Info("[AdManager] onBannerFailedToLoad");

    public void onBannerShown() => Log.Info("[AdManager] onBannerShown");

    public void onBannerClicked()
    {
    }

    public void onBannerExpired()
    {
    }

    public void onInterstitialLoaded(bool isPrecache) => Log.Info("[AdManager] onInterstitialLoaded");

    public void onInterstitialFailedToLoad() => Log.Info("[AdManager] onInterstitialFailedToLoad");

    public void onInterstitialShown() => Log.Info("[AdManager] onInterstitialShown");

    public void onInterstitialClosed()
    {
        Log.Info("[AdManager] onInterstitialClosed");
        interstitialClosed = true;
    }

    public void onInterstitialShowFailed()
    {
        Log.Info("[AdManager] onInterstitialShowFailed");
        interstitialClosed = true;
    }

    public void onInterstitialClicked()
    {
    }

    public void onInterstitialExpired()
    {
    }

    protected override void Start() => appsflyer = World.FindComponent<AppsFlyerInit>();

    protected override void Update()
    {
        if (!pauseActivated)
        {
            if (counter < 0f)
            {
                if (Provider.canShow(AdTypes.REWARDED_VIDEO))
                {
                    IsRewardedVideoOffered = true;
                    OnRewardedVideoAvailableToShow?.Invoke();
                }

                counter = rewardedAdAvailabilityCheckingDelay;
            }

            counter -= World.Clock.DeltaTime;
        }

        if (rewardedAdClosed)
        {
            var finished = rewardedAdFinished;
            rewardedAdFinished = false;
            rewardedAdClosed = false;
            var outcome = finished ? OnRewardedVideoFinished : OnRewardedVideoCanceled;
            ForgetRewardedVideo();
            outcome?.Invoke();
        }

        if (rewardedAdShowFailed)
        {
            rewardedAdShowFailed = false;
            if (rewardedVideoPending)
            {
                // the caller must hear an outcome, or its offer would wait for ever
                Log.Info("[AdManager] Rewarded video is not available");
                var outcome = OnRewardedVideoNotAvailable;
                ForgetRewardedVideo();
                outcome?.Invoke();
            }
        }

        if (interstitialOnResumeCharged)
        {
            interstitialOnResumeCharged = false;
            ShowInterstitial(nameof(InterstitialPlacement.ON_RESUME));
        }

        if (interstitialClosed)
        {
            interstitialClosed = false;
            var close = OnInterstitialClose;
            OnInterstitialClose = null;
            close?.Invoke();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        Log.Info("[AdManager] OnApplicationFocus: " + hasFocus);
        if (!hasFocus)
        {
            return;
        }

        interstitialOnResumeCharged = true;
        if (ignoreInterstitialOnFocusResume)
        {
            ignoreInterstitialOnFocusResume = false;
            interstitialOnResumeCharged = false;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("[AdManager] OnApplicationPause: " + paused);
        pauseActivated = paused;
    }

    protected override void OnDestroy()
    {
        if (capWatched)
        {
            RemoteConfig.FetchedValuesLandedEvent -= OnFetchedValuesLanded;
        }

        provider?.destroy(AdTypes.BANNER);
    }

#pragma warning disable IDE1006 // the consent handler keeps the name it was given
    private void __Init(ConsentRecord? consent)
#pragma warning restore IDE1006
    {
        Log.Info("*** AD MANAGER Init ***");
        if (consentInit is not null)
        {
            consentInit.InitEvent -= __Init;
        }

        // the desktop window is portrait by design, so there is no orientation to lock here
        appsflyer ??= World.FindComponent<AppsFlyerInit>();
        if (appsflyer is null)
        {
            Log.Warning("[AdManager] no AppsFlyerInit is running; attribution does not start");
        }
        else
        {
            appsflyer.Init();
            Provider.setExtraData("attribution_id", appsflyer.Provider.GetAttributionId());
        }

        Log.Info("[AdManager] Appodeal sdk version:  " + Provider.getNativeSDKVersion());
        var hasConsent = true;
        if (consent is not null)
        {
            Log.Info("consent status: " + consent.Status);
            hasConsent = consent.Status != ConsentStatus.NON_PERSONALIZED;
        }

        Provider.initialize(appKey, InitAdTypes, hasConsent);
        Provider.disableLocationPermissionCheck();
        Provider.setBannerCallbacks(this);
        Provider.setRewardedVideoCallbacks(this);
        Provider.setInterstitialCallbacks(this);
        Invoke(nameof(ShowBanner), 2f);
        AppodealInitializationEvent?.Invoke();
    }

    private void ForgetRewardedVideo()
    {
        OnRewardedVideoFinished = null;
        OnRewardedVideoCanceled = null;
        OnRewardedVideoNotAvailable = null;
        rewardedVideoPending = false;
    }
}
