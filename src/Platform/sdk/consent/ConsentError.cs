namespace Platform.Sdk.Consent;

/// <summary>A failure reported by the consent SDK: a reason text and a code.</summary>
public sealed class ConsentError
{
    public const int UNKNOWN = 0;
    public const int INTERNAL = 1;
    public const int NETWORKING = 2;
    public const int INCONSISTENT = 3;

    public ConsentError(string reason, int code)
    {
        Reason = reason;
        Code = code;
    }

    public string Reason { get; }
    public int Code { get; }
}
