namespace Platform.Sdk.Backend;

/// <summary>
/// One row of a leaderboard; <see cref="Position"/> counts from 0. <see cref="GameId"/> is the
/// verified game whose score the row shows (its replay can be read), null for an older value.
/// </summary>
public sealed record PlayerLeaderboardEntry(int Position, int StatValue, string? DisplayName, string PlayFabId, PlayerProfileModel? Profile, string? GameId = null);
