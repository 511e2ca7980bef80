namespace Quillmoor.Contracts;

/// <summary>
/// One row of a leaderboard; <see cref="Position"/> counts from 0 and has no gaps. <see cref="GameId"/>
/// is the verified game whose score the row shows, null for a value kept from before games were verified.
/// </summary>
public sealed record LeaderboardEntry(int Position, int StatValue, string? DisplayName, string PlayerId, PlayerProfile Profile, string? GameId = null);
