namespace Platform.Sdk.Analytics;

/// <summary>The analytics SDK's readiness answer; only <see cref="Available"/> means ready.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}
