/*
 * Checks what happens between Init and a running ad SDK: the consent answer, the initialised
 * event, the extra data handed over and the delayed banner. Control passes from the consent
 * provider to the ad provider and back to the game thread, so the tests alternate between waiting
 * for background work and stepping the host. Providers and event handlers have to be set before
 * the start, because the start uses them.
 */
using Platform.Sdk.Ads;
using Platform.Sdk.Consent;

namespace Quillmoor.Tests.Services;

public class AdManagerStartTests
{
    /// <summary>
    /// The null row means that the consent update fails with a networking error; ads then start
    /// with consent, as they do for UNKNOWN.
    /// </summary>
    public static TheoryData<ConsentStatus?, bool> Consents => new()
    {
        { ConsentStatus.NON_PERSONALIZED, false },
        { ConsentStatus.UNKNOWN, true },
        { ConsentStatus.PARTLY_PERSONALIZED, true },
        { ConsentStatus.PERSONALIZED, true },
        { null, true },
    };

    [Theory]
    [MemberData(nameof(Consents))]
    public void OnlyANonPersonalisedAnswerStartsAdsWithoutConsent(ConsentStatus? status, bool hasConsent)
    {
        using var rig = new ServiceRig();
        var consent = status is { } s
            ? new ScriptedConsentProvider { Record = new ConsentRecord(s) }
            : new ScriptedConsentProvider { UpdateError = new ConsentError("offline", ConsentError.NETWORKING) };
        rig.Consent.Provider = consent;
        var local = new LocalAdProvider();
        var sdk = new RecordingAdProvider(local);
        rig.Ads.Provider = sdk;

        rig.Ads.Init();
        // The consent answer needs both idle background work and a frame to get through, so each
        // round gives it one of each. Five rounds bound the wait, and the assertion below fails if
        // the event has not come by then.
        for (var i = 0; i < 5 && rig.AdsInitialised == 0; i++)
        {
            consent.WaitIdle();
            rig.Host.Step();
        }

        Assert.Equal(1, rig.AdsInitialised);
        Assert.Contains($"initialize(139,{hasConsent})", sdk.Calls);
        Assert.Equal(hasConsent, local.HasConsent);
        // A failed update brings no record, so with a null status no consent line may appear in
        // the log.
        Assert.Equal(status is not null, rig.Log.Has("consent status: " + status));
    }

    [Fact]
    public void StartingLogsTheSdkAndHandsItTheAttributionId()
    {
        using var rig = new ServiceRig();
        var local = new LocalAdProvider();
        var sdk = new RecordingAdProvider(local);
        rig.Ads.Provider = sdk;
        int? raisedOn = null;
        rig.Ads.AppodealInitializationEvent += () => raisedOn = Environment.CurrentManagedThreadId;

        rig.StartAds();

        Assert.Equal(rig.Host.World.GameThread, raisedOn);
        Assert.True(rig.Log.Has("*** AD MANAGER Init ***"));
        Assert.True(rig.Log.Has("[AdManager] Appodeal sdk version:  local-1.0"));
        Assert.Equal(rig.AppsFlyer.Provider.GetAttributionId(), local.ExtraData["attribution_id"]);
        // Extra data set after the start reaches the provider at once, without a frame in between.
        rig.Ads.SetExtraData("keywords", "cohort_b");
        Assert.Equal("cohort_b", local.ExtraData["keywords"]);
        Assert.True(rig.Log.IndexOf("*** AD MANAGER Init ***") < rig.Log.IndexOf("[AdManager] Appodeal sdk version:  local-1.0"));
    }

    [Fact]
    public void TheBannerAppearsTwoSecondsAfterTheStartAndFollowsHideAndShow()
    {
        using var rig = new ServiceRig();
        rig.StartAds();

        // 1.9 seconds stop just short of the delay and another 0.2 make 2.1, which pins the two
        // seconds from both sides.
        rig.Advance(1.9f);
        Assert.False(rig.Log.Has("[AdManager] Show banner"));
        rig.Advance(0.2f);
        Assert.True(rig.Log.Has("[AdManager] Show banner"));
        rig.StepUntil(() => rig.Host.Find(LocalAdProvider.BannerPanel) is not null, "banner on screen");
        rig.WaitIdle();
        Assert.True(rig.Log.Has("[AdManager] OnBannerLoaded"));
        Assert.True(rig.Log.Has("[AdManager] onBannerShown"));
        Assert.Equal("Advertisement", rig.Host.TextOf(LocalAdProvider.BannerPanel + "Mark"));

        rig.Ads.HideBanner();
        // Hiding and showing act inside the call, so no frame is stepped before the panel is
        // looked up.
        Assert.Null(rig.Host.Find(LocalAdProvider.BannerPanel));
        rig.Ads.ShowBanner();
        Assert.NotNull(rig.Host.Find(LocalAdProvider.BannerPanel));
    }

    [Fact]
    public void DestroyingTheManagerDestroysTheBanner()
    {
        using var rig = new ServiceRig();
        rig.StartAds();
        // 2.1 seconds pass the banner delay and LoadSeconds covers the loading, so there is a
        // panel to remove.
        rig.Advance(2.1f + LocalAdProvider.LoadSeconds);
        Assert.NotNull(rig.Host.Find(LocalAdProvider.BannerPanel));

        rig.Services.Destroy();

        Assert.Null(rig.Host.Find(LocalAdProvider.BannerPanel));
    }
}
