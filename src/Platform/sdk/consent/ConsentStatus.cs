namespace Platform.Sdk.Consent;

/// <summary>The player's advertising consent as the consent SDK records it.</summary>
public enum ConsentStatus
{
    UNKNOWN = 0,
    NON_PERSONALIZED = 1,
    PARTLY_PERSONALIZED = 2,
    PERSONALIZED = 3,
}
