namespace Platform.Sdk.Consent;

/// <summary>Answers to a consent-information update; may arrive on the provider's own thread.</summary>
public interface IConsentInfoUpdateListener
{
    void onConsentInfoUpdated(ConsentRecord consent);

    void onFailedToUpdateConsentInfo(ConsentError error);
}
