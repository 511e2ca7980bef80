using Platform.Device;
using Platform.Sdk.Consent;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// Obtains the player's advertising consent before ads start: asks the consent SDK, shows its
/// form when it must be shown, and reports the outcome (a record, or none) through
/// <see cref="InitEvent"/>. SDK callbacks may come from another thread, so they only leave the
/// report waiting; the per-frame step raises it on the game thread.
/// </summary>
public sealed class ConsentInit : Component, IConsentInfoUpdateListener, IConsentFormListener
{
    private static readonly Dictionary<int, string> UpdateFailureLines = new()
    {
        [ConsentError.UNKNOWN] = "onFailedToUpdateConsentInfo - UNKNOWN",
        [ConsentError.INTERNAL] = "onFailedToUpdateConsentInfo - INTERNAL - Error on SDK side. Includes JS-bridge or encoding/decoding errors",
        [ConsentError.NETWORKING] = "onFailedToUpdateConsentInfo - NETWORKING - HTTP errors, parse request/response ",
        [ConsentError.INCONSISTENT] = "onFailedToUpdateConsentInfo - INCONSISTENT - Incorrect SDK API usage",
    };

    private IConsentForm? consentForm;
    private IConsentProvider? consentManager;
    private Report? currentConsent;
    private string appKey = string.Empty;

    /// <summary>The report: a consent record, or null when none could be had.</summary>
    public delegate void InitHandler(ConsentRecord? consent);

    public event InitHandler? InitEvent;

    private volatile bool formShown;

    /// <summary>Whether the step has started and not yet reported: the player may be in front of the form.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>Whether the consent form stands over the game, waiting for the player's answer.</summary>
    public bool IsFormShown => formShown && IsWaiting;

    /// <summary>The consent SDK; the local one unless another is set before <see cref="Init"/>.</summary>
    public IConsentProvider Provider
    {
        get => consentManager ??= new LocalConsentProvider(World, GameTitle.Draw);
        set => consentManager = value;
    }

    public void Init(string appKey)
    {
        this.appKey = appKey;
        IsWaiting = true;
        Log.Info("consent init");
        Provider.RequestConsentInfoUpdate(this.appKey, this);
    }

    public void onConsentInfoUpdated(ConsentRecord consent)
    {
        Log.Info("consent.getStatus: " + consent.Status);
        var answer = Provider.ShouldShowConsentDialog();
        Log.Info("ShouldShowConsentDialog: " + answer);
        if (answer != ConsentShouldShow.TRUE)
        {
            Post(consent);
            return;
        }

        consentForm = Provider.CreateConsentForm(this);
        consentForm.Load();
    }

    public void onFailedToUpdateConsentInfo(ConsentError error)
    {
        if (UpdateFailureLines.TryGetValue(error.Code, out var line))
        {
            Log.Info(line);
        }

        Post(null);
        Log.Info("onFailedToUpdateConsentInfo Reason: " + error.Reason);
    }

    public void onConsentFormLoaded()
    {
        Log.Info("ConsentFormListener - onConsentFormLoaded");
        formShown = true;
        consentForm?.ShowAsActivity();
    }

    public void onConsentFormError(ConsentError error)
    {
        Log.Info("ConsentFormListener - onConsentFormError, reason - " + error.Reason);
        Post(null);
    }

    public void onConsentFormOpened() => Log.Info("ConsentFormListener - onConsentFormOpened");

    public void onConsentFormClosed(ConsentRecord consent)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ConsentFormListener - onConsentFormClosed, consentStatus - {0}", consent.Status));
        Post(consent);
    }

    protected override void Update()
    {
        var report = Interlocked.Exchange(ref currentConsent, null);
        if (report is not null)
        {
            IsWaiting = false;
            formShown = false;
            InitEvent?.Invoke(report.Consent);
        }
    }

    // a report is handed over whole, so the game thread never sees half of one
    private void Post(ConsentRecord? consent) => Interlocked.Exchange(ref currentConsent, new Report(consent));

    private sealed record Report(ConsentRecord? Consent);
}
