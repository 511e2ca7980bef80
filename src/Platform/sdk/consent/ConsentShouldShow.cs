namespace Platform.Sdk.Consent;

/// <summary>The consent SDK's answer to whether its consent dialog must be shown.</summary>
public enum ConsentShouldShow
{
    UNKNOWN = 0,
    TRUE = 1,
    FALSE = 2,
}
