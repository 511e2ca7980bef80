namespace Quillmoor.Contracts;

/// <summary>One row of a leaderboard; <see cref="Position"/> counts from 0 and has no gaps.</summary>
public sealed record LeaderboardEntry(int Position, int StatValue, string? DisplayName, string PlayerId, PlayerProfile Profile);
