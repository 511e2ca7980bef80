namespace Quillmoor.Contracts;

/// <summary>
/// The parts of a player's profile a leaderboard row carries; a part left out by the
/// request's profile constraints is null (display name, avatar) or empty (accounts).
/// </summary>
public sealed record PlayerProfile(string PlayerId, string? DisplayName, string? AvatarUrl, IReadOnlyList<LinkedAccount> LinkedAccounts);
