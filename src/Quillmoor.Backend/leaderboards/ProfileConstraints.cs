namespace Quillmoor.Backend;

/// <summary>Which parts of each player's profile a leaderboard answer carries.</summary>
public sealed record ProfileConstraints(bool ShowLinkedAccounts, bool ShowDisplayName, bool ShowAvatarUrl)
{
    public static ProfileConstraints All { get; } = new(true, true, true);

    public static ProfileConstraints None { get; } = new(false, false, false);
}
