namespace Quillmoor;

/// <summary>The leaderboard statistic: scores are kept in the compact form of <see cref="ScoresHelper.ConvertToSpecialNumber"/>.</summary>
public static class HighScoreStatistic
{
    public const string Name = Constants.HIGH_SCORE;

    public static int Encode(double score) => ScoresHelper.ConvertToSpecialNumber(score);

    /// <summary>The score a compact value stands for, 0 for 0.</summary>
    public static double Decode(int value) => value == 0 ? 0 : Math.Pow(2, value / 1_000_000d);
}
