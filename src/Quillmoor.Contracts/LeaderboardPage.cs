namespace Quillmoor.Contracts;

/// <summary>Leaderboard rows in rank order, with the number of ranked players when they were read.</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Leaderboard, long RankedPlayers);
