using Platform.Hosting;
using Platform.Sdk;
using Platform.Sdk.Ads;
using Platform.Sdk.Attribution;
using Platform.Sdk.Consent;
using Platform.Sdk.Push;
using Platform.UI;

namespace Quillmoor.Tests.Services;

/// <summary>
/// The services object of the game on a headless host: the ad manager with its consent step,
/// attribution, analytics and social login, all with their local providers unless a test
/// sets others before the first frame.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public ServiceRig(IReadOnlyDictionary<string, string>? options = null, string? dataFolder = null, bool consentAnswered = true)
    {
        // these tests read what each service was sent from the files the option keeps
        var withFiles = new Dictionary<string, string>(options ?? new Dictionary<string, string>());
        withFiles.TryAdd(EventJournal.OptionName, "true");
        Host = new HeadlessHost(dataFolder: dataFolder, options: withFiles);
        Log = new RecordingSink();
        if (consentAnswered && !Host.World.Files.Exists(LocalConsentProvider.FileName))
        {
            Host.World.Files.WriteText(LocalConsentProvider.FileName, "{\"status\":\"PERSONALIZED\"}");
        }

        var services = new Element("Services");
        Ads = services.AddComponent<AdManager>();

        // these tests look at the manager; the provider's frequency cap has tests of its own
        Ads.Provider = AdProviderOption.Create(Host.World.Services.Options, InterstitialCap.None);
        Consent = services.AddComponent<ConsentInit>();
        AppsFlyer = services.AddComponent<AppsFlyerInit>();
        Firebase = services.AddComponent<FirebaseWrapper>();
        Facebook = services.AddComponent<FacebookManager>();
        services.SetParent(Host.Root);
        Services = services;
        Ads.AppodealInitializationEvent += () => AdsInitialised++;
    }

    public HeadlessHost Host { get; }
    public RecordingSink Log { get; }
    public Element Services { get; }
    public AdManager Ads { get; }
    public ConsentInit Consent { get; }
    public AppsFlyerInit AppsFlyer { get; }
    public FirebaseWrapper Firebase { get; }
    public FacebookManager Facebook { get; }
    public int AdsInitialised { get; private set; }

    public LocalAdProvider LocalAds => (LocalAdProvider)Ads.Provider;

    /// <summary>Waits for every local provider's own thread to have delivered what it has.</summary>
    public void WaitIdle()
    {
        object?[] providers = [Ads.Provider, Consent.Provider, AppsFlyer.Provider, Firebase.Messaging];
        foreach (var p in providers)
        {
            var idle = p switch
            {
                LocalAdProvider a => a.WaitIdle(Patience),
                NoFillAdProvider n => n.WaitIdle(Patience),
                LocalConsentProvider c => c.WaitIdle(Patience),
                LocalAttributionProvider t => t.WaitIdle(Patience),
                LocalPushProvider s => s.WaitIdle(Patience),
                _ => true,
            };
            Assert.True(idle, $"{p?.GetType().Name} did not settle");
        }
    }

    /// <summary>Lets the providers' threads deliver, then runs one frame.</summary>
    public void Settle()
    {
        WaitIdle();
        Host.Step();
        WaitIdle();
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds. Work on other threads (a worker task, a
    /// provider's thread) is given wall time as well: the wait fails only after
    /// <paramref name="maxFrames"/> frames and a few seconds have both passed.
    /// </summary>
    public void StepUntil(Func<bool> done, string what, int maxFrames = 900)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; ; frame++)
        {
            WaitIdle();
            if (done())
            {
                return;
            }

            if (frame >= maxFrames && clock.Elapsed > TimeSpan.FromSeconds(5))
            {
                Assert.Fail("never happened: " + what);
            }

            Host.Step();
            if (frame >= 60 && frame % 8 == 0)
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time, letting callbacks arrive as they would.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)Math.Ceiling((seconds / HeadlessHost.DefaultStep) - 1e-4);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }

        WaitIdle();
    }

    /// <summary>Starts ads and runs until the SDK has been initialised.</summary>
    public void StartAds()
    {
        Ads.Init();
        StepUntil(() => AdsInitialised > 0, "ads initialised");
    }

    /// <summary>Starts ads and lets the interstitial and the rewarded video load.</summary>
    public void StartAdsLoaded()
    {
        StartAds();
        StepUntil(() => Ads.IsRewardedVideoAvailable() && Ads.IsInterstitialAvailable("default"), "ads loaded");
    }

    /// <summary>Closes the full-screen ad on screen the way the player would, and lets the close report arrive.</summary>
    public void CloseAd(string panel)
    {
        if (panel == LocalAdProvider.InterstitialPanel)
        {
            StepUntil(() => Host.Find(panel + "Close") is not null, "interstitial can be closed");
        }

        Host.Click(panel + "Close");
        WaitIdle();
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
