namespace Platform.Sdk.Backend;

/// <summary>An account linked to a player's profile.</summary>
public sealed record LinkedPlatformAccount(LoginIdentityProvider Platform, string? Username);
