namespace Platform.Sdk.Backend;

/// <summary>The parts of a player's profile that a leaderboard answer carries.</summary>
public sealed record PlayerProfileModel(string? DisplayName, string? AvatarUrl, IReadOnlyList<LinkedPlatformAccount> LinkedAccounts);
