namespace Quillmoor.Contracts;

/// <summary>The statistics the backend keeps; any other name is refused.</summary>
public static class StatisticNames
{
    /// <summary>The high score in the compact form.</summary>
    public const string HighScoreLog2 = "HighScoreLog2";

    /// <summary>The largest value a statistic accepts; the smallest is 0.</summary>
    public const int MaxValue = 1_000_000_000;

    public static IReadOnlyList<string> All { get; } = [HighScoreLog2];

    public static bool IsKnown(string? name) => name is not null && All.Contains(name, StringComparer.Ordinal);
}
