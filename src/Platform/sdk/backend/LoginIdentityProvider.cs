namespace Platform.Sdk.Backend;

/// <summary>The kind of a linked account; the numbers are the service's own.</summary>
public enum LoginIdentityProvider
{
    Unknown = 0,
    PlayFab = 1,
    Custom = 2,
    Facebook = 9,
}
