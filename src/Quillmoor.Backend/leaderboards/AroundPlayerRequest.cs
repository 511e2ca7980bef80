namespace Quillmoor.Backend;

/// <summary>
/// Up to <see cref="MaxResultsCount"/> rows (1 to <see cref="LeaderboardRequest.MaxResults"/>) with
/// the player's own row as near the middle as the board allows.
/// </summary>
public sealed record AroundPlayerRequest(string StatisticName, int MaxResultsCount, ProfileConstraints Constraints);
