namespace Quillmoor;

/// <summary>Names shared with the backend; the backend's contract holds their values.</summary>
public static class Constants
{
    /// <summary>The leaderboard statistic that holds the high score in the compact form.</summary>
    public const string HIGH_SCORE = Contracts.StatisticNames.HighScoreLog2;
}
