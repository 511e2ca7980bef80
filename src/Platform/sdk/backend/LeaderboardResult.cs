namespace Platform.Sdk.Backend;

/// <summary>The rows of a leaderboard query, in the backend's order.</summary>
public sealed record LeaderboardResult(IReadOnlyList<PlayerLeaderboardEntry> Leaderboard);
