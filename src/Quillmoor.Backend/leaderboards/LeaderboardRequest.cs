namespace Quillmoor.Backend;

/// <summary>
/// Rows of a statistic from <see cref="StartPosition"/> (0-based) on, at most
/// <see cref="MaxResultsCount"/> of them (1 to <see cref="MaxResults"/>).
/// </summary>
public sealed record LeaderboardRequest(string StatisticName, int StartPosition, int MaxResultsCount, ProfileConstraints Constraints)
{
    public const int MaxResults = 100;
}
