namespace Platform.Sdk.Consent;

/// <summary>A consent record of the consent SDK.</summary>
public sealed class ConsentRecord
{
    public ConsentRecord(ConsentStatus status)
    {
        Status = status;
    }

    public ConsentStatus Status { get; }
}
