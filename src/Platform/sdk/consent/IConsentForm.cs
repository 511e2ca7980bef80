namespace Platform.Sdk.Consent;

/// <summary>The consent SDK's form: loaded first, then shown over the whole screen.</summary>
public interface IConsentForm
{
    void Load();

    void ShowAsActivity();
}
