namespace Quillmoor;

/// <summary>The leaderboard statistic: scores kept as trunc(log2(score) × 1 000 000), 0 for 0.</summary>
public static class HighScoreStatistic
{
    public const string Name = "HighScoreLog2";

    private const double Scale = 1_000_000d;

    public static int Encode(double score) => score == 0 ? 0 : (int)Math.Truncate(Math.Log2(score) * Scale);

    public static double Decode(int value) => value == 0 ? 0 : Math.Pow(2, value / Scale);
}
