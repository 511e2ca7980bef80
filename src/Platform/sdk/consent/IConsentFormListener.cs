namespace Platform.Sdk.Consent;

/// <summary>What happens to a consent form; may arrive on the provider's own thread.</summary>
public interface IConsentFormListener
{
    void onConsentFormLoaded();

    void onConsentFormError(ConsentError error);

    void onConsentFormOpened();

    void onConsentFormClosed(ConsentRecord consent);
}
