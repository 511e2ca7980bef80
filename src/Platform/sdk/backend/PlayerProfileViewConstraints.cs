namespace Platform.Sdk.Backend;

/// <summary>Which parts of each player's profile a leaderboard answer carries.</summary>
public sealed record PlayerProfileViewConstraints(bool ShowLinkedAccounts, bool ShowDisplayName, bool ShowAvatarUrl);
