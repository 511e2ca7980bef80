namespace Quillmoor;

/// <summary>Names shared with the backend.</summary>
public static class Constants
{
    /// <summary>The leaderboard statistic that holds the high score in the compact form.</summary>
    public const string HIGH_SCORE = "HighScoreLog2";
}
