namespace Platform.Sdk.Backend;

/// <summary>One row of a leaderboard; <see cref="Position"/> counts from 0.</summary>
public sealed record PlayerLeaderboardEntry(int Position, int StatValue, string? DisplayName, string PlayFabId, PlayerProfileModel? Profile);
