namespace Platform.Sdk.Consent;

/// <summary>The advertising provider's consent manager.</summary>
public interface IConsentProvider
{
    /// <summary>Asks for the player's current consent information; the answer goes to <paramref name="listener"/>.</summary>
    void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener);

    /// <summary>Whether the consent dialog must be shown, as learnt by the last update.</summary>
    ConsentShouldShow ShouldShowConsentDialog();

    IConsentForm CreateConsentForm(IConsentFormListener listener);
}
